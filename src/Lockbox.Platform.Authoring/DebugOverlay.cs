using System.Numerics;
using System.Reflection;
using System.Text;
using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Timing;

namespace Lockbox.Platform.Authoring;

/// <summary>
/// The model of the F3 overlay for authors: frame times of the last seconds, the object under the pointer with its
/// components and fields, the last event-list firings, pending scheduled calls and the colliders to draw as wires.
/// The window draws it; tests read it. Hidden, it records nothing and allocates nothing per frame.
/// </summary>
public sealed class DebugOverlay
{
    /// <summary>Frame times kept for the graph: some four seconds at 60 frames a second.</summary>
    public const int FrameHistory = 240;

    private readonly Engine _engine;
    private readonly float[] _frameTimes = new float[FrameHistory];
    private readonly List<Collider> _colliders = new();
    private readonly EventTrace? _ownTrace;
    private int _frameNext, _frameCount;

    public DebugOverlay(Engine engine)
    {
        _engine = engine;
        _ownTrace = engine.Authoring.Trace;
    }

    public bool Visible { get; private set; }

    /// <summary>Milliseconds of the last frames, oldest first in <see cref="FrameTime(int)"/>.</summary>
    public int FrameTimeCount => _frameCount;
    public float FrameTime(int i) => _frameTimes[(_frameNext - _frameCount + i + FrameHistory) % FrameHistory];

    public SceneObject? UnderPointer { get; private set; }

    public readonly List<Firing> Firings = new();
    public readonly List<PendingCall> Pending = new();
    public readonly List<WireBox> Wires = new();

    /// <summary>Shows or hides the overlay. Shown, it needs the event trace, which it starts if none runs.</summary>
    public void Toggle()
    {
        Visible = !Visible;
        if (Visible) _engine.Authoring.Trace ??= new EventTrace(_engine);
        else if (_engine.Authoring.Trace is { } t && t != _ownTrace) _engine.Authoring.Trace = null;
        _frameCount = 0;
    }

    /// <summary>Called by the host after each frame with the real time it took (F3 toggles).</summary>
    public void AfterFrame(float frameSeconds)
    {
        if (_engine.Input.GetKeyDown(Key.F3)) Toggle();
        if (!Visible) return;
        _frameTimes[_frameNext] = frameSeconds * 1000f;
        _frameNext = (_frameNext + 1) % FrameHistory;
        if (_frameCount < FrameHistory) _frameCount++;

        UnderPointer = _engine.Pointer.Hovered is { IsDestroyed: false } h ? h
            : _engine.Physics.Pick(_engine.Input.MousePosition, out var hit) ? hit.Object : PickFromMainCamera();
        _engine.Authoring.Trace?.CopyRecent(Firings);
        Pending.Clear();
        _engine.Scheduler.CopyPending(Pending);
        Wires.Clear();
        _engine.FindObjectsOfType(_colliders);
        foreach (var c in _colliders)
            if (c.IsActiveAndEnabled) Wires.Add(new WireBox(c.Bounds, c.isTrigger));
        _colliders.Clear();
    }

    private SceneObject? PickFromMainCamera()
    {
        if (_engine.MainCamera is not { } cam) return null;
        var (origin, dir) = cam.ScreenPointToRay(_engine.Input.MousePosition);
        return _engine.Physics.Raycast(origin, dir, out var h, cam.farClipPlane) ? h.SceneObject : null;
    }

    /// <summary>The object under the pointer: its path, then each component with its settings and their values.</summary>
    public string DescribeUnderPointer()
    {
        if (UnderPointer is not { IsDestroyed: false } o) return "(nothing under the pointer)";
        var sb = new StringBuilder(o.Path);
        var p = o.Transform.Position;
        sb.Append(FormattableString.Invariant($"  at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})"));
        foreach (var c in o.Components)
        {
            sb.Append('\n').Append(c.GetType().Name).Append(c.Enabled ? "" : " (off)");
            foreach (var s in TypeModel.Of(c.GetType()).Settings)
            {
                object? v = s.Member switch
                {
                    FieldInfo f => f.GetValue(c),
                    PropertyInfo pi => pi.GetValue(c),
                    _ => null,
                };
                sb.Append("\n  ").Append(s.Name).Append(": ").Append(Show(v));
            }
        }
        return sb.ToString();
    }

    private static string Show(object? v) => v switch
    {
        null => "none",
        SceneObject so => so.Path,
        Component co => $"{co.SceneObject.Path}:{co.GetType().Name}",
        Events.EventListBase l => $"{l.Count} entr{(l.Count == 1 ? "y" : "ies")}",
        string s => $"\"{s}\"",
        Vector3 v3 => FormattableString.Invariant($"({v3.X:0.##}, {v3.Y:0.##}, {v3.Z:0.##})"),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        System.Collections.ICollection c => $"[{c.Count}]",
        _ => v.ToString() ?? "",
    };
}
