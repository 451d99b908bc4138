using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>
/// A sheet of cloth hanging from its object: a grid of particles in the object's local XY plane, <see cref="width"/>
/// across (centred on the object) and <see cref="height"/> down from it, held by stretch, shear and bend constraints
/// and solved position-based each physics step. The top row is pinned to the object and moves with it. Sphere,
/// capsule and character-controller colliders push the cloth aside (a character parts it, pushing it along the sheet
/// rather than ahead of itself, so a player walks through a curtain instead of carrying it before their eyes); the
/// cloth pushes nothing back.
/// A size or grid of zero or below is logged once and the cloth stays still until fixed.
/// </summary>
[Description("A sheet of cloth hanging from its object: a grid of particles in the object's local XY plane, width across (centred on the object) and height down from it, held by stretch, shear and bend constraints and solved position-based each physics step. The top row is pinned to the object and moves with it. Sphere, capsule and character-controller colliders push the cloth aside (a character parts it, pushing it along the sheet rather than ahead of itself, so a player walks through a curtain instead of carrying it before their eyes); the cloth pushes nothing back. A size or grid of zero or below is logged once and the cloth stays still until fixed.")]
public sealed class Cloth : Component
{
    [Description("Width of the sheet, in metres, centred on the object.")]
    public float width = 2f;
    [Description("Height of the sheet, in metres, hanging down from the object.")]
    public float height = 2f;
    /// <summary>Particles across and down (at least 2 each).</summary>
    [Description("Particles across and down (at least 2 each).")]
    public int columns = 16;
    [Description("Particles down (at least 2).")]
    public int rows = 16;
    /// <summary>0..1: how hard the stretch and shear constraints pull back per iteration.</summary>
    [Description("0..1: how hard the stretch and shear constraints pull back per iteration.")]
    public float stretchingStiffness = 1f;
    [Description("0..1: how stiffly the sheet resists folding.")]
    public float bendingStiffness = 0.3f;
    /// <summary>Share of the velocity lost per step.</summary>
    [Description("Share of the velocity lost per step.")]
    public float damping = 0.02f;
    [Description("true: gravity pulls the sheet down.")]
    public bool useGravity = true;
    /// <summary>A steady acceleration on every particle, in world space (wind).</summary>
    [Description("A steady acceleration on every particle, in world space (wind).")]
    public Vector3 externalAcceleration;
    /// <summary>Per-axis spread of a random acceleration drawn anew every step (gusts).</summary>
    [Description("Per-axis spread of a random acceleration drawn anew every step (gusts).")]
    public Vector3 randomAcceleration;
    /// <summary>Distance the cloth keeps from the colliders that push it.</summary>
    [Description("Distance the cloth keeps from the colliders that push it.")]
    public float thickness = 0.04f;
    [Description("Solver passes per step: more is stiffer and costs more.")]
    public int iterations = 4;
    [Description("Colour the sheet is drawn in.")]
    public Color color = new(0.7f, 0.2f, 0.2f);

    /// <summary>Where the gusts come from; tests give a seeded one.</summary>
    public Random Random { get; set; } = new(7);

    private Vector3[] _pos = [], _prev = [], _normals = [];
    private Vector3[] _restLocal = [];
    private Constraint[] _constraints = [];
    private int[] _triangles = [];
    private int _cols, _rows;
    private bool _reported;
    private readonly List<Collider> _nearby = new(16);
    private readonly List<Pusher> _pushers = new(16);

    private readonly record struct Constraint(int A, int B, float Rest, bool Bend);
    /// <summary>A round collider as a segment with a radius; one that parts the sheet pushes only along it.</summary>
    private readonly record struct Pusher(Vector3 A, Vector3 B, float Radius, bool Parts);

    /// <summary>Whether the settings give a cloth (a positive size and a grid of at least 2 x 2).</summary>
    public bool IsValid => width > 0 && height > 0 && columns >= 2 && rows >= 2;

    /// <summary>Particle positions in world space, row by row from the pinned top; empty while invalid.</summary>
    public ReadOnlySpan<Vector3> Positions => _pos;
    /// <summary>Per-particle normals (towards the object's +Z side of the sheet), updated after each step.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;
    /// <summary>Three particle indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;
    public int Columns => _cols;
    public int Rows => _rows;

    /// <summary>The particle at column <paramref name="c"/>, row <paramref name="r"/> (row 0 is pinned).</summary>
    public Vector3 Particle(int c, int r) => _pos[r * _cols + c];

    protected internal override void OnEnable() => Rebuild();

    /// <summary>Lays the sheet out flat again from the settings and the object's pose.</summary>
    [Description("Lays the sheet out flat again from the settings and the object's pose.")]
    public void Rebuild()
    {
        if (!IsValid)
        {
            if (!_reported) Engine.Log.Write($"Cloth on '{SceneObject.Path}' has size {width} x {height} and grid {columns} x {rows}: sizes must be above zero and the grid at least 2 x 2; the cloth is still");
            _reported = true;
            _pos = _prev = _normals = _restLocal = [];
            _triangles = [];
            _constraints = [];
            _cols = _rows = 0;
            return;
        }
        _reported = false;
        _cols = columns;
        _rows = rows;
        int n = _cols * _rows;
        _pos = new Vector3[n];
        _prev = new Vector3[n];
        _normals = new Vector3[n];
        _restLocal = new Vector3[n];
        float dx = width / (_cols - 1), dy = height / (_rows - 1);
        var m = Transform.LocalToWorld;
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _cols; c++)
            {
                int i = r * _cols + c;
                _restLocal[i] = new Vector3(-width / 2 + c * dx, -r * dy, 0);
                _pos[i] = _prev[i] = Vector3.Transform(_restLocal[i], m);
            }

        var list = new List<Constraint>();
        void Link(int c0, int r0, int c1, int r1, bool bend)
        {
            if (c1 < 0 || c1 >= _cols || r1 >= _rows) return;
            int a = r0 * _cols + c0, b = r1 * _cols + c1;
            list.Add(new Constraint(a, b, Vector3.Distance(_pos[a], _pos[b]), bend));
        }
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _cols; c++)
            {
                Link(c, r, c + 1, r, false);
                Link(c, r, c, r + 1, false);
                Link(c, r, c + 1, r + 1, false);
                Link(c, r, c - 1, r + 1, false);
                Link(c, r, c + 2, r, true);
                Link(c, r, c, r + 2, true);
            }
        _constraints = list.ToArray();

        _triangles = new int[(_cols - 1) * (_rows - 1) * 6];
        int t = 0;
        for (int r = 0; r < _rows - 1; r++)
            for (int c = 0; c < _cols - 1; c++)
            {
                int a = r * _cols + c, b = a + 1, d = a + _cols, e = d + 1;
                _triangles[t++] = a; _triangles[t++] = d; _triangles[t++] = b;
                _triangles[t++] = b; _triangles[t++] = d; _triangles[t++] = e;
            }
        UpdateNormals();
    }

    /// <summary>One solver step of <paramref name="dt"/> seconds (called by the physics world after its own step).</summary>
    internal void Step(float dt, Vector3 gravity)
    {
        if (!IsValid) { if (_cols != 0 || !_reported) Rebuild(); return; }
        if (_cols != columns || _rows != rows) Rebuild();

        var accel = externalAcceleration;
        if (useGravity) accel += gravity;
        if (randomAcceleration != Vector3.Zero)
            accel += randomAcceleration * new Vector3(Random.NextSingle() * 2 - 1, Random.NextSingle() * 2 - 1, Random.NextSingle() * 2 - 1);
        var step = accel * (dt * dt);
        float keep = 1f - Math.Clamp(damping, 0f, 1f);
        var m = Transform.LocalToWorld;

        for (int i = 0; i < _pos.Length; i++)
        {
            if (i < _cols)
            {
                _prev[i] = _pos[i] = Vector3.Transform(_restLocal[i], m);
                continue;
            }
            var p = _pos[i];
            _pos[i] = p + (p - _prev[i]) * keep + step;
            _prev[i] = p;
        }

        GatherPushers();
        float stretch = Math.Clamp(stretchingStiffness, 0f, 1f), bend = Math.Clamp(bendingStiffness, 0f, 1f);
        int its = Math.Max(1, iterations);
        for (int k = 0; k < its; k++)
        {
            for (int j = 0; j < _constraints.Length; j++)
            {
                ref readonly var cn = ref _constraints[j];
                float s = cn.Bend ? bend : stretch;
                if (s <= 0) continue;
                var pa = _pos[cn.A];
                var pb = _pos[cn.B];
                var d = pb - pa;
                float len = d.Length();
                if (len < 1e-9f) continue;
                var corr = d * ((len - cn.Rest) / len * s);
                bool pinA = cn.A < _cols, pinB = cn.B < _cols;
                if (pinA && pinB) continue;
                if (pinA) _pos[cn.B] = pb - corr;
                else if (pinB) _pos[cn.A] = pa + corr;
                else
                {
                    _pos[cn.A] = pa + corr * 0.5f;
                    _pos[cn.B] = pb - corr * 0.5f;
                }
            }
            Collide();
        }
        UpdateNormals();
    }

    /// <summary>The round colliders near the sheet, as segments with a radius (a sphere is a segment of length 0).</summary>
    private void GatherPushers()
    {
        _pushers.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _pos.Length; i++) { min = Vector3.Min(min, _pos[i]); max = Vector3.Max(max, _pos[i]); }
        var half = (max - min) / 2 + new Vector3(thickness + 0.5f);
        Engine.Physics.OverlapBox((min + max) / 2, half, Quaternion.Identity, _nearby, ~0, includeTriggers: false);
        for (int i = 0; i < _nearby.Count; i++)
        {
            var c = _nearby[i];
            var t = c.Transform;
            var centre = t.TransformPoint(c.center);
            switch (c)
            {
                case SphereCollider s:
                    var sc = Vector3.Abs(t.LossyScale);
                    _pushers.Add(new Pusher(centre, centre, s.radius * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z)), Parts: false));
                    break;
                case CapsuleCollider cap:
                    AddCapsule(t, centre, cap.radius, cap.height, cap.direction, parts: false);
                    break;
                case CharacterController cc:
                    AddCapsule(t, centre, cc.radius, cc.height, 1, parts: true);
                    break;
            }
        }
    }

    private void AddCapsule(Transform t, Vector3 centre, float radius, float height, int direction, bool parts)
    {
        var dims = CapsuleDims.Scaled(radius, height, direction, t.LossyScale);
        var axis = t.TransformDirection(direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY });
        var h = axis * (dims.Y / 2);
        _pushers.Add(new Pusher(centre - h, centre + h, dims.X, parts));
    }

    private void Collide()
    {
        var normal = Vector3.Normalize(Transform.TransformDirection(Vector3.UnitZ));
        var across = Vector3.Normalize(Transform.TransformDirection(Vector3.UnitX));
        for (int k = 0; k < _pushers.Count; k++)
        {
            var pu = _pushers[k];
            float r = pu.Radius + thickness;
            var ab = pu.B - pu.A;
            float abLen2 = ab.LengthSquared();
            for (int i = _cols; i < _pos.Length; i++)
            {
                var p = _pos[i];
                float u = abLen2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - pu.A, ab) / abLen2, 0f, 1f) : 0f;
                var closest = pu.A + ab * u;
                var d = p - closest;
                float len2 = d.LengthSquared();
                if (len2 >= r * r) continue;
                if (pu.Parts)
                {
                    // Out along the sheet at the depth the particle has: the sheet opens round the body.
                    float dn = Vector3.Dot(d, normal);
                    var side = d - normal * dn;
                    float sideLen = side.Length();
                    if (sideLen < 1e-6f)
                    {
                        side = (i % _cols) * 2 < _cols - 1 ? -across : across;
                        sideLen = 1f;
                    }
                    _pos[i] = closest + normal * dn + side * (MathF.Sqrt(MathF.Max(0f, r * r - dn * dn)) / sideLen);
                    continue;
                }
                float len = MathF.Sqrt(len2);
                _pos[i] = len > 1e-6f ? closest + d * (r / len) : closest + new Vector3(0, 0, r);
            }
        }
    }

    private void UpdateNormals()
    {
        Array.Clear(_normals);
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float l = _normals[i].Length();
            _normals[i] = l > 1e-12f ? _normals[i] / l : Transform.Forward;
        }
    }
}
