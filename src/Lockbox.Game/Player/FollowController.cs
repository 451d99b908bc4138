namespace Lockbox.Game.Player;

/// <summary>
/// Drags its object (a 3D object or an interface element) under the pointer at the object's own depth while
/// <see cref="following"/>, locked and limited per axis; a drag that ends over one of <see cref="eventAreaObjs"/>
/// fires <see cref="eventAreaEvent"/> and, <see cref="delayCount"/> seconds later, <see cref="eventDelayAreaEvent"/>.
/// The pointer is the mouse, the first touch, or on a gamepad a virtual pointer that the right stick moves while
/// "Click" is held (letting go of "Click" then ends the drag).
/// </summary>
public class FollowController : Component, IUpdate
{
    /// <summary>Pixels per second the virtual pointer moves at full stick.</summary>
    public const float PadPointerSpeed = 600f;
    public const string ClickButton = "Click";
    public const string StickX = "Mouse XT";
    public const string StickY = "Mouse YT";

    public Vector3 lockAxis;
    public Vector3 maxAxis;
    public Vector3 minAxis;
    public bool offset;
    public bool following;
    public EventList destoryEvent = new();
    public EventList eventAreaEvent = new();
    public EventList eventDelayAreaEvent = new();
    public float delayCount;
    public List<SceneObject> eventAreaObjs = new();
    public Vector3 offsetPosition;
    public Vector3 oldPosition;

    private bool _padPointer;
    private Vector2 _padPosition;
    private bool _reportedNoRect;

    private UIRect? Rect => SceneObject.GetComponent<UIRect>();

    // An interface element lives in screen pixels: its place is its pivot on the screen, moved through its anchored
    // position, and its own depth is the screen's (the pointer point is the pointer itself).
    private Vector3 Place
    {
        get
        {
            if (Rect is not { } r) return Transform.Position;
            var sr = UIRect.Layout(SceneObject);
            return new Vector3(sr.X + sr.Width * r.pivot.X, sr.Y + sr.Height * r.pivot.Y, 0);
        }
        set
        {
            if (Rect is not { } r) { Transform.Position = value; return; }
            var now = Place;
            float scale = UIRect.ScaleOf(SceneObject);
            r.anchoredPosition += new Vector2(value.X - now.X, value.Y - now.Y) / (scale > 0 ? scale : 1f);
        }
    }

    protected override void Start() =>
        oldPosition = Rect is { } r ? new Vector3(r.anchoredPosition, 0) : Transform.Position;

    protected override void OnDestroy() => destoryEvent.Invoke();

    public void resetPosition()
    {
        if (Rect is { } r) r.anchoredPosition = new Vector2(oldPosition.X, oldPosition.Y);
        else Transform.Position = oldPosition;
    }

    public void follow(bool value)
    {
        if (value && !following) _padPointer = false;
        offsetPosition = offset && PointerPoint() is { } p ? Place - p : Vector3.Zero;
        if (eventAreaObjs.Count > 0 && following) FireAreas();
        following = value;
    }

    public void successDelayAreaEvent() => eventDelayAreaEvent.Invoke();

    private void FireAreas()
    {
        if (ScreenPoint() is not { } point) return;
        for (int i = 0; i < eventAreaObjs.Count; i++)
        {
            var area = eventAreaObjs[i];
            // An area that is not shown has no rectangle on the screen to drop into.
            if (!Ref.Exists(area) || !area.ActiveInHierarchy) continue;
            if (!AreaOnScreen(area, out var rect))
            {
                if (!_reportedNoRect) Engine.Log.Write($"FollowController on '{SceneObject.Path}': drop area '{area.Path}' has no interface rectangle or collider and is skipped");
                _reportedNoRect = true;
                continue;
            }
            if (!rect.Contains(point)) continue;
            eventAreaEvent.Invoke();
            Schedule(nameof(successDelayAreaEvent), delayCount);
        }
    }

    /// <summary>
    /// Where a drop area shows on the screen: an interface element's rectangle, or the screen box round a 3D
    /// object's collider (the hole a piece fits into), so a drop counts where the player sees the place.
    /// </summary>
    private bool AreaOnScreen(SceneObject area, out ScreenRect rect)
    {
        rect = default;
        if (area.GetComponent<UIRect>() is not null) { rect = UIRect.Layout(area); return true; }
        if (area.GetComponent<Collider>() is not { } collider || Engine.MainCamera is not { } cam) return false;
        var b = collider.Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(corner);
            if (s.Z <= 0) return false;   // behind the camera: not on the screen
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        rect = new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }

    public void Update()
    {
        if (!following) return;
        TrackPad();
        if (!following || PointerPoint() is not { } p) return;
        var next = AxisLock.Apply(lockAxis, offsetPosition + p);
        if (Within(next)) Place = next;
    }

    /// <summary>Whether every axis is inside its limits; a limit of 0 is no limit.</summary>
    private bool Within(Vector3 v) =>
        (maxAxis.X == 0 || v.X <= maxAxis.X) && (maxAxis.Y == 0 || v.Y <= maxAxis.Y) && (maxAxis.Z == 0 || v.Z <= maxAxis.Z)
        && (minAxis.X == 0 || v.X >= minAxis.X) && (minAxis.Y == 0 || v.Y >= minAxis.Y) && (minAxis.Z == 0 || v.Z >= minAxis.Z);

    /// <summary>The gamepad's virtual pointer: it starts at the object's screen point once the stick moves with "Click" held.</summary>
    private void TrackPad()
    {
        var input = Engine.Input;
        var stick = new Vector2(input.GetAxis(StickX), input.GetAxis(StickY));
        if (!_padPointer)
        {
            if (stick == Vector2.Zero || !input.GetButton(ClickButton) || ScreenPoint() is not { } at) return;
            _padPointer = true;
            _padPosition = at;
            offsetPosition = Vector3.Zero;
        }
        if (!input.GetButton(ClickButton))
        {
            follow(false);
            _padPointer = false;
            return;
        }
        _padPosition += stick * (PadPointerSpeed * Engine.Time.UnscaledDeltaTime);
        _padPosition = Vector2.Clamp(_padPosition, Vector2.Zero, new Vector2(Engine.Screen.Width, Engine.Screen.Height));
    }

    /// <summary>Where the object shows on the screen: an interface element's pivot, a 3D object projected by the main camera.</summary>
    private Vector2? ScreenPoint()
    {
        if (Rect is not null) { var p = Place; return new Vector2(p.X, p.Y); }
        if (Engine.MainCamera is not { } cam) return null;
        var s = cam.WorldToScreenPoint(Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The pointer on screen, carried to the object's depth through the main camera (an interface element's depth is the screen's).</summary>
    private Vector3? PointerPoint()
    {
        var input = Engine.Input;
        var screen = _padPointer ? _padPosition : input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        if (Rect is not null) return new Vector3(screen, 0);
        if (Engine.MainCamera is not { } cam) return null;
        float depth = cam.WorldToScreenPoint(Transform.Position).Z;
        // An object that has come to lie behind the view (the view turned while dragging) has no depth to carry the
        // pointer to; it waits until it is in front again rather than being thrown out of the world.
        if (!(depth > 0f)) return null;
        var (origin, dir) = cam.ScreenPointToRay(screen);
        // The ray meets the plane at that view depth, as a screen-to-world conversion at that depth does.
        float along = Vector3.Dot(dir, cam.Transform.Forward);
        return along <= 1e-6f ? null : origin + dir * (depth / along);
    }
}
