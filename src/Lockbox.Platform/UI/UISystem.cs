using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>The interface of the running scene: its canvases, hit testing and the selected widget.</summary>
public sealed class UISystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();

    internal UISystem(Engine engine) => _engine = engine;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The widget that keyboard and gamepad act on.</summary>
    public SceneObject? Selected { get; private set; }

    public void SetSelected(SceneObject? widget) => Selected = widget is { IsDestroyed: false } ? widget : null;

    internal void Register(Canvas c)
    {
        _canvases.Add(c);
        _canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>The topmost raycast-target widget under a screen point, or null.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        SceneObject? hit = null;
        for (int i = 0; i < _canvases.Count; i++) Walk(_canvases[i].SceneObject, screen, ref hit);
        return hit;
    }

    private static void Walk(SceneObject o, Vector2 p, ref SceneObject? hit)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget { raycastTarget: true, Enabled: true } w && w.ScreenRect.Contains(p)) { hit = o; break; }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], p, ref hit);
    }

    internal void Clear()
    {
        _canvases.Clear();
        Selected = null;
    }
}
