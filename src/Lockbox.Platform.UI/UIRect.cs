using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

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

    /// <summary>
    /// The screen rectangle of any interface object: its own UIRect inside its parent's, or the parent's whole area;
    /// a root canvas (or a root object) covers the screen. Scroll views move their content.
    /// </summary>
    public static ScreenRect Layout(SceneObject o) => Scrolled(o, RestLayout(o));

    /// <summary>The rectangle before a scroll view moves <paramref name="o"/> (its parents' scrolling included).</summary>
    internal static ScreenRect RestLayout(SceneObject o)
    {
        var parent = o.Parent;
        if (parent is null || IsRootCanvas(o)) return Screen(o.Engine);
        return Place(o, Layout(parent), ScaleOf(o));
    }

    /// <summary>The rectangle of <paramref name="o"/> given its parent's, for walks that go down the tree.</summary>
    internal static ScreenRect ChildLayout(SceneObject o, ScreenRect parentRect, float scale) =>
        IsRootCanvas(o) ? Screen(o.Engine) : Scrolled(o, Place(o, parentRect, scale));

    internal static ScreenRect Screen(Engine e) => new(0, 0, e.Screen.Width, e.Screen.Height);

    /// <summary>
    /// Pixels per reference unit for <paramref name="o"/>: its outermost canvas's scale, or that of the innermost
    /// canvas above it that fits itself to the screen (<see cref="Canvas.fitSize"/>); 1 outside any canvas.
    /// </summary>
    public static float ScaleOf(SceneObject o)
    {
        Canvas? root = null;
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c)
            {
                if (c.FitsItself) return c.ScaleFactor;
                root = c;
            }
        return root?.ScaleFactor ?? 1f;
    }

    /// <summary>The scale for <paramref name="o"/>'s subtree in a walk down the tree that came with <paramref name="inherited"/>.</summary>
    internal static float ChildScale(SceneObject o, float inherited) =>
        o.GetComponent<Canvas>() is { FitsItself: true } c ? c.ScaleFactor : inherited;

    private static bool IsRootCanvas(SceneObject o) => o.GetComponent<Canvas>() is { } c && c.IsRoot;

    private static ScreenRect Place(SceneObject o, ScreenRect p, float s)
    {
        var rect = o.GetComponent<UIRect>();
        if (rect is null) return p;
        var aMin = p.Min + rect.anchorMin * new Vector2(p.Width, p.Height);
        var aMax = p.Min + rect.anchorMax * new Vector2(p.Width, p.Height);
        var size = aMax - aMin + rect.sizeDelta * s;
        var pivotPos = aMin + (aMax - aMin) * rect.pivot + rect.anchoredPosition * s;
        var min = pivotPos - size * rect.pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    private static ScreenRect Scrolled(SceneObject o, ScreenRect rest)
    {
        var views = o.Engine.UI.ScrollViewList;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.ContentObject != o || !v.IsActiveAndEnabled) continue;
            // A viewport inside its own content would make the two rectangles depend on each other.
            if (v.ViewportObject.IsDescendantOf(o)) continue;
            return v.Place(rest);
        }
        return rest;
    }
}
