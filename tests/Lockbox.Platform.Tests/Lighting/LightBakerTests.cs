using System.Numerics;
using Lockbox.Platform.Lighting;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Tests.Lighting;

/// <summary>
/// The bake on a small room built in code: a 6 m floor, a wall along +x standing on it, a 1 m box on the floor and a
/// lamp above the box, all static.
/// </summary>
public class LightBakerTests
{
    private static (Engine Engine, StaticScene Scene) Room(Color floor, float lamp = 1.2f, float ambient = 0.3f)
    {
        var e = EngineFactory.Create();
        e.Rendering.AmbientLight = new Color(ambient, ambient, ambient);
        Box(e, "Floor", new Vector3(0, -0.1f, 0), new Vector3(6, 0.2f, 6), floor);
        Box(e, "Wall", new Vector3(3.1f, 1.5f, 0), new Vector3(0.2f, 3, 6), Color.White);
        Box(e, "Box", new Vector3(0, 0.5f, 0), Vector3.One, Color.Gray);
        if (lamp > 0)
        {
            var light = e.CreateObject("Lamp").AddComponent<Light>();
            light.Transform.Position = new Vector3(0, 2.5f, 0);
            light.range = 8;
            light.intensity = lamp;
            light.isStatic = true;
        }
        return (e, StaticScene.Of(e));
    }

    private static MeshRenderer Box(Engine e, string name, Vector3 at, Vector3 size, Color color)
    {
        var r = e.CreateObject(name).AddComponent<MeshRenderer>();
        r.Transform.Position = at;
        r.Transform.LocalScale = size;
        r.color = color;
        r.isStatic = true;
        return r;
    }

    private static LightBake Bake(StaticScene scene) => new LightBaker(null, _ => null).Bake(scene);

    /// <summary>The baked light at the vertex of <paramref name="key"/> nearest a point, among those facing along <paramref name="normal"/>.</summary>
    private static Vector3 LightAt(LightBake bake, string key, Vector3 point, Vector3 normal)
    {
        var baked = bake.Meshes.Single(m => m.Key == key);
        var mesh = BakeGeometry.Build(baked.Mesh, baked.World, null)!;
        int best = -1;
        for (int v = 0; v < mesh.VertexCount; v++)
            if (Vector3.Dot(mesh.Normals[v], normal) > 0.9f && (best < 0 || Vector3.DistanceSquared(mesh.Positions[v], point) < Vector3.DistanceSquared(mesh.Positions[best], point)))
                best = v;
        return baked.Light[best];
    }

    private static float Level(Vector3 light) => (light.X + light.Y + light.Z) / 3;

    [Fact]
    public void The_box_casts_a_soft_contact_shadow_and_the_room_gets_corners_that_are_not_black()
    {
        var (_, scene) = Room(Color.Gray);
        var bake = Bake(scene);
        var up = Vector3.UnitY;
        float open = Level(LightAt(bake, "Floor", new Vector3(1.4f, 0, 1.4f), up));
        float shadow = Level(LightAt(bake, "Floor", new Vector3(0.6f, 0, 0), up));
        Assert.True(shadow < open * 0.6f, $"beside the box {shadow}, open floor {open}");

        // Without the lamp only the ambient light is left: less of it reaches where the floor meets the wall.
        var dark = Bake(Room(Color.Gray, lamp: 0).Scene);
        float middle = Level(LightAt(dark, "Floor", new Vector3(-1.6f, 0, 1.6f), up));
        float corner = Level(LightAt(dark, "Floor", new Vector3(2.95f, 0, 2.0f), up));
        Assert.InRange(corner, 0.3f * 0.35f, middle * 0.95f);
        // The floor runs on under the wall; what is hidden there takes its neighbours' light instead of black.
        Assert.True(Level(LightAt(dark, "Floor", new Vector3(3.1f, 0, 0), up)) > 0.05f);
    }

    [Fact]
    public void A_red_floor_throws_red_light_onto_a_white_wall()
    {
        var bake = Bake(Room(new Color(0.9f, 0.1f, 0.1f), ambient: 0).Scene);
        var low = LightAt(bake, "Wall", new Vector3(3.0f, 0.2f, 1.5f), -Vector3.UnitX);
        // Lit white from the lamp alone, red and blue would be equal.
        Assert.True(low.X > low.Z * 1.2f, $"wall above a red floor: {low}");
    }

    [Fact]
    public void A_bake_repeats_exactly_and_survives_its_file()
    {
        var (_, scene) = Room(Color.Gray);
        var a = Bake(scene);
        var b = Bake(scene);
        Assert.Equal(a.Fingerprint, b.Fingerprint);
        for (int i = 0; i < a.Meshes.Count; i++) Assert.Equal(a.Meshes[i].Light, b.Meshes[i].Light);

        var file = Path.Combine(Path.GetTempPath(), $"lockbox-bake-{Guid.NewGuid():N}{LightBake.Suffix}");
        try
        {
            a.Write(file);
            var read = LightBake.Read(file, out var problem);
            Assert.Null(problem);
            Assert.Equal(a.Fingerprint, read!.Fingerprint);
            Assert.Equal(a.Meshes.Select(m => m.Key), read.Meshes.Select(m => m.Key));
            for (int i = 0; i < a.Meshes.Count; i++)
                for (int v = 0; v < a.Meshes[i].Light.Length; v++)
                    Assert.True(Vector3.Distance(a.Meshes[i].Light[v], read.Meshes[i].Light[v]) < 0.01f);
            Assert.Equal(a.Probes.Values.Length, read.Probes.Values.Length);

            File.WriteAllBytes(file, [1, 2, 3]);
            Assert.Null(LightBake.Read(file, out problem));
            Assert.StartsWith("unreadable", problem, StringComparison.Ordinal);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Moving_a_static_object_or_light_changes_the_fingerprint_and_a_moving_one_does_not()
    {
        var (e, scene) = Room(Color.Gray);
        string before = scene.Fingerprint();
        var crate = e.CreateObject("Crate").AddComponent<MeshRenderer>();
        crate.Transform.Position = new Vector3(1, 0.5f, 1);
        Assert.Equal(before, StaticScene.Of(e).Fingerprint());

        e.Find("Box")!.Transform.Position += new Vector3(0.5f, 0, 0);
        string moved = StaticScene.Of(e).Fingerprint();
        Assert.NotEqual(before, moved);
        e.Find("Lamp")!.GetComponent<Light>()!.intensity = 2;
        Assert.NotEqual(moved, StaticScene.Of(e).Fingerprint());
    }

    [Fact]
    public void Probes_give_moving_things_the_room_light_and_none_is_black()
    {
        var bake = Bake(Room(Color.Gray).Scene);
        Assert.All(bake.Probes.Values, v => Assert.True(Level(v) > 0.02f, $"probe {v}"));
        var sample = bake.Probes.Sample(new Vector3(-1, 1, -1));
        Assert.InRange(Level(sample), 0.02f, 2f);
    }

    /// <summary>Each primitive's size in raylib's units (the shapes the window draws), and whether it is closed.</summary>
    public static TheoryData<string, Vector3, bool> Primitives => new()
    {
        { "cube", new Vector3(1, 1, 1), true },
        { "sphere", new Vector3(1, 1, 1), true },
        { "cylinder", new Vector3(1, 2, 1), true },
        { "capsule", new Vector3(1, 2, 1), true },
        { "plane", new Vector3(10, 0, 10), false },
        { "quad", new Vector3(1, 1, 0), false },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_primitive_bakes_with_raylib_size_and_winding(string kind, Vector3 size, bool closed)
    {
        var world = Matrix4x4.CreateScale(2, 0.5f, 1.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 1, -2);
        var mesh = BakeGeometry.Build(kind, world, null)!;
        Assert.True(BakeGeometry.CanBake(kind));
        Assert.True(mesh.Indices.Length >= 6);
        // Undo the place: the shape in its own (our) axes matches raylib's mesh of the same name.
        Matrix4x4.Invert(world, out var back);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions) { var q = Vector3.Transform(p, back); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        Assert.True(Vector3.Distance(max - min, size) < 1e-3f, $"{kind}: size {max - min}");
        Assert.True((min + max).Length() < 1e-3f, $"{kind}: centre {(min + max) / 2}");
        var centre = Vector3.Transform(Vector3.Zero, world);
        for (int k = 0; k < mesh.Indices.Length; k += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[k]], b = mesh.Positions[mesh.Indices[k + 1]], c = mesh.Positions[mesh.Indices[k + 2]];
            // Our axes mirror raylib's, so a triangle counter-clockwise there is clockwise here: its cross product points in.
            var face = -Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{kind}: triangle {k / 3} has no area");
            var along = mesh.Normals[mesh.Indices[k]] + mesh.Normals[mesh.Indices[k + 1]] + mesh.Normals[mesh.Indices[k + 2]];
            Assert.True(Vector3.Dot(face, along) > 0, $"{kind}: triangle {k / 3} faces away from its normals");
            if (closed) Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{kind}: triangle {k / 3} faces inwards");
        }
    }

    [Fact]
    public void A_static_sphere_and_cylinder_take_baked_light_and_shade_the_floor_under_them()
    {
        var (e, _) = Room(Color.Gray);
        e.Find("Box")!.Transform.Position = new Vector3(-2, 0.5f, -2);
        var ball = Box(e, "Ball", new Vector3(1, 0.5f, 1), Vector3.One, Color.White);
        ball.mesh = "sphere";
        var post = Box(e, "Post", new Vector3(-1, 0.5f, 1), new Vector3(0.4f, 0.5f, 0.4f), Color.White);
        post.mesh = "cylinder";
        var bake = Bake(StaticScene.Of(e));
        var up = Vector3.UnitY;
        float open = Level(LightAt(bake, "Floor", new Vector3(0, 0, -1.2f), up));
        // Under the ball, and behind the post from the lamp.
        foreach (var at in new[] { new Vector3(1, 0, 1), new Vector3(-1.4f, 0, 1.4f) })
            Assert.True(Level(LightAt(bake, "Floor", at, up)) < open * 0.5f, $"floor under {at}: {LightAt(bake, "Floor", at, up)}, open floor {open}");
        // Lit from the lamp above: the ball's top is brighter than its underside, the post's top than its foot.
        Assert.True(Level(LightAt(bake, "Ball", new Vector3(1, 1, 1), up)) > 2 * Level(LightAt(bake, "Ball", new Vector3(1, 0, 1), -up)));
        Assert.True(Level(LightAt(bake, "Post", new Vector3(-1, 1, 1), up)) > Level(LightAt(bake, "Post", new Vector3(-1, 0.05f, 1.2f), Vector3.UnitZ)));
    }
}
