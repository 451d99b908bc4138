using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Navigation;

/// <summary>
/// Walks its object along a path on the scene's navigation grid, each frame: it speeds up and brakes with
/// <see cref="acceleration"/>, turns towards where it goes at <see cref="angularSpeed"/> and stops within
/// <see cref="stoppingDistance"/> of the destination. A destination that moves is planned for again, at most once
/// per <see cref="replanInterval"/>; one off the grid or out of reach is replaced by the nearest reachable point.
/// </summary>
[Description("Walks its object along a path on the scene's navigation grid, each frame: it speeds up and brakes with acceleration, turns towards where it goes at angularSpeed and stops within stoppingDistance of the destination. A destination that moves is planned for again, at most once per replanInterval; one off the grid or out of reach is replaced by the nearest reachable point.")]
public sealed class NavMeshAgent : Component, IUpdate
{
    [Description("Top walking speed, in metres per second.")]
    public float speed = 1.5f;
    [Description("How fast it speeds up and brakes, in metres per second per second.")]
    public float acceleration = 6f;
    /// <summary>Degrees per second.</summary>
    [Description("How fast it turns towards where it goes, in degrees per second.")]
    public float angularSpeed = 360f;
    [Description("It stops this near to the destination, in metres.")]
    public float stoppingDistance = 0.3f;
    /// <summary>Least seconds between two plans for a moving destination.</summary>
    [Description("Least seconds between two plans for a moving destination.")]
    public float replanInterval = 0.25f;

    private readonly List<Vector3> _corners = new(32);
    private int _next;
    private Vector3 _destination, _plannedFor;
    private bool _hasDestination, _wantPlan, _planned;
    private double _lastPlan = double.NegativeInfinity;
    private float _speedNow;

    /// <summary>Where the agent was last sent.</summary>
    public Vector3 Destination => _destination;
    /// <summary>The corners of the path in use (the first is where it was planned from).</summary>
    public IReadOnlyList<Vector3> Corners => _corners;
    /// <summary>Whether the last plan leads to the destination itself (not just the nearest reachable point).</summary>
    public bool ReachesDestination { get; private set; }
    /// <summary>The agent stands at the end of its path.</summary>
    public bool Arrived { get; private set; } = true;
    public Vector3 Velocity { get; private set; }
    /// <summary>How many times a path was planned.</summary>
    public int PlanCount { get; private set; }

    /// <summary>Length of the path in use, along its corners.</summary>
    public float PathLength
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    /// <summary>The rest of the way along the path from where the agent stands.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_next >= _corners.Count) return 0;
            var p = Transform.Position;
            float sum = Flat(_corners[_next] - p).Length();
            for (int i = _next + 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        var grid = Engine.Navigation.Grid;
        float tolerance = grid is null ? 0.1f : grid.CellSize / 2;
        if (!_planned || Flat(target - _plannedFor).Length() > tolerance) _wantPlan = true;
    }

    public void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (_wantPlan && (!_planned || Engine.Time.Time - _lastPlan >= replanInterval)) Plan();
        if (!_hasDestination || dt <= 0) return;
        Walk(dt);
    }

    private void Plan()
    {
        _wantPlan = false;
        _planned = true;
        _lastPlan = Engine.Time.Time;
        _plannedFor = _destination;
        PlanCount++;
        _next = 1;
        var grid = Engine.Navigation.Grid;
        if (grid is null || !grid.FindPath(Transform.Position, _destination, _corners, out bool reaches))
        {
            _corners.Clear();
            ReachesDestination = false;
            Arrived = true;
            return;
        }
        ReachesDestination = reaches;
        Arrived = false;
    }

    private void Walk(float dt)
    {
        var t = Transform;
        var p = t.Position;
        if (_next >= _corners.Count) { Stop(); return; }
        float remaining = RemainingDistance;
        bool last = _next == _corners.Count - 1;
        if (remaining <= stoppingDistance + 1e-3f) { Stop(); return; }

        // Brake so as to come to rest at the stopping distance.
        float left = remaining - stoppingDistance;
        float brake = MathF.Sqrt(MathF.Max(0, 2 * acceleration * left));
        float want = MathF.Min(speed, brake);
        float dv = acceleration * dt;
        _speedNow = _speedNow < want ? MathF.Min(want, _speedNow + dv) : MathF.Max(want, _speedNow - dv);
        float travel = _speedNow * dt;
        if (last) travel = MathF.Min(travel, left);

        var dir = Vector3.Zero;
        while (travel > 0 && _next < _corners.Count)
        {
            var to = Flat(_corners[_next] - p);
            float d = to.Length();
            if (d < 1e-5f) { _next++; continue; }
            dir = to / d;
            if (travel < d) { p += dir * travel; travel = 0; break; }
            p += dir * d;
            travel -= d;
            if (_next == _corners.Count - 1) break;
            _next++;
        }
        var grid = Engine.Navigation.Grid;
        float ground = grid?.GroundAt(p) ?? float.NaN;
        if (!float.IsNaN(ground)) p.Y = ground;
        Velocity = (p - t.Position) / dt;
        t.Position = p;
        if (dir != Vector3.Zero) Turn(dir, dt);
    }

    private void Turn(Vector3 dir, float dt)
    {
        var t = Transform;
        float want = MathF.Atan2(dir.X, dir.Z) * Angles.Rad2Deg;
        var e = t.EulerAngles;
        float delta = Angles.Wrap180(want - e.Y);
        float maxTurn = angularSpeed * dt;
        e.Y += Math.Clamp(delta, -maxTurn, maxTurn);
        t.EulerAngles = new Vector3(0, e.Y, 0);
    }

    private void Stop()
    {
        _speedNow = 0;
        Velocity = Vector3.Zero;
        Arrived = true;
    }

    /// <summary>Puts the agent somewhere at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        _corners.Clear();
        _planned = false;
        _wantPlan = _hasDestination;
        Stop();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
