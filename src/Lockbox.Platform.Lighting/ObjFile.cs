/*
 * Parses the text of a model file into flat lists and turns them into world-space triangles for
 * the bake. Read goes through the file once, collecting positions, normals, texture coordinates
 * and triangle corners that refer to them by index, and loads materials when it meets a library
 * line. Place then only reads those lists, so one parsed model can be placed under several
 * matrices. Indices are stored unchecked and tested where they are used, so a bad reference falls
 * back to a default instead of throwing.
 */
using System.Numerics;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// A Wavefront .obj file as raylib reads it: polygons split into fans, one run of triangles per material of its
/// .mtl (in the order the .mtl names them; faces before any material use the first), texture rows flipped. Also the
/// materials' diffuse colours and texture files, which the bake needs for light bounced off the model.
/// </summary>
internal sealed class ObjFile
{
    private readonly List<Vector3> _positions = new(), _normals = new();
    private readonly List<Vector2> _uvs = new();
    /// <summary>
    /// Three consecutive entries make one triangle, which Place and FlatNormal rely on. V, T and N
    /// are zero-based; an absent one is -1.
    /// </summary>
    private readonly List<(int V, int T, int N, int Material)> _corners = new();

    /// <summary>Diffuse colour and texture file (full path, or null) of each material, in the .mtl's order.</summary>
    public List<(Vector3 Color, string? Texture)> Materials { get; } = new();

    public static ObjFile Read(string path)
    {
        var obj = new ObjFile();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        int material = 0;
        var dir = Path.GetDirectoryName(path) ?? ".";
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns.
        Span<(int, int, int)> face = stackalloc (int, int, int)[64];
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            switch (parts[0])
            {
                case "v" when parts.Length >= 4: obj._positions.Add(new(N(parts[1]), N(parts[2]), N(parts[3]))); break;
                case "vn" when parts.Length >= 4: obj._normals.Add(new(N(parts[1]), N(parts[2]), N(parts[3]))); break;
                case "vt" when parts.Length >= 3: obj._uvs.Add(new(N(parts[1]), N(parts[2]))); break;
                // The rest of the line is the file name, so it may contain spaces. Names are known
                // only from here on: a usemtl that comes earlier resolves to material 0.
                case "mtllib" when parts.Length >= 2: obj.ReadMaterials(Path.Combine(dir, line[6..].Trim()), names); break;
                case "usemtl" when parts.Length >= 2: material = names.TryGetValue(parts[1], out var m) ? m : 0; break;
                case "f" when parts.Length >= 4:
                {
                    int n = Math.Min(parts.Length - 1, face.Length);
                    for (int i = 0; i < n; i++) face[i] = obj.Corner(parts[i + 1]);
                    // A fan around the first corner: four corners give (0, 1, 2) and (0, 2, 3).
                    // Corners past the 64th are dropped.
                    for (int i = 1; i + 1 < n; i++)
                    {
                        obj._corners.Add((face[0].Item1, face[0].Item2, face[0].Item3, material));
                        obj._corners.Add((face[i].Item1, face[i].Item2, face[i].Item3, material));
                        obj._corners.Add((face[i + 1].Item1, face[i + 1].Item2, face[i + 1].Item3, material));
                    }
                    break;
                }
            }
        }
        return obj;
    }

    private static float N(string s) => BakeGeometry.Number(s);

    /// <summary>
    /// Turns one-based references into zero-based ones: "3//2" gives (2, -1, 1). Negative
    /// references count back from the elements read so far, so with 8 positions "-1" gives 7; this
    /// must therefore run while the file is being read.
    /// </summary>
    private (int, int, int) Corner(string text)
    {
        var p = text.Split('/');
        int Index(int k, int count) =>
            k < p.Length && p[k].Length > 0 && int.TryParse(p[k], System.Globalization.CultureInfo.InvariantCulture, out var i)
                ? (i < 0 ? count + i : i - 1) : -1;
        return (Index(0, _positions.Count), Index(1, _uvs.Count), Index(2, _normals.Count));
    }

    private void ReadMaterials(string mtl, Dictionary<string, int> names)
    {
        // Without the library, Materials stays empty and every face keeps material 0.
        if (!File.Exists(mtl)) return;
        var dir = Path.GetDirectoryName(mtl) ?? ".";
        foreach (var raw in File.ReadLines(mtl))
        {
            var line = raw.Trim();
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) continue;
            switch (parts[0])
            {
                case "newmtl":
                    // The count before the Add is the new entry's index. The Kd and map_Kd lines
                    // that follow change the last entry.
                    names[parts[1]] = Materials.Count;
                    Materials.Add((Vector3.One, null));
                    break;
                case "Kd" when parts.Length >= 4 && Materials.Count > 0:
                    Materials[^1] = (new Vector3(N(parts[1]), N(parts[2]), N(parts[3])), Materials[^1].Texture);
                    break;
                case "map_Kd" when Materials.Count > 0:
                    // Only the last word is taken, which passes over any options before the file
                    // name.
                    Materials[^1] = (Materials[^1].Color, Path.Combine(dir, parts[^1]));
                    break;
            }
        }
    }

    /// <summary>The model placed under <paramref name="world"/>: its vertices in our axes, one part per material that has faces.</summary>
    public BakeMesh Place(Matrix4x4 world)
    {
        int materials = Math.Max(1, Materials.Count);
        var normalMatrix = BakeGeometry.NormalMatrix(world);
        var pos = new Vector3[_corners.Count];
        var nrm = new Vector3[_corners.Count];
        var uv = new Vector2[_corners.Count];
        var idx = new int[_corners.Count];
        var parts = new List<BakePart>();
        int k = 0;
        for (int m = 0; m < materials; m++)
        {
            int first = k;
            // One pass over all corners per material keeps each material's triangles contiguous,
            // as a BakePart needs.
            for (int c = 0; c < _corners.Count; c += 3)
            {
                if (Math.Min(_corners[c].Material, materials - 1) != m) continue;
                // A face without normals gets its own flat one (raylib leaves them zero, which lights nothing).
                var flat = FlatNormal(c);
                for (int j = 0; j < 3; j++)
                {
                    var (v, t, n, _) = _corners[c + j];
                    // The unsigned comparison rejects -1 and indices past the end in one test.
                    var p = (uint)v < (uint)_positions.Count ? _positions[v] : Vector3.Zero;
                    var normal = (uint)n < (uint)_normals.Count ? _normals[n] : flat;
                    pos[k] = Vector3.Transform(BakeGeometry.Mirror(p), world);
                    var wn = Vector3.TransformNormal(BakeGeometry.Mirror(normal), normalMatrix);
                    nrm[k] = wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : Vector3.UnitY;
                    uv[k] = (uint)t < (uint)_uvs.Count ? new Vector2(_uvs[t].X, 1f - _uvs[t].Y) : Vector2.Zero;
                    // Corners are never merged, so each triangle owns its three vertices and
                    // neighbouring triangles share no baked light.
                    idx[k] = k;
                    k++;
                }
            }
            // A material without faces gets no part, but later parts keep their own material
            // number.
            if (k > first) parts.Add(new BakePart(m, first, k - first));
        }
        return new BakeMesh(pos, nrm, uv, idx, [.. parts]);
    }

    /// <summary>
    /// Works in the file's axes, since Place mirrors the result just as it does a normal from the
    /// file. A triangle without area gets straight up.
    /// </summary>
    private Vector3 FlatNormal(int c)
    {
        Vector3 P(int j) => (uint)_corners[c + j].V < (uint)_positions.Count ? _positions[_corners[c + j].V] : Vector3.Zero;
        var n = Vector3.Cross(P(1) - P(0), P(2) - P(0));
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}
