using System.Numerics;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// A scrolled list: <see cref="content"/> moves inside <see cref="viewport"/>, which clips it (drawing and the pointer).
/// The scroll state is <see cref="normalizedPosition"/>, each axis 0..1; vertically 1 shows the content's top edge
/// at the viewport's top and 0 its bottom edge at the viewport's bottom. The mouse wheel over the view and dragging
/// it (rows included; a drag is never a click) scroll it.
/// </summary>
/// <remarks>
/// Unset, the viewport is the first child (or the view itself when it has none) and the content the viewport's
/// first child: ScrollView / Viewport / Content / rows. While an axis scrolls, the content's place on it follows
/// from <see cref="normalizedPosition"/> alone (its anchored position on that axis is not used); content no larger
/// than the viewport sits at the top (or left) edge. Only the vertical axis scrolls unless <see cref="horizontal"/> is set.
/// </remarks>
[Description("A scrolled list: content moves inside viewport, which clips it (drawing and the pointer). The scroll state is normalizedPosition, each axis 0..1; vertically 1 shows the content's top edge at the viewport's top and 0 its bottom edge at the viewport's bottom. The mouse wheel over the view and dragging it (rows included; a drag is never a click) scroll it. Unset, the viewport is the first child (or the view itself when it has none) and the content the viewport's first child: ScrollView / Viewport / Content / rows. While an axis scrolls, the content's place on it follows from normalizedPosition alone (its anchored position on that axis is not used); content no larger than the viewport sits at the top (or left) edge. Only the vertical axis scrolls unless horizontal is set.")]
public class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Description("The rectangle that holds the list and moves.")]
    public UIRect? content;
    [Description("The window the content shows through; it clips the content.")]
    public UIRect? viewport;
    [Description("true: scrolls sideways.")]
    public bool horizontal;
    [Description("true: scrolls up and down.")]
    public bool vertical = true;
    /// <summary>Travel of one wheel notch, in reference units.</summary>
    [Description("Travel of one wheel notch, in reference units.")]
    public float scrollSensitivity = 40f;

    private Vector2 _position = new(0f, 1f);

    /// <summary>The scroll state, each axis clamped into 0..1.</summary>
    [Setting]
    [Description("The scroll state, each axis clamped into 0..1.")]
    public Vector2 normalizedPosition
    {
        get => _position;
        set => _position = new(Norm(value.X, _position.X), Norm(value.Y, _position.Y));
    }

    public float verticalNormalizedPosition
    {
        get => _position.Y;
        set => normalizedPosition = _position with { Y = value };
    }

    public float horizontalNormalizedPosition
    {
        get => _position.X;
        set => normalizedPosition = _position with { X = value };
    }

    public bool Dragging { get; private set; }

    private static float Norm(float v, float keep) => float.IsNaN(v) ? keep : Math.Clamp(v, 0f, 1f);

    /// <summary>The object whose rectangle clips the content.</summary>
    public SceneObject ViewportObject =>
        Ref.Exists(viewport) ? viewport!.SceneObject
        : SceneObject.ChildList.Count > 0 ? SceneObject.ChildList[0]
        : SceneObject;

    /// <summary>The object that scrolls, or null when there is none.</summary>
    public SceneObject? ContentObject
    {
        get
        {
            if (Ref.Exists(content)) return content!.SceneObject;
            var v = ViewportObject;
            return v != SceneObject && v.ChildList.Count > 0 ? v.ChildList[0] : null;
        }
    }

    /// <summary>How far the content can travel, in pixels, on each axis (0 when it fits).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            var c = ContentObject;
            if (c is null) return Vector2.Zero;
            var v = UIRect.Layout(ViewportObject);
            var rest = UIRect.RestLayout(c);
            return new(Math.Max(0f, rest.Width - v.Width), Math.Max(0f, rest.Height - v.Height));
        }
    }

    /// <summary>Shifts the content's resting rectangle to where the scroll state puts it.</summary>
    internal ScreenRect Place(ScreenRect rest)
    {
        var v = UIRect.Layout(ViewportObject);
        float x = rest.X, y = rest.Y;
        if (horizontal)
        {
            float range = Math.Max(0f, rest.Width - v.Width);
            x = v.X - _position.X * range;
        }
        if (vertical)
        {
            float range = Math.Max(0f, rest.Height - v.Height);
            float top = v.Y + v.Height + (1f - _position.Y) * range;
            y = top - rest.Height;
        }
        return rest with { X = x, Y = y };
    }

    /// <summary>Scrolls by a travel in pixels (+Y moves the content up, towards later rows).</summary>
    public void ScrollBy(Vector2 pixels)
    {
        var range = ScrollRange;
        var p = _position;
        if (horizontal && range.X > 0) p.X -= pixels.X / range.X;
        if (vertical && range.Y > 0) p.Y -= pixels.Y / range.Y;
        normalizedPosition = p;
    }

    /// <summary>Wheel notches, positive away from the player: towards the top.</summary>
    [Description("Wheel notches, positive away from the player: towards the top.")]
    public void Scroll(float notches)
    {
        float scale = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;
        float travel = notches * scrollSensitivity * scale;
        ScrollBy(vertical ? new Vector2(0f, -travel) : new Vector2(travel, 0f));
    }

    public void OnBeginDrag(PointerEvent e) => Dragging = true;

    public void OnDrag(PointerEvent e) => ScrollBy(e.Delta);

    public void OnEndDrag(PointerEvent e) => Dragging = false;

    protected internal override void OnDisable() => Dragging = false;
}
