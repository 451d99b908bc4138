using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Navigation;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// The player's body against what every level draws: what the body could walk into has a collider that fits it,
/// furniture stands on what is under it, and walking and turning into every solid keeps the camera (its near plane)
/// outside every collider and every drawn thing.
/// </summary>
public class BodyFitTests
{
    public static TheoryData<string> Levels => ["Study", "Observatory", "CaretakerLodge", "RadioRoom", "Attic", "TutorialRoom"];

    /// <summary>
    /// How far a drawn surface may stand out of the colliders (a picture on a wall, a lens in front of it): less than
    /// the body's radius less the camera's clearance, so nothing the body passes into so far comes into view from inside.
    /// </summary>
    private const float Fit = 0.15f;

    /// <summary>How far a furnishing's foot may be above the top of what it stands on before it floats.</summary>
    private const float Rest = 0.02f;

    /// <summary>How deep a foot may press into what it stands on (a leaning ladder's rails into the boards) before it is sunk.</summary>
    private const float Pressed = 0.04f;

    /// <summary>How near a hung thing must come to what holds it (a rail by a wall, a picture on one): brackets are not drawn.</summary>
    private const float Hung = 0.03f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_drawn_thing_the_body_could_walk_into_is_inside_a_collider(string scene)
    {
        var level = new Level(GameContent.Play(scene).Step(2));
        var problems = new List<string>();
        foreach (var (r, shape) in level.Drawn)
        {
            int bad = 0, total = 0;
            foreach (var p in shape.Samples(0.1f))
            {
                if (p.Y < level.Low || p.Y > level.High) continue;
                total++;
                // Anything solid in the column round the point, at the heights the body takes up, keeps the body off it.
                if (!level.SolidNear(new Vector3(p.X, (level.Low + level.High) / 2, p.Z), new Vector3(Fit, (level.High - level.Low) / 2, Fit)))
                    bad++;
            }
            if (bad > 0) problems.Add($"{r.SceneObject.Path}: {bad} of {total} points of what is drawn ({shape}) lie outside every collider");
        }
        Assert.True(problems.Count == 0, $"{scene}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_furnishing_rests_on_what_is_under_it_or_hangs_from_what_it_touches(string scene)
    {
        var level = new Level(GameContent.Play(scene).Step(2));
        var problems = new List<string>();
        foreach (var piece in level.Furnishings())
        {
            var box = level.DrawnBox(piece);
            if (box is not { } b) continue;
            // The highest top under the middle of its foot, up to half its height above the foot (what it could be sunk
            // into), among the solids and drawn things that are not part of it.
            float? under = level.TopUnder(piece, new Vector3(b.Center.X, b.Min.Y + MathF.Max(Pressed * 2, b.Size.Y / 2), b.Center.Z), b.Min.Y);
            if (under is { } top && b.Min.Y - top <= Rest && top - b.Min.Y <= Pressed) continue;
            if (under is { } sunkInto && b.Min.Y < sunkInto - Pressed)
            {
                problems.Add($"{piece.Path}: sunk {sunkInto - b.Min.Y:F3} into what it stands on (foot at {b.Min.Y:F3}, top at {sunkInto:F3})");
                continue;
            }
            // Hung on a wall, from a ceiling or a bracket: something beside or above it touches it.
            if (level.Touches(piece, b, Hung)) continue;
            problems.Add($"{piece.Path}: floats (foot at {b.Min.Y:F3}, the nearest top under it at {(under is { } u ? u.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) : "none")})");
        }
        Assert.True(problems.Count == 0, $"{scene}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Walking_and_turning_into_every_solid_keeps_the_camera_out_of_it(string scene)
    {
        // With the widest view the settings offer, whose near plane reaches farthest from the camera.
        var prefs = PreferencesStore.InMemory();
        prefs.SetFloat(PlayerSettings.FieldOfViewKey, PlayerSettings.MaxFieldOfView);
        var host = GameContent.Play(scene, prefs).Step(60);
        Assert.Equal(PlayerSettings.MaxFieldOfView, host.Engine.MainCamera!.fieldOfView);
        var level = new Level(host);
        var w = new Walker(host);
        var script = host.Engine.Input.Script;
        var problems = new List<string>();
        var start = w.Body.Transform.Position;
        foreach (var target in level.Targets())
        {
            // From a metre out on the side of the player's start (or straight out from a wall), walking into it while
            // looking round.
            var c = target.Center;
            var toStart = new Vector2(start.X - c.X, start.Z - c.Z);
            var dir = toStart.LengthSquared() > 1e-4f ? Vector2.Normalize(toStart) : new Vector2(0, -1);
            float edge = MathF.Min(dir.X != 0 ? target.Extents.X / MathF.Abs(dir.X) : float.MaxValue,
                                   dir.Y != 0 ? target.Extents.Z / MathF.Abs(dir.Y) : float.MaxValue);
            var from = new Vector2(c.X, c.Z) + dir * MathF.Min(edge + 1f, 30f);
            w.Body.Transform.Position = new Vector3(from.X, start.Y, from.Y);
            host.Step(2);
            if (!level.CameraClear(w.Camera, out _)) continue;   // the stand is inside something else: not a place to start
            for (int f = 0; f < 150; f++)
            {
                var into = Vector3.Transform(new Vector3(c.X - w.Body.Transform.Position.X, 0, c.Z - w.Body.Transform.Position.Z),
                    Quaternion.Inverse(w.Body.Transform.Rotation));
                var axis = into.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(into.X, into.Z)) : Vector2.Zero;
                script.SetAxis("Horizontal", axis.X);
                script.SetAxis("Vertical", axis.Y);
                // Turning side to side and up and down, so every corner of the view meets what is ahead.
                script.PressMouse(1);
                script.SetAxis("Mouse X", 6f * MathF.Sin(f * 0.15f) / w.Player.sensitivityMouseX);
                script.SetAxis("Mouse Y", 4f * MathF.Cos(f * 0.11f) / w.Player.sensitivityMouseY);
                host.Step();
                if (!level.CameraClear(w.Camera, out var inside))
                {
                    problems.Add($"walking into {target} from {from}: the camera at {w.Camera.Transform.Position} is in {inside}");
                    break;
                }
            }
            script.SetAxis("Horizontal", 0);
            script.SetAxis("Vertical", 0);
            script.SetAxis("Mouse X", 0);
            script.SetAxis("Mouse Y", 0);
            script.ReleaseMouse(1);
        }
        Assert.True(problems.Count == 0, $"{scene}:\n" + string.Join("\n", problems));
    }

    [Theory]
    // Where the player stands in the way of the study's closet door as it swings open, and whether the player is held
    // still meanwhile (looking into the bag, reading a close-up).
    [InlineData(4.0f, -2.0f, false)]
    [InlineData(4.1f, -2.3f, false)]
    [InlineData(3.8f, -1.6f, false)]
    [InlineData(4.1f, -2.3f, true)]
    public void A_door_swinging_into_the_player_pushes_the_body_back_without_the_camera_entering_it(float x, float z, bool held)
    {
        var host = GameContent.Play("Study").Step(2);
        var level = new Level(host);
        var w = new Walker(host);
        w.Body.Transform.Position = new Vector3(x, w.Body.Transform.Position.Y, z);
        host.Step(3);
        if (held) w.Player.stopit();
        host.Get<Lockbox.Game.Dialogue.AnimatorOptController>("Puzzles/Closet").playComback();
        for (int f = 0; f < 100; f++)
        {
            if (held && f == 80) w.Player.resume();
            host.Step();
            Assert.True(level.CameraClear(w.Camera, out var inside), $"frame {f}: the camera at {w.Camera.Transform.Position} is in {inside}");
        }
        // Still in the room: not pushed through the door into the closet, nor into the wall.
        Assert.True(w.Body.Transform.Position.X < 4.49f - 0.3f, $"the body at {w.Body.Transform.Position}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_other_camera_a_level_switches_to_looks_from_outside_every_solid(string scene)
    {
        var host = GameContent.Play(scene).Step(2);
        var level = new Level(host);
        var body = host.Find("Player");
        var cameras = new List<Camera>();
        host.Engine.FindObjectsOfType(cameras, includeInactive: true);
        var problems = new List<string>();
        foreach (var camera in cameras)
        {
            var o = camera.SceneObject;
            if (o.IsDescendantOf(body) || o.Layer == 5 || o.GetComponentInParent<Canvas>() is not null || camera.SceneObject.Tag == "MainCamera") continue;
            if (!level.CameraClear(camera, out var inside)) problems.Add($"{o.Path} at {o.Transform.Position}: in {inside}");
            // A camera that glides in is looked through all along its way.
            if (o.Parent?.GetComponent<Animator>() is { } rig && rig.HasState(0, "In"))
            {
                rig.Play("In", 0, 0f);
                for (int f = 0; f < 150; f++)
                {
                    host.Step();
                    if (level.CameraClear(camera, out inside)) continue;
                    problems.Add($"{o.Path} gliding in, at {o.Transform.Position}: in {inside}");
                    break;
                }
            }
        }
        Assert.True(problems.Count == 0, $"{scene}:\n" + string.Join("\n", problems));
    }

    /// <summary>A level's drawn things and solids, seen from its player's body.</summary>
    private sealed class Level
    {
        private readonly HeadlessHost _host;
        private readonly SceneObject _body;
        private readonly List<Collider> _hits = new();
        private readonly List<RaycastHit> _rays = new();

        /// <summary>Every drawn thing of the room, with its shape: not the interface, the bag, the hand or the player.</summary>
        public readonly List<(MeshRenderer Renderer, DrawnShape Shape)> Drawn = new();

        /// <summary>The heights the body and its view take up above the floor it starts on, above what it steps onto.</summary>
        public readonly float Low, High;

        public Level(HeadlessHost host)
        {
            _host = host;
            _body = host.Find("Player");
            var cc = _body.GetComponent<CharacterController>()!;
            float feet = _body.Transform.Position.Y + cc.center.Y - cc.height / 2;
            Low = feet + cc.stepOffset + 0.02f;
            // Up to the top of the body, or as high as the near plane reaches with the widest view, if that is higher:
            // what is drawn there without a collider could come into the view from under it.
            var eye = host.Engine.MainCamera!;
            float tan = MathF.Tan(PlayerSettings.MaxFieldOfView * 0.5f * MathF.PI / 180f);
            float reach = eye.nearClipPlane * MathF.Sqrt(1 + tan * tan * (1 + eye.Aspect * eye.Aspect));
            High = MathF.Max(feet + cc.height, eye.Transform.Position.Y + reach);
            var renderers = new List<MeshRenderer>();
            host.Engine.FindObjectsOfType(renderers);
            foreach (var r in renderers)
                if (r.IsActiveAndEnabled && InRoom(r.SceneObject)) Drawn.Add((r, DrawnShape.Of(r)));
        }

        /// <summary>
        /// In the room and still: not the interface, the bag, the hand or the player, nor a creature that walks about,
        /// which keeps its distance from the player by itself.
        /// </summary>
        private bool InRoom(SceneObject o) =>
            o.Layer is not (5 or 8 or 12) && o != _body && !o.IsDescendantOf(_body) && o.GetComponentInParent<Canvas>() is null
            && o.GetComponentInParent<NavMeshAgent>() is not { stoppingDistance: > 0.35f };

        private bool Mine(Collider c) => c.SceneObject == _body || c.SceneObject.IsDescendantOf(_body);

        public bool SolidNear(Vector3 centre, Vector3 half)
        {
            _host.Engine.Physics.OverlapBox(centre, half, Quaternion.Identity, _hits, -1, includeTriggers: false);
            return _hits.Exists(h => !Mine(h));
        }

        /// <summary>
        /// The placed things of the room: each child of its "Furnishing" and "Decor" objects, and of "Room" but its
        /// shell (a wall, a floor, a beam: drawn by a still renderer of its own, built into the others).
        /// </summary>
        public IEnumerable<SceneObject> Furnishings()
        {
            foreach (var root in _host.Engine.Roots)
                if (root.Name is "Room" or "Furnishing" or "Decor" && root.ActiveInHierarchy)
                    foreach (var piece in root.Children)
                        if (piece.ActiveInHierarchy && (root.Name != "Room" || piece.GetComponent<MeshRenderer>() is not { isStatic: true }))
                            yield return piece;
        }

        public Bounds? DrawnBox(SceneObject piece)
        {
            Bounds? box = null;
            foreach (var (r, shape) in Drawn)
                if (r.SceneObject == piece || r.SceneObject.IsDescendantOf(piece))
                    box = box is { } a ? Union(a, shape.WorldBounds) : shape.WorldBounds;
            return box;
        }

        /// <summary>
        /// The highest top below <paramref name="from"/> of a solid or a drawn thing not of <paramref name="piece"/> that
        /// reaches lower than <paramref name="foot"/> (what rests on the piece is not under it).
        /// </summary>
        public float? TopUnder(SceneObject piece, Vector3 from, float foot)
        {
            float? top = null;
            _host.Engine.Physics.RaycastAll(from, -Vector3.UnitY, _rays, 20f, -1);
            foreach (var h in _rays)
            {
                if (h.Collider is not { isTrigger: false } col || Mine(col) || Of(col.SceneObject, piece) || col.Bounds.Min.Y >= foot) continue;
                top = Math.Max(top ?? float.MinValue, h.Point.Y);
            }
            foreach (var (r, shape) in Drawn)
            {
                if (Of(r.SceneObject, piece)) continue;
                var b = shape.WorldBounds;
                if (from.X < b.Min.X || from.X > b.Max.X || from.Z < b.Min.Z || from.Z > b.Max.Z || b.Max.Y > from.Y || b.Min.Y >= foot) continue;
                top = Math.Max(top ?? float.MinValue, b.Max.Y);
            }
            return top;
        }

        /// <summary>Whether a solid or a drawn thing not of <paramref name="piece"/> is within <paramref name="gap"/> of its box.</summary>
        public bool Touches(SceneObject piece, Bounds box, float gap)
        {
            var grown = new Bounds(box.Center, box.Size + new Vector3(gap * 2));
            _host.Engine.Physics.OverlapBox(grown.Center, grown.Extents, Quaternion.Identity, _hits, -1, includeTriggers: false);
            if (_hits.Exists(h => !Mine(h) && !Of(h.SceneObject, piece))) return true;
            return Drawn.Exists(d => !Of(d.Renderer.SceneObject, piece) && d.Shape.WorldBounds.Intersects(grown));
        }

        /// <summary>
        /// What the body can walk into: every usable, solid collider in its heights but the floor's and the ceiling's,
        /// and every placed thing of the room; one of each place.
        /// </summary>
        public List<Bounds> Targets()
        {
            var targets = new List<Bounds>();
            void Add(Bounds b)
            {
                if (b.Max.Y < Low || b.Min.Y > High || (b.Size.X > 6 && b.Size.Z > 6)) return;
                if (!targets.Exists(t => Vector3.Distance(t.Center, b.Center) < 0.3f)) targets.Add(b);
            }
            var colliders = new List<Collider>();
            _host.Engine.FindObjectsOfType(colliders);
            foreach (var c in colliders)
                if (!c.isTrigger && c.IsUsable && !Mine(c)) Add(c.Bounds);
            foreach (var piece in Furnishings())
                if (DrawnBox(piece) is { } b) Add(b);
            return targets;
        }

        /// <summary>Whether the near plane's corners and middle are outside every solid and every drawn thing.</summary>
        public bool CameraClear(Camera camera, out string inside)
        {
            var t = camera.Transform;
            float tan = MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
            float h = camera.nearClipPlane * tan, wide = h * camera.Aspect;
            Span<Vector3> points = [new(0, 0, camera.nearClipPlane), new(-wide, -h, camera.nearClipPlane), new(wide, -h, camera.nearClipPlane),
                                    new(-wide, h, camera.nearClipPlane), new(wide, h, camera.nearClipPlane), Vector3.Zero];
            foreach (var local in points)
            {
                var p = t.Position + Vector3.Transform(local, t.Rotation);
                _host.Engine.Physics.OverlapSphere(p, 0.001f, _hits, -1, includeTriggers: false);
                if (_hits.Find(c => !Mine(c)) is { } solid)
                {
                    inside = $"the collider of {solid.SceneObject.Path}";
                    return false;
                }
                foreach (var (r, shape) in Drawn)
                    if (shape.Contains(p))
                    {
                        inside = $"what {r.SceneObject.Path} draws";
                        return false;
                    }
            }
            inside = "";
            return true;
        }

        private static bool Of(SceneObject o, SceneObject piece) => o == piece || o.IsDescendantOf(piece);

        private static Bounds Union(Bounds a, Bounds b) => Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
    }
}

/// <summary>The oriented box a renderer draws: a primitive's own box, a model's vertex extents.</summary>
public readonly record struct DrawnShape(Vector3 LocalMin, Vector3 LocalMax, Matrix4x4 World)
{
    private static readonly Dictionary<string, (Vector3, Vector3)> Models = new();

    public static DrawnShape Of(MeshRenderer r)
    {
        var (min, max) = MeshRenderer.IsPrimitive(r.mesh) ? (r.LocalBounds.Min, r.LocalBounds.Max) : Model(r.mesh);
        return new DrawnShape(min, max, r.Transform.LocalToWorld);
    }

    private static (Vector3, Vector3) Model(string mesh)
    {
        lock (Models)
        {
            if (Models.TryGetValue(mesh, out var known)) return known;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            foreach (var line in File.ReadLines(Path.Combine(GameContent.Dir, mesh)))
            {
                if (!line.StartsWith("v ", StringComparison.Ordinal)) continue;
                var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The model's axes are the drawing library's: z flips into the scene's.
                var v = new Vector3(float.Parse(p[1], invariant), float.Parse(p[2], invariant), -float.Parse(p[3], invariant));
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Models[mesh] = (min, max);
        }
    }

    /// <summary>Points through the box's volume, about <paramref name="step"/> apart, in world space.</summary>
    public IEnumerable<Vector3> Samples(float step)
    {
        var size = LocalMax - LocalMin;
        int nx = Count(Vector3.TransformNormal(size with { Y = 0, Z = 0 }, World).Length());
        int ny = Count(Vector3.TransformNormal(size with { X = 0, Z = 0 }, World).Length());
        int nz = Count(Vector3.TransformNormal(size with { X = 0, Y = 0 }, World).Length());
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= ny; j++)
                for (int k = 0; k <= nz; k++)
                    yield return Vector3.Transform(LocalMin + size * new Vector3(i / (float)nx, j / (float)ny, k / (float)nz), World);
        int Count(float length) => Math.Clamp((int)MathF.Ceiling(length / step), 1, 40);
    }

    /// <summary>Whether a world point is inside the box (by more than a millimetre).</summary>
    public bool Contains(Vector3 world)
    {
        if (!Matrix4x4.Invert(World, out var toLocal)) return false;
        var p = Vector3.Transform(world, toLocal);
        var margin = Vector3.TransformNormal(new Vector3(0.001f), toLocal);
        margin = Vector3.Abs(margin);
        return p.X > LocalMin.X + margin.X && p.X < LocalMax.X - margin.X && p.Y > LocalMin.Y + margin.Y && p.Y < LocalMax.Y - margin.Y
               && p.Z > LocalMin.Z + margin.Z && p.Z < LocalMax.Z - margin.Z;
    }

    public Bounds WorldBounds => Bounds.Transformed(Bounds.FromMinMax(LocalMin, LocalMax), World);

    public override string ToString() => $"{WorldBounds.Min:F2}..{WorldBounds.Max:F2}";
}
