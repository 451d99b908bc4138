using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Input;

/// <summary>
/// Turns the mouse and touches into pointer events on objects: interface widgets first, then 3D objects picked
/// through the cameras. Events go to the nearest object up the hierarchy that handles them.
/// </summary>
public sealed class PointerSystem
{
    /// <summary>Pixels a pointer must travel while pressed before it counts as a drag.</summary>
    public const float DragThreshold = 6f;

    private readonly Engine _engine;
    private readonly PointerState _mouse = new(-1);
    private readonly List<PointerState> _touches = new();
    private readonly List<SceneObject> _scriptedClicks = new();
    private readonly PointerState _dot = new(-2);
    private Key _dotKeptA, _dotKeptB;
    private bool _dotKeysKept;
    private SceneObject? _dotObject;
    private Vector2 _dotTravel;
    private bool _dotSearched;
    private SceneObject? _within;

    /// <summary>Pixels per second the aiming dot's pointer travels at full push of the interface's point axes.</summary>
    public const float DotPointerSpeed = 600f;

    /// <summary>The tag of the aiming dot: the interface's submit button (keys, gamepad) points from its centre.</summary>
    public const string DotTag = "Dot";

    internal PointerSystem(Engine engine) => _engine = engine;

    /// <summary>When false, the mouse does not act as a pointer (e.g. while it looks around).</summary>
    public bool MouseEnabled
    {
        get => _engine.Input.MousePoints;
        set => _engine.Input.MousePoints = value;
    }

    /// <summary>The object under the mouse after the last frame's pointer pass.</summary>
    public SceneObject? Hovered => _mouse.Hovered;

    /// <summary>The object under the aiming dot after the last frame's pointer pass (none without a dot).</summary>
    public SceneObject? DotHovered => _dot.Hovered;

    /// <summary>Whether the aiming dot's press is dragging something now (its point axes then carry the drag, not the view).</summary>
    public bool DotDragging => _dot.Event.Dragging;

    /// <summary>Whether the mouse is dragging something now (past the drag threshold with its button held).</summary>
    public bool MouseDragging => _mouse.Event.Dragging;

    /// <summary>Where the aiming dot points from, when the scene has an active one.</summary>
    public Vector2? DotPosition => DotObject() is { } d ? UI.UIRect.Layout(d).Center : null;

    /// <summary>Delivers a click to an object in the next frame's pointer pass, as if tapped (tests and tools).</summary>
    public void ClickObject(SceneObject target) => _scriptedClicks.Add(target);

    /// <summary>
    /// For the next pointer pass only, the keys <paramref name="a"/> and <paramref name="b"/> do not press the dot
    /// although the submit button names them: something in use takes them for itself (a keypad's Enter confirms the
    /// typed code, whatever digit the dot rests on). Asked again every frame while it holds.
    /// </summary>
    public void KeepKeysFromTheDot(Key a, Key b)
    {
        _dotKeptA = a;
        _dotKeptB = b;
        _dotKeysKept = true;
    }

    /// <summary>The finger went down on something it can drag (an object or a widget) and still holds it.</summary>
    public bool TouchDrags(int fingerId)
    {
        foreach (var s in _touches)
            if (s.Id == fingerId)
                return Ref.Exists(s.DragTarget)
                       || (s.Pressed is { } p && Ref.Exists(p) && (Handler<IDragHandler>(p) ?? Handler<IBeginDragHandler>(p)) is not null);
        return false;
    }

    /// <summary>
    /// A pointer pass that reaches only the widgets at or below <paramref name="root"/>: no other canvas, no 3D object
    /// and no aiming dot hears of it (a tool's own interface over a stopped scene, whose click triggers must stay
    /// still).
    /// </summary>
    public void ProcessWithin(SceneObject root)
    {
        _within = root;
        try { Process(); }
        finally { _within = null; }
    }

    internal void Process()
    {
        var input = _engine.Input;
        for (int i = 0; i < _scriptedClicks.Count; i++)
        {
            var o = _scriptedClicks[i];
            if (!Ref.Exists(o) || !o.ActiveInHierarchy) continue;
            var e = _mouse.Event;
            e.Target = o;
            e.Position = e.PressPosition = input.MousePosition;
            e.Delta = Vector2.Zero;
            e.Camera = null;
            Send<IPointerDownHandler>(o, e);
            Send<IPointerUpHandler>(o, e);
            Send<IPointerClickHandler>(o, e);
        }
        _scriptedClicks.Clear();

        // The aiming dot is a pointer of its own, pressed by the interface's submit button (keys and gamepad), so a
        // pointer-only puzzle answers E or A exactly as it answers a mouse click on what lies under the dot.
        if (_within is null && DotPosition is { } dotAt)
        {
            var ui = input.Bindings.Interface;
            bool down = input.GetButtonDown(ui.Submit), held = input.GetButton(ui.Submit), up = input.GetButtonUp(ui.Submit);
            if (_dotKeysKept && (Moved(input, _dotKeptA) || Moved(input, _dotKeptB))) down = up = held = false;
            // A selected widget on the screen (a menu item, a talk answer, a bag option) takes the submit button;
            // the dot then presses nothing behind it.
            if (down && _engine.UI.SelectedSelectable is { IsInteractable: true } selected && selected.SceneObject.ActiveInHierarchy) down = false;
            // A press on something draggable travels with the point axes (a stick, look keys), so a drag can begin
            // without a mouse or a finger; the dot itself stays where it is and the next press starts from it.
            if (down) _dotTravel = Vector2.Zero;
            else if (held && _dot.Pressed is { } pressed && Ref.Exists(pressed) && Drags(pressed))
                _dotTravel += new Vector2(input.GetAxis(ui.PointX), input.GetAxis(ui.PointY)) * (DotPointerSpeed * _engine.Time.UnscaledDeltaTime);
            Track(_dot, dotAt + _dotTravel, down, held, up, hover: true);
            if (!held) _dotTravel = Vector2.Zero;
        }
        else if (_within is null && _dot.Hovered is not null) Leave(_dot);
        _dotKeysKept = false;

        if (MouseEnabled)
        {
            Track(_mouse, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0), hover: true);
            // The wheel goes to what the mouse is over, as its clicks do.
            if (input.MouseScroll != 0f && _mouse.Hovered is { } over && Ref.Exists(over))
            {
                _mouse.Event.Scroll = input.MouseScroll;
                Send<IScrollHandler>(over, _mouse.Event);
                _mouse.Event.Scroll = 0f;
            }
        }

        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var state = TouchState(t.FingerId);
            bool began = t.Phase == TouchPhase.Began;
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Track(state, t.Position, began, !ended, ended, hover: false);
        }
    }

    /// <summary>The scene's active aiming dot; looked up once per scene, so a scene without one costs nothing.</summary>
    private SceneObject? DotObject()
    {
        if (!_dotSearched)
        {
            _dotSearched = true;
            _dotObject = _engine.FindWithTag(DotTag);
        }
        return Ref.Exists(_dotObject) && _dotObject!.ActiveInHierarchy ? _dotObject : null;
    }

    private static void Leave(PointerState s)
    {
        if (Ref.Exists(s.Hovered)) Send<IPointerExitHandler>(s.Hovered!, s.Event);
        s.Reset();
    }

    private PointerState TouchState(int id)
    {
        foreach (var s in _touches)
            if (s.Id == id) return s;
        var n = new PointerState(id);
        _touches.Add(n);
        return n;
    }

    private static bool Moved(InputState input, Key key) =>
        key != Key.None && (input.GetKeyDown(key) || input.GetKeyUp(key) || input.GetKey(key));

    private void Track(PointerState s, Vector2 pos, bool down, bool held, bool up, bool hover)
    {
        var e = s.Event;
        var hit = HitAt(pos, e);
        e.Delta = pos - e.Position;
        e.Position = pos;
        e.Target = hit;

        if (hover && hit != s.Hovered)
        {
            if (Ref.Exists(s.Hovered)) Send<IPointerExitHandler>(s.Hovered!, e);
            s.Hovered = hit;
            if (hit is not null) Send<IPointerEnterHandler>(hit, e);
        }

        if (down)
        {
            s.Pressed = hit;
            s.ClickEligible = true;
            e.PressPosition = pos;
            e.Dragging = false;
            s.DragTarget = null;
            if (!hover && hit is not null) Send<IPointerEnterHandler>(hit, e);
            if (hit is not null) Send<IPointerDownHandler>(hit, e);
        }

        if (held && s.Pressed is { } pressed && Ref.Exists(pressed))
        {
            if (!e.Dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
            {
                s.DragTarget = Handler<IDragHandler>(pressed) ?? Handler<IBeginDragHandler>(pressed);
                if (s.DragTarget is not null)
                {
                    e.Dragging = true;
                    s.ClickEligible = false;
                    Send<IBeginDragHandler>(s.DragTarget, e);
                }
            }
            if (e.Dragging && s.DragTarget is not null && Ref.Exists(s.DragTarget) && e.Delta != Vector2.Zero)
                Send<IDragHandler>(s.DragTarget, e);
        }

        if (up)
        {
            var pressedObj = s.Pressed;
            if (Ref.Exists(pressedObj))
            {
                Send<IPointerUpHandler>(pressedObj!, e);
                if (s.ClickEligible && hit is not null && Handler<IPointerClickHandler>(hit) is { } clickTarget
                    && clickTarget == Handler<IPointerClickHandler>(pressedObj!))
                    Send<IPointerClickHandler>(clickTarget, e);
            }
            if (e.Dragging && s.DragTarget is not null && Ref.Exists(s.DragTarget)) Send<IEndDragHandler>(s.DragTarget, e);
            if (!hover && hit is not null) Send<IPointerExitHandler>(hit, e);
            e.Dragging = false;
            s.Pressed = null;
            s.DragTarget = null;
        }
    }

    private SceneObject? HitAt(Vector2 pos, PointerEvent e)
    {
        e.Camera = null;
        if (_within is not null) return Ref.Exists(_within) ? _engine.UI.HitTest(pos, _within) : null;
        if (_engine.UI.HitTest(pos) is { } widget) return widget;
        if (_engine.Physics.Pick(pos, out var hit))
        {
            e.WorldPosition = hit.Point;
            e.Camera = hit.Camera;
            return hit.Object;
        }
        return null;
    }

    /// <summary>Whether a press on <paramref name="o"/> would drag: its drag handler does not say it starts nothing.</summary>
    private static bool Drags(SceneObject o)
    {
        if ((Handler<IDragHandler>(o) ?? Handler<IBeginDragHandler>(o)) is not { } target) return false;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDragHandler or IBeginDragHandler && comps[i].IsActiveAndEnabled && comps[i] is not IDragIntent { WantsDrag: false })
                return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="o"/> upwards with an active, enabled handler of kind T.</summary>
    public static SceneObject? Handler<T>(SceneObject o) where T : class
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var comps = p.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return p;
        }
        return null;
    }

    private static void Send<T>(SceneObject start, PointerEvent e) where T : class
    {
        if (Handler<T>(start) is { } target) Messages.Send(target, e, Dispatch<T>.Call, enabledOnly: true);
    }

    /// <summary>How an event of handler kind T is delivered; one cached delegate per kind.</summary>
    private static class Dispatch<T> where T : class
    {
        public static Action<T, PointerEvent> Call = null!;
    }

    static PointerSystem()
    {
        Dispatch<IPointerClickHandler>.Call = static (h, e) => h.OnPointerClick(e);
        Dispatch<IPointerDownHandler>.Call = static (h, e) => h.OnPointerDown(e);
        Dispatch<IPointerUpHandler>.Call = static (h, e) => h.OnPointerUp(e);
        Dispatch<IPointerEnterHandler>.Call = static (h, e) => h.OnPointerEnter(e);
        Dispatch<IPointerExitHandler>.Call = static (h, e) => h.OnPointerExit(e);
        Dispatch<IBeginDragHandler>.Call = static (h, e) => h.OnBeginDrag(e);
        Dispatch<IDragHandler>.Call = static (h, e) => h.OnDrag(e);
        Dispatch<IEndDragHandler>.Call = static (h, e) => h.OnEndDrag(e);
        Dispatch<IScrollHandler>.Call = static (h, e) => h.OnScroll(e);
    }

    internal void Clear()
    {
        _mouse.Reset();
        _dot.Reset();
        _dotTravel = Vector2.Zero;
        _dotObject = null;
        _dotSearched = false;
        _touches.Clear();
        _scriptedClicks.Clear();
    }

    private sealed class PointerState(int id)
    {
        public readonly int Id = id;
        public readonly PointerEvent Event = new() { PointerId = id };
        public SceneObject? Hovered, Pressed, DragTarget;
        public bool ClickEligible;

        public void Reset()
        {
            Hovered = Pressed = DragTarget = null;
            Event.Dragging = false;
        }
    }
}
