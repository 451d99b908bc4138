using System.Numerics;
using Lockbox.Platform.Events;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// A value in <see cref="minValue"/>..<see cref="maxValue"/>, set by dragging the pointer along the slider's
/// rectangle, by the interface's adjust axis (exactly 1 or -1) or the arrow keys while it is the selected widget, or from code.
/// Every change fires <see cref="onValueChanged"/> with the new value. <see cref="fillRect"/> and
/// <see cref="handleRect"/> follow the value through their anchors, so drawing only draws them.
/// </summary>
/// <remarks>
/// Key stepping moves by <see cref="stepSize"/> (0: 1 for whole numbers, a tenth of the range otherwise) when the
/// direction is first pressed, then every 0.1 s after a 0.4 s hold, in real time (menus run with the game paused).
/// A frame in which code already changed the value (a menu that steps the slider itself) takes no key step, so the
/// two never add up.
/// </remarks>
[Description("A value in minValue..maxValue, set by dragging the pointer along the slider's rectangle, by the interface's adjust axis (exactly 1 or -1) or the arrow keys while it is the selected widget, or from code. Every change fires onValueChanged with the new value. fillRect and handleRect follow the value through their anchors, so drawing only draws them. Key stepping moves by stepSize (0: 1 for whole numbers, a tenth of the range otherwise) when the direction is first pressed, then every 0.1 s after a 0.4 s hold, in real time (menus run with the game paused). A frame in which code already changed the value (a menu that steps the slider itself) takes no key step, so the two never add up.")]
public class Slider : Selectable, IDragHandler, ILateUpdate
{
    [Description("Smallest value.")]
    public float minValue;
    [Description("Largest value.")]
    public float maxValue = 1f;
    [Description("true: the value is rounded to whole numbers.")]
    public bool wholeNumbers;
    [Description("Which way the value grows along the slider.")]
    public SliderDirection direction = SliderDirection.LeftToRight;
    [Description("Step of the arrow keys and the adjust axis; 0: 1 with whole numbers, a tenth of the range otherwise.")]
    public float stepSize;
    [Description("The bar that stretches with the value.")]
    public UIRect? fillRect;
    [Description("The knob that moves with the value.")]
    public UIRect? handleRect;
    [Description("Fires with the new value on every change; entries with \"value\": true receive it.")]
    public EventList<float> onValueChanged = new();

    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.1f;

    private float _value;
    private long _codeChangeFrame = -1;
    private int _stepDirection;
    private double _nextStepAt;
    private bool _changingByInput;

    /// <summary>The value, clamped into the range (and rounded with <see cref="wholeNumbers"/>). Set before the slider
    /// first wakes it just stores the value; later a change fires <see cref="onValueChanged"/>.</summary>
    [Setting]
    [Description("The value, clamped into the range (and rounded with wholeNumbers). Set before the slider first wakes it just stores the value; later a change fires onValueChanged.")]
    public float value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value (operation for event lists).</summary>
    [Description("Sets the value, firing onValueChanged when it changes.")]
    public void setValue(float v) => value = v;

    [Description("Sets the value without firing onValueChanged.")]
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float old = value;
        _value = Clamp(v);
        if (!Awoken) return;
        if (!_changingByInput) _codeChangeFrame = Engine.Time.FrameCount;
        UpdateVisuals();
        if (notify && _value != old) onValueChanged.Invoke(_value);
    }

    protected internal override void Awake()
    {
        _value = Clamp(_value);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable) return;
        var r = TrackRect;
        float t = direction switch
        {
            SliderDirection.LeftToRight => (screen.X - r.X) / Math.Max(1e-3f, r.Width),
            SliderDirection.RightToLeft => 1f - (screen.X - r.X) / Math.Max(1e-3f, r.Width),
            SliderDirection.BottomToTop => (screen.Y - r.Y) / Math.Max(1e-3f, r.Height),
            _ => 1f - (screen.Y - r.Y) / Math.Max(1e-3f, r.Height),
        };
        SetByInput(minValue + (maxValue - minValue) * Math.Clamp(t, 0f, 1f));
    }

    /// <summary>Where the pointer maps onto the range: the handle's parent (its sliding area), else the slider itself.</summary>
    private ScreenRect TrackRect =>
        Ref.Exists(handleRect) && handleRect!.SceneObject.Parent is { } area && area != SceneObject
            ? UIRect.Layout(area)
            : UIRect.Layout(SceneObject);

    public void LateUpdate()
    {
        if (!IsSelected || !IsInteractable)
        {
            _stepDirection = 0;
            return;
        }
        var input = Engine.Input;
        float axis = input.GetAxis(input.Bindings.Interface.Adjust);
        int dir = axis == 1f || input.GetKey(Key.Right) || input.GetKeyDown(Key.Right) ? 1
            : axis == -1f || input.GetKey(Key.Left) || input.GetKeyDown(Key.Left) ? -1
            : 0;
        if (dir == 0 || _codeChangeFrame == Engine.Time.FrameCount)
        {
            _stepDirection = dir == 0 ? 0 : _stepDirection;
            return;
        }
        double now = Engine.Time.UnscaledTime;
        if (dir != _stepDirection)
        {
            _stepDirection = dir;
            _nextStepAt = now + RepeatDelay;
        }
        else if (now + 1e-6 >= _nextStepAt) _nextStepAt += RepeatInterval;
        else return;
        float step = stepSize > 0 ? stepSize : wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        SetByInput(value + (reversed ? -dir : dir) * step);
    }

    private void SetByInput(float v)
    {
        _changingByInput = true;
        try { value = v; }
        finally { _changingByInput = false; }
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (Ref.Exists(fillRect))
        {
            var min = fillRect!.anchorMin;
            var max = fillRect.anchorMax;
            if (reversed) { Set(ref min, axis, 1f - t); Set(ref max, axis, 1f); }
            else { Set(ref min, axis, 0f); Set(ref max, axis, t); }
            // Across the slider the fill spans the whole track.
            Set(ref min, 1 - axis, 0f);
            Set(ref max, 1 - axis, 1f);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (Ref.Exists(handleRect))
        {
            float at = reversed ? 1f - t : t;
            var min = handleRect!.anchorMin;
            var max = handleRect.anchorMax;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }
}
