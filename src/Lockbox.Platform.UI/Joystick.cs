using System.Numerics;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// An on-screen stick. A pointer (a finger, or the mouse acting as one) that goes down on it holds it; while held,
/// <see cref="Horizontal"/> and <see cref="Vertical"/> are its deflection from the stick's centre over the handle
/// radius, limited to the unit circle (so each lies in -1..1); letting go recentres both to 0. The
/// <see cref="handle"/> is moved to show the deflection.
/// </summary>
/// <remarks>
/// The holding pointer is followed every frame right after the pointer pass, before any Update reads the stick, and
/// keeps the stick even when it slides off the stick's rectangle. Other pointers going down on a held stick are ignored.
/// </remarks>
[Description("An on-screen stick. A pointer (a finger, or the mouse acting as one) that goes down on it holds it; while held, Horizontal and Vertical are its deflection from the stick's centre over the handle radius, limited to the unit circle (so each lies in -1..1); letting go recentres both to 0. The handle is moved to show the deflection. The holding pointer is followed every frame right after the pointer pass, before any Update reads the stick, and keeps the stick even when it slides off the stick's rectangle. Other pointers going down on a held stick are ignored.")]
public class Joystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Travel of the handle from the centre at full deflection, in reference units; 0: half the stick's smaller side.</summary>
    [Description("Travel of the handle from the centre at full deflection, in reference units; 0: half the stick's smaller side.")]
    public float handleRadius;
    /// <summary>Deflections of at most this length read as 0.</summary>
    [Description("Deflections of at most this length read as 0.")]
    public float deadZone;
    [Description("The knob that follows the finger.")]
    public UIRect? handle;

    private int? _pointer;
    private Vector2 _deflection;

    public float Horizontal => _deflection.X;
    public float Vertical => _deflection.Y;
    public Vector2 Direction => _deflection;

    public bool IsHeld => _pointer.HasValue;

    /// <summary>The pointer that holds the stick: -1 for the mouse, a finger id for a touch.</summary>
    public int? HeldBy => _pointer;

    public void OnPointerDown(PointerEvent e)
    {
        if (_pointer.HasValue) return;
        _pointer = e.PointerId;
        MoveTo(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (_pointer == e.PointerId) MoveTo(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_pointer == e.PointerId) Release();
    }

    /// <summary>Follows the holding pointer; lets go when it has been lifted.</summary>
    internal void Track(InputState input)
    {
        if (_pointer is not { } id) return;
        if (id < 0)
        {
            if (input.GetMouseButton(0)) MoveTo(input.MousePosition);
            else Release();
            return;
        }
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != id) continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) break;
            MoveTo(t.Position);
            return;
        }
        Release();
    }

    private void MoveTo(Vector2 screen)
    {
        var r = UIRect.Layout(SceneObject);
        float scale = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;
        float radius = handleRadius > 0 ? handleRadius * scale : Math.Min(r.Width, r.Height) / 2f;
        var d = (screen - r.Center) / Math.Max(radius, 1e-3f);
        float length = d.Length();
        if (length > 1f) d /= length;
        if (length <= deadZone) d = Vector2.Zero;
        SetDeflection(d, radius / Math.Max(scale, 1e-6f));
    }

    private void Release()
    {
        _pointer = null;
        SetDeflection(Vector2.Zero, 0f);
    }

    private void SetDeflection(Vector2 d, float radiusReference)
    {
        _deflection = d;
        if (Ref.Exists(handle)) handle!.anchoredPosition = d * radiusReference;
    }

    protected internal override void OnDisable() => Release();
}
