using System.Numerics;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// The handle on the selection: three axes drawn from its place (the object's own or the world's), dragged with the
/// left button; for turning, three rings about them, each dragged along its ring. A drag moves the preview as the
/// mouse goes and becomes one edit of the file when the button is let go. Moves snap to the grid step, turns to the
/// angle step, scales to a tenth.
/// </summary>
public sealed class TransformHandle
{
    /// <summary>Axis length as a share of the distance to the camera, so the handle keeps its size on screen.</summary>
    public const float SizeOnScreen = 0.15f;
    /// <summary>Pixels within which a press takes an axis.</summary>
    public const float Reach = 10f;

    public HandleMode Mode { get; set; } = HandleMode.Move;
    /// <summary>Axes along the object's own turn (true) or the world's.</summary>
    public bool Local { get; set; }
    public bool Snap { get; set; } = true;
    public float GridStep { get; set; } = 0.25f;
    public float AngleStep { get; set; } = 15f;
    public const float ScaleStep = 0.1f;
    /// <summary>Straight pieces a ring is drawn and hit with.</summary>
    public const int RingSegments = 48;

    /// <summary>The axis being dragged (0 x, 1 y, 2 z), or -1.</summary>
    public int DragAxis { get; private set; } = -1;
    /// <summary>The axis under the pointer while none is dragged, or -1 (drawn brighter).</summary>
    public int HoverAxis { get; private set; } = -1;

    private Vector2 _from;
    private Vector3 _startPosition, _startScale, _startWorld, _startOrigin, _startAxis;
    private Quaternion _startRotation;
    private float _turned, _lastAngle;
    private Vector3 _ringX, _ringY, _ringZ;

    /// <summary>Where the handle stands and its three axes in world space, scaled to their drawn length.</summary>
    public bool Axes(SceneEditor editor, out Vector3 origin, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        origin = x = y = z = default;
        if (editor.Selected?.Live is not { } live || editor.ViewCamera is not { } cam) return false;
        origin = live.Transform.Position;
        float len = Math.Max(0.05f, Vector3.Distance(cam.Transform.Position, origin) * SizeOnScreen);
        var turn = Local || Mode == HandleMode.Scale ? live.Transform.Rotation : Quaternion.Identity;
        x = Vector3.Transform(Vector3.UnitX, turn) * len;
        y = Vector3.Transform(Vector3.UnitY, turn) * len;
        z = Vector3.Transform(Vector3.UnitZ, turn) * len;
        return true;
    }

    /// <summary>The pointer left the view (for a panel): no arrow or ring is under it.</summary>
    internal void ClearHover()
    {
        if (DragAxis < 0) HoverAxis = -1;
    }

    /// <summary>Takes the pointer for the handle; true while the handle has it, so the view does not also pick.</summary>
    internal bool Drive(SceneEditor editor, InputState input)
    {
        if (!Axes(editor, out var origin, out var ax, out var ay, out var az) || editor.Selected?.Live is not { } live)
        {
            DragAxis = HoverAxis = -1;
            return false;
        }
        var cam = editor.ViewCamera!;
        var mouse = input.MousePosition;
        if (DragAxis < 0)
        {
            HoverAxis = Mode == HandleMode.Rotate ? NearestRing(cam, origin, ax, ay, az, mouse) : Nearest(cam, origin, ax, ay, az, mouse);
            if (HoverAxis < 0 || !input.GetMouseButtonDown(0)) return false;
            DragAxis = HoverAxis;
            _from = mouse;
            _startPosition = live.Transform.LocalPosition;
            _startWorld = live.Transform.Position;
            _startRotation = live.Transform.LocalRotation;
            _startScale = live.Transform.LocalScale;
            // The drag is measured against the arrow as it stood at the press: the object moving under the pointer
            // does not change how far a pixel takes it.
            _startOrigin = origin;
            _startAxis = DragAxis switch { 0 => ax, 1 => ay, _ => az };
            (_ringX, _ringY, _ringZ) = (ax, ay, az);
            _turned = 0;
            _lastAngle = RingAngle(cam, origin, DragAxis, ax, ay, az, mouse) ?? 0;
            return true;
        }
        Apply(live, cam, _startOrigin, _startAxis, mouse);
        if (input.GetMouseButtonUp(0) || !input.GetMouseButton(0))
        {
            var target = editor.Selected!;
            var t = live.Transform;
            DragAxis = -1;
            var label = Mode switch { HandleMode.Move => "move", HandleMode.Rotate => "rotate", _ => "scale" };
            // The preview is rebuilt from the edited text, so the live object goes back to its start first.
            var (p, r, s) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            (t.LocalPosition, t.LocalRotation, t.LocalScale) = (_startPosition, _startRotation, _startScale);
            editor.SetTransform(target, label, p, r, s);
        }
        return true;
    }

    private void Apply(SceneObject live, Camera cam, Vector3 origin, Vector3 axis, Vector2 mouse)
    {
        var a = cam.WorldToScreenPoint(origin);
        var b = cam.WorldToScreenPoint(origin + axis);
        var screenAxis = new Vector2(b.X - a.X, b.Y - a.Y);
        float lenSq = Math.Max(1f, screenAxis.LengthSquared());
        float along = Vector2.Dot(mouse - _from, screenAxis) / lenSq;
        var t = live.Transform;
        var unit = Vector3.Normalize(axis);
        switch (Mode)
        {
            case HandleMode.Move:
                var world = _startWorld + unit * (along * axis.Length());
                t.Position = world;
                if (Snap && GridStep > 0)
                {
                    var local = t.LocalPosition;
                    // Snapping acts on the coordinates the drag changes, in the frame the handle shows.
                    if (Local) t.LocalPosition = Vector3.Lerp(local, Round(local, GridStep), Mask(_startPosition, local));
                    else t.Position = Vector3.Lerp(world, Round(world, GridStep), Mask(_startWorld, world));
                }
                break;
            case HandleMode.Rotate:
                // The turn follows the pointer round the ring, where it meets the ring's plane, counted through
                // whole turns. Where the plane is seen edge-on the ray meets it nowhere useful: the turn holds.
                if (RingAngle(cam, _startOrigin, DragAxis, _ringX, _ringY, _ringZ, mouse) is { } now)
                {
                    _turned += Angles.Wrap180(now - _lastAngle);
                    _lastAngle = now;
                }
                float degrees = _turned;
                if (Snap && AngleStep > 0) degrees = MathF.Round(degrees / AngleStep) * AngleStep;
                var turn = Quaternion.CreateFromAxisAngle(unit, degrees * Angles.Deg2Rad);
                var parent = t.Parent?.Rotation ?? Quaternion.Identity;
                var startWorld = parent * _startRotation;
                t.Rotation = turn * startWorld;
                break;
            default:
                float factor = Math.Max(0.01f, 1f + along);
                var s = _startScale;
                var scaled = DragAxis switch { 0 => s with { X = s.X * factor }, 1 => s with { Y = s.Y * factor }, _ => s with { Z = s.Z * factor } };
                if (Snap) scaled = Vector3.Lerp(scaled, Vector3.Max(Round(scaled, ScaleStep), new Vector3(ScaleStep)), Mask(s, scaled));
                t.LocalScale = scaled;
                break;
        }
    }

    /// <summary>
    /// Degrees round the ring about <paramref name="axis"/> of the point where the pointer's ray meets the ring's
    /// plane (0 at the ring's first point, growing the right-hand way); null when the plane is seen edge-on.
    /// </summary>
    private static float? RingAngle(Camera cam, Vector3 origin, int axis, Vector3 x, Vector3 y, Vector3 z, Vector2 mouse)
    {
        var (a, b) = axis switch { 0 => (y, z), 1 => (z, x), _ => (x, y) };
        var n = Vector3.Normalize(Vector3.Cross(a, b));
        var (from, direction) = cam.ScreenPointToRay(mouse);
        float facing = Vector3.Dot(direction, n);
        if (MathF.Abs(facing) < 0.05f) return null;
        var p = from + direction * (Vector3.Dot(origin - from, n) / facing) - origin;
        return MathF.Atan2(Vector3.Dot(p, Vector3.Normalize(b)), Vector3.Dot(p, Vector3.Normalize(a))) * Angles.Rad2Deg;
    }

    /// <summary>
    /// The <paramref name="i"/>-th point of the ring about one axis, of the handle's size: the ring about x runs from y
    /// towards z, about y from z towards x, about z from x towards y, so going along it turns the right-hand way.
    /// </summary>
    public static Vector3 RingPoint(int axis, int i, Vector3 origin, Vector3 x, Vector3 y, Vector3 z)
    {
        float t = i * (MathF.Tau / RingSegments);
        var (a, b) = axis switch { 0 => (y, z), 1 => (z, x), _ => (x, y) };
        return origin + a * MathF.Cos(t) + b * MathF.Sin(t);
    }

    private static int NearestRing(Camera cam, Vector3 origin, Vector3 ax, Vector3 ay, Vector3 az, Vector2 mouse)
    {
        int best = -1;
        float bestDistance = Reach;
        for (int axis = 0; axis < 3; axis++)
        {
            var prev = cam.WorldToScreenPoint(RingPoint(axis, 0, origin, ax, ay, az));
            for (int i = 1; i <= RingSegments; i++)
            {
                var next = cam.WorldToScreenPoint(RingPoint(axis, i, origin, ax, ay, az));
                if (prev.Z > 0 && next.Z > 0)
                {
                    float d = DistanceToSegment(mouse, new Vector2(prev.X, prev.Y), new Vector2(next.X, next.Y), 0f);
                    if (d < bestDistance) (bestDistance, best) = (d, axis);
                }
                prev = next;
            }
        }
        return best;
    }

    private static Vector3 Mask(Vector3 before, Vector3 after) =>
        new(MathF.Abs(after.X - before.X) > 1e-6f ? 1 : 0, MathF.Abs(after.Y - before.Y) > 1e-6f ? 1 : 0, MathF.Abs(after.Z - before.Z) > 1e-6f ? 1 : 0);

    private static Vector3 Round(Vector3 v, float step) =>
        new(MathF.Round(v.X / step) * step, MathF.Round(v.Y / step) * step, MathF.Round(v.Z / step) * step);

    private static int Nearest(Camera cam, Vector3 origin, Vector3 ax, Vector3 ay, Vector3 az, Vector2 mouse)
    {
        int best = -1;
        float bestDistance = Reach;
        var o = cam.WorldToScreenPoint(origin);
        if (o.Z <= 0) return -1;
        Span<Vector3> axes = [ax, ay, az];
        for (int i = 0; i < 3; i++)
        {
            var e = cam.WorldToScreenPoint(origin + axes[i]);
            if (e.Z <= 0) continue;
            float d = DistanceToSegment(mouse, new Vector2(o.X, o.Y), new Vector2(e.X, e.Y), 0.15f);
            if (d < bestDistance) (bestDistance, best) = (d, i);
        }
        return best;
    }

    /// <summary>Pixels from a point to a segment, whose first <paramref name="skip"/> share does not count (an arrow's root).</summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, float skip)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), skip, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
