using System.Globalization;
using System.Numerics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// Builds the <see cref="BakeMesh"/> of a static mesh: boxes ("cube"), planes and quads cut into cells; spheres,
/// cylinders and capsules as rings turned about their axis, with their light per vertex; and model files (.obj) as
/// written. Shapes, texture coordinates and material runs follow what raylib makes of the same mesh, so the baked
/// mesh draws in the same place with the same textures.
/// </summary>
public static class BakeGeometry
{
    /// <summary>The largest edge of a box's cell, in metres: fine enough for a contact shadow under a chair leg.</summary>
    public const float Cell = 0.2f;
    private const int MaxCells = 64;

    // Around the axis as many segments as raylib's own sphere, cylinder and capsule have.
    private const int Slices = 24;

    public static bool CanBake(string mesh) => MeshRenderer.IsPrimitive(mesh) || mesh.EndsWith(".obj", StringComparison.OrdinalIgnoreCase);

    /// <summary>The mesh under <paramref name="world"/>, or null when it cannot be baked (unknown kind, unreadable file).</summary>
    public static BakeMesh? Build(string mesh, Matrix4x4 world, ContentRoot? content)
    {
        switch (mesh)
        {
            case "cube": return Flat(Faces, 0.5f, Matrix4x4.Identity, world);
            // raylib's planes lie in its xz plane facing +y: 10 m for "plane", 1 m for "quad" turned to face -z (ours).
            case "plane": return Flat(PlaneFace, 5f, Matrix4x4.Identity, world);
            case "quad": return Flat(PlaneFace, 0.5f, Matrix4x4.CreateRotationX(MathF.PI / 2), world);
            case "sphere": return Turned(world, Sphere());
            case "cylinder": return Turned(world, Disc(0.5f, 1f, up: true), Side(0.5f, -1f, 1f, 8), Disc(0.5f, -1f, up: false));
            case "capsule": return Turned(world, Capsule());
        }
        if (content is null || !mesh.EndsWith(".obj", StringComparison.OrdinalIgnoreCase)) return null;
        var path = Path.GetFullPath(content.PathOf(mesh));
        return File.Exists(path) ? ObjFile.Read(path).Place(world) : null;
    }

    // raylib's unit cube, face by face: four corners and their texture coordinates, in raylib's axes (z mirrored
    // below). Corner 2 is corner 1 + corner 3 - corner 0, so a face is a parallelogram walked by (s, t).
    private static readonly (Vector3 C0, Vector3 C1, Vector3 C3, Vector2 U0, Vector2 U1, Vector2 U3, Vector3 N)[] Faces =
    [
        (new(-1, -1, 1), new(1, -1, 1), new(-1, 1, 1), new(0, 0), new(1, 0), new(0, 1), new(0, 0, 1)),
        (new(-1, -1, -1), new(-1, 1, -1), new(1, -1, -1), new(1, 0), new(1, 1), new(0, 0), new(0, 0, -1)),
        (new(-1, 1, -1), new(-1, 1, 1), new(1, 1, -1), new(0, 1), new(0, 0), new(1, 1), new(0, 1, 0)),
        (new(-1, -1, -1), new(1, -1, -1), new(-1, -1, 1), new(1, 1), new(0, 1), new(1, 0), new(0, -1, 0)),
        (new(1, -1, -1), new(1, 1, -1), new(1, -1, 1), new(1, 0), new(1, 1), new(0, 0), new(1, 0, 0)),
        (new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, -1), new(0, 0), new(1, 0), new(0, 1), new(-1, 0, 0)),
    ];

    // The plane: corner 0 at (-1, -1) in x and z, walked along z then x so that the face turns to +y.
    private static readonly (Vector3 C0, Vector3 C1, Vector3 C3, Vector2 U0, Vector2 U1, Vector2 U3, Vector3 N)[] PlaneFace =
    [
        (new(-1, 0, -1), new(-1, 0, 1), new(1, 0, -1), new(0, 0), new(0, 1), new(1, 0), new(0, 1, 0)),
    ];

    /// <summary>Flat faces (corners in raylib's axes, times <paramref name="half"/>), each cut into cells, under <paramref name="local"/> (ours) then <paramref name="world"/>.</summary>
    private static BakeMesh Flat((Vector3 C0, Vector3 C1, Vector3 C3, Vector2 U0, Vector2 U1, Vector2 U3, Vector3 N)[] faces, float half, Matrix4x4 local, Matrix4x4 world)
    {
        world = local * world;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var grids = new List<BakeGrid>();
        foreach (var f in faces)
        {
            var c0 = Mirror(f.C0 * half);
            var ds = Mirror((f.C1 - f.C0) * half);
            var dt = Mirror((f.C3 - f.C0) * half);
            var n = Vector3.Normalize(Vector3.TransformNormal(Mirror(f.N), NormalMatrix(world)));
            int ns = Cells(Vector3.TransformNormal(ds, world).Length()), nt = Cells(Vector3.TransformNormal(dt, world).Length());
            int first = pos.Count;
            grids.Add(new BakeGrid(first, ns, nt, idx.Count));
            for (int j = 0; j <= nt; j++)
                for (int i = 0; i <= ns; i++)
                {
                    float s = (float)i / ns, t = (float)j / nt;
                    pos.Add(Vector3.Transform(c0 + ds * s + dt * t, world));
                    nrm.Add(n);
                    uv.Add(f.U0 + (f.U1 - f.U0) * s + (f.U3 - f.U0) * t);
                }
            for (int j = 0; j < nt; j++)
                for (int i = 0; i < ns; i++)
                {
                    int a = first + j * (ns + 1) + i, b = a + 1, c = a + ns + 2, d = a + ns + 1;
                    idx.AddRange([a, b, c, a, c, d]);
                }
        }
        return new BakeMesh([.. pos], [.. nrm], [.. uv], [.. idx], [new BakePart(0, 0, idx.Count)], [.. grids]);
    }

    /// <summary>One ring of a turned shape: its radius and height, the normal's part along the radius and along the axis, and v.</summary>
    private readonly record struct Ring(float Radius, float Y, float Out, float Up, float V);

    // Rings on a circle of radius r about height y0, from angle a0 to a1 off the top (0 the top pole, pi the bottom).
    private static IEnumerable<Ring> Arc(float r, float y0, float a0, float a1, int steps, float v0, float v1)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps, s = MathF.Sin(a), c = MathF.Cos(a);
            yield return new Ring(r * s, y0 + r * c, s, c, v0 + (v1 - v0) * i / steps);
        }
    }

    private static Ring[] Sphere() => [.. Arc(0.5f, 0f, 0, MathF.PI, 16, 0, 1)];

    // One smooth surface: the top half sphere, the side and the bottom half sphere meet with the same normals.
    private static Ring[] Capsule() =>
        [.. Arc(0.5f, 0.5f, 0, MathF.PI / 2, 8, 0, 0.25f), .. Side(0.5f, -0.5f, 0.5f, 4)[1..^1], .. Arc(0.5f, -0.5f, MathF.PI / 2, MathF.PI, 8, 0.75f, 1)];

    private static Ring[] Side(float r, float y0, float y1, int stacks)
    {
        var list = new Ring[stacks + 1];
        for (int i = 0; i <= stacks; i++) list[i] = new Ring(r, y1 + (y0 - y1) * i / stacks, 1, 0, (float)i / stacks);
        return list;
    }

    // A flat end in rings from the middle out, so that what stands on a round table top shades it.
    private static Ring[] Disc(float r, float y, bool up)
    {
        const int Rings = 4;
        var list = new Ring[Rings + 1];
        for (int i = 0; i <= Rings; i++)
        {
            int k = up ? i : Rings - i;
            list[i] = new Ring(r * k / Rings, y, 0, up ? 1 : -1, up ? 0 : 0.95f);
        }
        return list;
    }

    /// <summary>
    /// Profiles (rings from top to bottom, in raylib's axes) turned about the y axis, each with vertices of its own so
    /// that edges between them stay sharp. Triangles wind counter-clockwise seen from outside, as raylib's do.
    /// </summary>
    private static BakeMesh Turned(Matrix4x4 world, params Ring[][] profiles)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var normals = NormalMatrix(world);
        foreach (var rings in profiles)
        {
            int first = pos.Count;
            foreach (var ring in rings)
                for (int j = 0; j <= Slices; j++)
                {
                    float a = 2 * MathF.PI * j / Slices, sin = MathF.Sin(a), cos = MathF.Cos(a);
                    pos.Add(Vector3.Transform(Mirror(new Vector3(ring.Radius * sin, ring.Y, ring.Radius * cos)), world));
                    nrm.Add(Vector3.Normalize(Vector3.TransformNormal(Mirror(new Vector3(ring.Out * sin, ring.Up, ring.Out * cos)), normals)));
                    uv.Add(new Vector2((float)j / Slices, ring.V));
                }
            for (int i = 0; i + 1 < rings.Length; i++)
                for (int j = 0; j < Slices; j++)
                {
                    // Row i lies above row i + 1 (or nearer the middle, for a disc); a ring of radius 0 has no area.
                    int a = first + i * (Slices + 1) + j, b = a + 1, c = a + Slices + 1, d = c + 1;
                    if (rings[i].Radius > 0) idx.AddRange([a, c, b]);
                    if (rings[i + 1].Radius > 0) idx.AddRange([b, c, d]);
                }
        }
        return new BakeMesh([.. pos], [.. nrm], [.. uv], [.. idx], [new BakePart(0, 0, idx.Count)]);
    }

    private static int Cells(float length) => Math.Clamp((int)MathF.Ceiling(length / Cell - 1e-3f), 1, MaxCells);

    /// <summary>raylib's axes to ours and back: z flips.</summary>
    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The matrix that carries normals: the inverse transpose of the linear part.</summary>
    internal static Matrix4x4 NormalMatrix(Matrix4x4 world)
    {
        var linear = world with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    /// <summary>A number of an .obj or .mtl line, read culture-free.</summary>
    internal static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
