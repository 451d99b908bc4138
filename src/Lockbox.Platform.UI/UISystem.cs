using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// The interface of the running scene: its canvases, hit testing, the draw list, the selected widget and the per-frame
/// interface input (submit, wheel, on-screen sticks), which runs right after the pointer pass.
/// </summary>
/// <remarks>
/// Submit: the interface's submit button (content/input.json names it) presses the selected button (or flips the selected toggle) when it comes up, provided it
/// went down while that same widget was selected. So one press submits at most once; a selection made during the
/// press (a menu that opens on the press and selects its first button) is not submitted by its release; and a widget
/// clicked by the pointer in the same frame is not submitted again. The release still reaches everything else that
/// reads that button in that frame (click triggers fire on it as well): the title screen relies on exactly that.
/// </remarks>
public sealed class UISystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<ScrollView> _scrollViews = new();
    private readonly List<Joystick> _joysticks = new();
    private SceneObject? _selected;

    internal UISystem(Engine engine) => _engine = engine;

    /// <summary>
    /// The player's text size: every canvas draws this much larger (0.5 to 2; 1 as designed), up to what a canvas's
    /// <see cref="Canvas.fitSize"/> lets fit on the screen.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float _interfaceScale = 1f;

    /// <summary>The enabled canvases, roots and nested ones, in drawing order (sorting order, then enabling order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    internal List<ScrollView> ScrollViewList => _scrollViews;
    internal List<Joystick> JoystickList => _joysticks;

    /// <summary>The widget that keyboard and gamepad act on; null once it is destroyed.</summary>
    public SceneObject? Selected => Ref.Exists(_selected) ? _selected : null;

    /// <summary>The first enabled button, slider or toggle on <see cref="Selected"/>.</summary>
    public Selectable? SelectedSelectable
    {
        get
        {
            if (Selected is not { } o) return null;
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { Enabled: true, IsDestroyed: false } s) return s;
            return null;
        }
    }

    /// <summary>The selectable that a held submit button will submit on release.</summary>
    public Selectable? SubmitArmed { get; private set; }

    /// <summary>Lets the held submit button go without submitting (a key press that a rebinding took for itself).</summary>
    public void CancelSubmit() => SubmitArmed = null;

    /// <summary>When true, the interface's down and up buttons released move the selection (off by default: menus navigate themselves).</summary>
    public bool KeyNavigation { get; set; }

    public void SetSelected(SceneObject? widget) => _selected = widget is { IsDestroyed: false } ? widget : null;

    /// <summary>
    /// Moves the selection <paramref name="step"/> places (1 next, -1 previous) through the interactable buttons,
    /// sliders and toggles on active objects, in drawing order, wrapping around; with nothing selected, 1 selects the
    /// first and -1 the last. Returns the new selection (unchanged when there is nothing to select).
    /// </summary>
    public SceneObject? Select(int step) => Select(step, null);

    /// <summary>As <see cref="Select(int)"/>, over the widgets at or below <paramref name="within"/> only (null: all).</summary>
    public SceneObject? Select(int step, SceneObject? within)
    {
        var list = new List<Selectable>();
        SortCanvases();
        foreach (var c in _canvases)
            if (c.IsRoot) c.SceneObject.GetComponentsInChildren(list);
        list.RemoveAll(s => !s.IsInteractable || (within is not null && s.SceneObject != within && !s.SceneObject.IsDescendantOf(within)));
        if (list.Count == 0 || step == 0) return Selected;
        int at = list.FindIndex(s => s.SceneObject == Selected);
        int next = at < 0 ? (step > 0 ? step - 1 : list.Count + step) : at + step;
        next = ((next % list.Count) + list.Count) % list.Count;
        SetSelected(list[next].SceneObject);
        return Selected;
    }

    public SceneObject? SelectNext() => Select(1);
    public SceneObject? SelectPrevious() => Select(-1);

    internal void Register(Canvas c) => _canvases.Add(c);
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(ScrollView v) => _scrollViews.Add(v);
    internal void Unregister(ScrollView v) => _scrollViews.Remove(v);
    internal void Register(Joystick j) => _joysticks.Add(j);
    internal void Unregister(Joystick j) => _joysticks.Remove(j);

    /// <summary>Stable insertion sort: nearly always already sorted, so one pass that allocates nothing.</summary>
    private void SortCanvases()
    {
        var list = _canvases;
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].sortingOrder > c.sortingOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    // ---- hit testing and drawing -----------------------------------------------------------------------------

    /// <summary>
    /// The topmost widget under a screen point that catches the pointer (raycast target, enabled, on an active object,
    /// inside every clipping rectangle above it), or null. Later canvases and later objects lie on top.
    /// </summary>
    public SceneObject? HitTest(Vector2 screen) => HitTest(screen, null);

    /// <summary>
    /// As <see cref="HitTest(Vector2)"/>, over the canvases at or below <paramref name="within"/> only (null: all): a
    /// tool's own interface over a scene whose widgets must not take its pointer.
    /// </summary>
    public SceneObject? HitTest(Vector2 screen, SceneObject? within)
    {
        SceneObject? hit = null;
        SortCanvases();
        var whole = UIRect.Screen(_engine);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsRoot) continue;
            if (within is not null && c.SceneObject != within && !c.SceneObject.IsDescendantOf(within)) continue;
            HitWalk(c.SceneObject, whole, c.ScaleFactor, whole, false, screen, ref hit);
        }
        return hit;
    }

    private void HitWalk(SceneObject o, ScreenRect rect, float scale, ScreenRect clip, bool clipped, Vector2 p, ref SceneObject? hit)
    {
        if (!o.ActiveInHierarchy) return;
        if (clipped && !clip.Contains(p)) return;
        var comps = o.ComponentList;
        if (rect.Contains(p))
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Widget { raycastTarget: true } w && w.IsActiveAndEnabled) { hit = o; break; }
        ChildClip(o, rect, ref clip, ref clipped);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            float s = UIRect.ChildScale(children[i], scale);
            HitWalk(children[i], UIRect.ChildLayout(children[i], rect, s), s, clip, clipped, p, ref hit);
        }
    }

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with every enabled widget on an active object, in drawing order:
    /// canvases by sorting order, then depth first through the hierarchy (a parent before its children, earlier
    /// siblings first). Widgets wholly clipped away are left out. Allocates nothing once the list has grown.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        SortCanvases();
        var whole = UIRect.Screen(_engine);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsRoot) continue;
            DrawWalk(c.SceneObject, whole, c.ScaleFactor, whole, false, items);
        }
    }

    private void DrawWalk(SceneObject o, ScreenRect rect, float scale, ScreenRect clip, bool clipped, List<UIDrawItem> items)
    {
        if (!o.ActiveInHierarchy) return;
        if (clipped && clip.IsEmpty) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.IsActiveAndEnabled) continue;
            if (clipped && rect.Intersect(clip).IsEmpty) continue;
            items.Add(new UIDrawItem(w, rect, clip, clipped, w.DrawColor));
        }
        ChildClip(o, rect, ref clip, ref clipped);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            float s = UIRect.ChildScale(children[i], scale);
            DrawWalk(children[i], UIRect.ChildLayout(children[i], rect, s), s, clip, clipped, items);
        }
    }

    /// <summary>The clipping rectangle of <paramref name="o"/>'s children: its own rectangle when it clips, cut by any above.</summary>
    private void ChildClip(SceneObject o, ScreenRect rect, ref ScreenRect clip, ref bool clipped)
    {
        if (!Clips(o)) return;
        clip = clipped ? clip.Intersect(rect) : rect;
        clipped = true;
    }

    /// <summary>Whether <paramref name="o"/> clips what lies below it: a rect mask, or the viewport of a scroll view.</summary>
    public bool Clips(SceneObject o)
    {
        if (o.GetComponent<RectMask>() is { } m && m.IsActiveAndEnabled) return true;
        for (int i = 0; i < _scrollViews.Count; i++)
            if (_scrollViews[i].IsActiveAndEnabled && _scrollViews[i].ViewportObject == o) return true;
        return false;
    }

    /// <summary>The rectangle that clips <paramref name="o"/> (every clipping object above it), or null when nothing does.</summary>
    public ScreenRect? ClipRectOf(SceneObject o)
    {
        ScreenRect? clip = null;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (!Clips(p)) continue;
            var r = UIRect.Layout(p);
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        return clip;
    }

    // ---- per-frame input -------------------------------------------------------------------------------------

    /// <summary>Submit, key navigation, the mouse wheel and the on-screen sticks; runs right after the pointer pass.</summary>
    internal void Process()
    {
        var input = _engine.Input;
        var names = input.Bindings.Interface;
        var selected = SelectedSelectable;
        if (SubmitArmed is not null && SubmitArmed != selected) SubmitArmed = null;
        if (input.GetButtonDown(names.Submit) && selected is { IsInteractable: true }) SubmitArmed = selected;
        if (input.GetButtonUp(names.Submit))
        {
            var armed = SubmitArmed;
            SubmitArmed = null;
            if (armed is not null && armed == selected && armed.IsInteractable && !armed.ClickedByPointerThisFrame)
            {
                try { armed.OnSubmit(); }
                catch (Exception e) { _engine.ReportFault(armed, e); }
            }
        }

        // A text field holding the keys takes the frame's typing (Enter and Esc included) before navigation sees it.
        Type();

        if (KeyNavigation)
        {
            if (input.GetButtonUp(names.Down)) Select(1);
            if (input.GetButtonUp(names.Up)) Select(-1);
        }

        if (input.MouseScroll != 0f && input.MousePoints && HitTest(input.MousePosition) is { } over)
        {
            for (var o = over; o is not null; o = o.Parent)
            {
                if (o.GetComponent<ScrollView>() is not { } view || !view.IsActiveAndEnabled) continue;
                view.Scroll(input.MouseScroll);
                break;
            }
        }

        for (int i = 0; i < _joysticks.Count; i++)
        {
            var j = _joysticks[i];
            try { j.Track(input); }
            catch (Exception e) { _engine.ReportFault(j, e); }
        }
    }

    /// <summary>
    /// The typing pass alone: the selected text field, if it holds the keys, takes the frame's characters, Backspace,
    /// Enter and Esc. Runs within <see cref="Process"/>; a tool running frames of its own (a stopped world's) calls it
    /// itself. True when the field's text changed.
    /// </summary>
    public bool Type()
    {
        if (SelectedSelectable is not TextField field) return false;
        try { return field.Type(_engine.Input); }
        catch (Exception e)
        {
            _engine.ReportFault(field, e);
            return false;
        }
    }

    internal void Clear()
    {
        _canvases.Clear();
        _scrollViews.Clear();
        _joysticks.Clear();
        _selected = null;
        SubmitArmed = null;
    }
}
