using System.Globalization;
using System.Numerics;
using Lockbox.Platform.Content;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// Builds the <see cref="BakeMesh"/> of a static mesh: boxes ("cube") cut into cells, and model files (.obj) as
/// written. Vertices, texture coordinates and material runs follow what raylib makes of the same mesh, so the
/// baked mesh draws with the same textures. Other primitives are not baked (they keep the per-pixel path).
/// </summary>
public static class BakeGeometry
{
    /// <summary>The largest edge of a box's cell, in metres: fine enough for a contact shadow under a chair leg.</summary>
    public const float Cell = 0.2f;
    private const int MaxCells = 64;

    public static bool CanBake(string mesh) => mesh == "cube" || mesh.EndsWith(".obj", StringComparison.OrdinalIgnoreCase);

    /// <summary>The mesh under <paramref name="world"/>, or null when it cannot be baked (unknown kind, unreadable file).</summary>
    public static BakeMesh? Build(string mesh, Matrix4x4 world, ContentRoot? content)
    {
        if (mesh == "cube") return Cube(world);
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

    private static BakeMesh Cube(Matrix4x4 world)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var grids = new List<BakeGrid>();
        foreach (var f in Faces)
        {
            var c0 = Mirror(f.C0 * 0.5f);
            var ds = Mirror((f.C1 - f.C0) * 0.5f);
            var dt = Mirror((f.C3 - f.C0) * 0.5f);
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
