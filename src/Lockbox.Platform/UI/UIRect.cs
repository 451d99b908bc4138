using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>A rectangle in screen pixels, origin bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        float x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>Layout of an interface object inside its parent's rectangle: anchors, pivot, position and size in reference units.</summary>
public class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Where this rectangle lies on the screen now.</summary>
    public ScreenRect ScreenRect => Layout(SceneObject);

    /// <summary>The screen rectangle of any interface object: its own UIRect inside its parent's, or the parent's whole area.</summary>
    public static ScreenRect Layout(SceneObject o)
    {
        var parent = o.Parent;
        var canvas = o.GetComponent<Canvas>();
        if (canvas is not null || parent is null)
            return new ScreenRect(0, 0, o.Engine.Screen.Width, o.Engine.Screen.Height);
        var p = Layout(parent);
        var rect = o.GetComponent<UIRect>();
        if (rect is null) return p;
        float s = o.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var aMin = p.Min + rect.anchorMin * new Vector2(p.Width, p.Height);
        var aMax = p.Min + rect.anchorMax * new Vector2(p.Width, p.Height);
        var size = aMax - aMin + rect.sizeDelta * s;
        var pivotPos = aMin + (aMax - aMin) * rect.pivot + rect.anchoredPosition * s;
        var min = pivotPos - size * rect.pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }
}
