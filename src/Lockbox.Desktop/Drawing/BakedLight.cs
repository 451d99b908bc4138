using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Lighting;
using Lockbox.Platform.Rendering;
using Raylib_cs;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// The running scene's light bake on the GPU: for each static mesh baked for where it stands now, its triangles in
/// world space with its baked light, and the light probes for everything else. A box keeps its twelve triangles and
/// takes its light from a lightmap (the bake's grid of each face becomes the face's tile of texels, texel centres on
/// the grid's vertices, so that bilinear filtering gives the same light as the grid would); a model file keeps its own
/// vertices, with the light in their colours. Drawing the cut-up grids instead cost more than the light saved: a
/// software rasteriser sets up triangles on one thread. Read again when a scene loads (a hot reload included) and
/// when a new bake is saved while watching (<see cref="Lockbox.Platform.Authoring.AuthorTools.BakesSaved"/>). A mesh that has moved since (in the file or while playing) is drawn live,
/// and the bake is reported stale once; a scene without a bake draws with live light throughout.
/// </summary>
internal sealed class BakedLight : IDisposable
{
    private readonly ContentRoot _content;
    private readonly Action<string> _log;
    private readonly Dictionary<MeshRenderer, Entry> _meshes = new();
    private readonly List<Mesh> _gpu = new();
    private readonly List<Texture2D> _lightmaps = new();
    private int _loadCount = -1, _bakesSaved;
    private string _scene = "";
    private bool _reportedMove;

    /// <summary>Baked vertex colours hold half the light, so that light up to twice white fits a byte.</summary>
    public const float Range = 2f;

    /// <summary>A baked mesh on the GPU in pieces, each with its box (our space) and, for a box, its lightmap.</summary>
    internal sealed class Entry(Matrix4x4 world, Piece[] pieces)
    {
        public readonly Matrix4x4 World = world;
        public readonly Piece[] Pieces = pieces;
    }

    internal readonly record struct Piece(Mesh Mesh, int Material, Vector3 Min, Vector3 Max, Texture2D? Lightmap);

    public BakedLight(ContentRoot content, Action<string> log)
    {
        _content = content;
        _log = log;
    }

    public LightProbeGrid? Probes { get; private set; }


    /// <summary>Follows the engine's scene: reads its bake after every load, and again when a new bake is saved.</summary>
    public void Refresh(Engine engine)
    {
        var scenes = engine.Scenes;
        int saved = engine.Authoring.BakesSaved;
        if (scenes.LoadCount == _loadCount && scenes.ActiveSceneName == _scene && saved == _bakesSaved) return;
        bool rebaked = saved != _bakesSaved && scenes.LoadCount == _loadCount;
        _bakesSaved = saved;
        _loadCount = scenes.LoadCount;
        _scene = scenes.ActiveSceneName;
        Clear();
        if (_scene.Length == 0) return;
        var bake = LightBake.Read(LightBake.FileFor(_content, _scene), out var problem);
        if (bake is null)
        {
            if (problem != "no bake") _log($"light bake of {_scene}: {problem}; drawn with live light");
            return;
        }
        Probes = bake.Probes;
        var byKey = new Dictionary<string, BakedMesh>(StringComparer.Ordinal);
        foreach (var m in bake.Meshes) byKey[m.Key] = m;
        var statics = StaticScene.Of(engine);
        var changed = new List<string>();
        foreach (var item in statics.Meshes)
        {
            if (!byKey.TryGetValue(item.Key, out var baked) || baked.Description != StaticScene.Describe(item)) { changed.Add(item.Key); continue; }
            if (BakeGeometry.Build(baked.Mesh, baked.World, _content) is not { } geometry || geometry.VertexCount != baked.Light.Length)
            {
                changed.Add(item.Key);
                continue;
            }
            _meshes[item.Renderer] = new Entry(item.World, Upload(geometry, baked.Light));
        }
        if (rebaked) _log($"light bake of {_scene} read again: {_meshes.Count} of {statics.Meshes.Count} static meshes baked");
        if (changed.Count > 0 || statics.Fingerprint() != bake.Fingerprint)
            _log($"light bake of {_scene} is stale ({(changed.Count > 0 ? string.Join(", ", changed.Take(3)) + (changed.Count > 3 ? ", ..." : "") : "static lights")} changed); " +
                 $"those meshes draw with live light; run --bake {_scene}");
    }

    /// <summary>The baked drawing of a renderer, when it has one and stands where it was baked.</summary>
    public Entry? For(MeshRenderer renderer, in Matrix4x4 world)
    {
        if (_meshes.Count == 0 || !_meshes.TryGetValue(renderer, out var e)) return null;
        if (Same(world, e.World)) return e;
        if (!_reportedMove)
        {
            _reportedMove = true;
            _log($"light bake of {_scene} is stale ({renderer.SceneObject.Path} moved); it draws with live light; run --bake {_scene}");
        }
        return null;
    }

    private static bool Same(in Matrix4x4 a, in Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }

    private Piece[] Upload(BakeMesh g, Vector3[] light)
    {
        if (g.Grids.Length > 0 && g.Parts.Length == 1) return [UploadLightmapped(g, light, g.Parts[0].Material)];
        var pieces = new List<Piece>();
        var corners = new List<int>();
        foreach (var part in g.Parts)
        {
            corners.Clear();
            for (int k = part.FirstIndex; k < part.FirstIndex + part.IndexCount; k++) corners.Add(g.Indices[k]);
            for (int at = 0; at < corners.Count; at += MaxCorners)
                pieces.Add(Upload(g, light, corners, at, Math.Min(MaxCorners, corners.Count - at), part.Material));
        }
        return [.. pieces];
    }

    // Each face's tile has a border of one texel copied from its edge, so that filtering never reaches a neighbour.
    private unsafe Piece UploadLightmapped(BakeMesh g, Vector3[] light, int material)
    {
        int width = 0, height = 0;
        foreach (var grid in g.Grids) { width += grid.Cells + 3; height = Math.Max(height, grid.Rows + 3); }
        var pixels = new byte[width * height * 3];
        int faces = g.Grids.Length;
        var mesh = new Mesh { VertexCount = faces * 4, TriangleCount = faces * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(faces * 4 * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(faces * 4 * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(faces * 4 * 2 * sizeof(float)));
        mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(faces * 4 * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(faces * 6 * sizeof(ushort)));
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        int x0 = 0;
        for (int f = 0; f < faces; f++)
        {
            var grid = g.Grids[f];
            int cols = grid.Cells + 1, rows = grid.Rows + 1;
            for (int ty = 0; ty < rows + 2; ty++)
                for (int tx = 0; tx < cols + 2; tx++)
                {
                    int i = Math.Clamp(tx - 1, 0, cols - 1), j = Math.Clamp(ty - 1, 0, rows - 1);
                    var l = light[grid.FirstVertex + j * cols + i] / Range;
                    int o = (ty * width + x0 + tx) * 3;
                    pixels[o] = Byte(l.X); pixels[o + 1] = Byte(l.Y); pixels[o + 2] = Byte(l.Z);
                }
            var (a, b, c, d) = grid.Corners;
            int[] corner = [a, b, c, d];
            (int I, int J)[] at = [(0, 0), (grid.Cells, 0), (grid.Cells, grid.Rows), (0, grid.Rows)];
            for (int k = 0; k < 4; k++)
            {
                int v = corner[k], m = f * 4 + k;
                min = Vector3.Min(min, g.Positions[v]); max = Vector3.Max(max, g.Positions[v]);
                var pos = Space.Point(g.Positions[v]);
                var nrm = Space.Direction(g.Normals[v]);
                mesh.Vertices[m * 3] = pos.X; mesh.Vertices[m * 3 + 1] = pos.Y; mesh.Vertices[m * 3 + 2] = pos.Z;
                mesh.Normals[m * 3] = nrm.X; mesh.Normals[m * 3 + 1] = nrm.Y; mesh.Normals[m * 3 + 2] = nrm.Z;
                mesh.TexCoords[m * 2] = g.Uvs[v].X; mesh.TexCoords[m * 2 + 1] = g.Uvs[v].Y;
                // The centre of the grid vertex's texel.
                mesh.TexCoords2[m * 2] = (x0 + 1 + at[k].I + 0.5f) / width;
                mesh.TexCoords2[m * 2 + 1] = (1 + at[k].J + 0.5f) / height;
            }
            int q = f * 6, first = f * 4;
            mesh.Indices[q] = (ushort)first; mesh.Indices[q + 1] = (ushort)(first + 1); mesh.Indices[q + 2] = (ushort)(first + 2);
            mesh.Indices[q + 3] = (ushort)first; mesh.Indices[q + 4] = (ushort)(first + 2); mesh.Indices[q + 5] = (ushort)(first + 3);
            x0 += cols + 2;
        }
        Raylib.UploadMesh(ref mesh, false);
        _gpu.Add(mesh);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _lightmaps.Add(texture);
        return new Piece(mesh, material, min, max, texture);
    }

    // raylib's indices are 16-bit: a piece holds at most this many triangle corners (and so vertices).
    private const int MaxCorners = 65535 / 3 * 3;

    private unsafe Piece Upload(BakeMesh g, Vector3[] light, List<int> corners, int from, int count, int material)
    {
        var local = new Dictionary<int, ushort>();
        var order = new List<int>();
        for (int i = from; i < from + count; i++)
            if (!local.ContainsKey(corners[i])) { local[corners[i]] = (ushort)order.Count; order.Add(corners[i]); }
        int n = order.Count;
        var mesh = new Mesh { VertexCount = n, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int k = 0; k < n; k++)
        {
            int v = order[k];
            min = Vector3.Min(min, g.Positions[v]); max = Vector3.Max(max, g.Positions[v]);
            var pos = Space.Point(g.Positions[v]);
            var nrm = Space.Direction(g.Normals[v]);
            mesh.Vertices[k * 3] = pos.X; mesh.Vertices[k * 3 + 1] = pos.Y; mesh.Vertices[k * 3 + 2] = pos.Z;
            mesh.Normals[k * 3] = nrm.X; mesh.Normals[k * 3 + 1] = nrm.Y; mesh.Normals[k * 3 + 2] = nrm.Z;
            mesh.TexCoords[k * 2] = g.Uvs[v].X; mesh.TexCoords[k * 2 + 1] = g.Uvs[v].Y;
            var l = light[v] / Range;
            mesh.Colors[k * 4] = Byte(l.X); mesh.Colors[k * 4 + 1] = Byte(l.Y); mesh.Colors[k * 4 + 2] = Byte(l.Z); mesh.Colors[k * 4 + 3] = 255;
        }
        for (int i = 0; i < count; i++) mesh.Indices[i] = local[corners[from + i]];
        Raylib.UploadMesh(ref mesh, false);
        _gpu.Add(mesh);
        return new Piece(mesh, material, min, max, null);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private void Clear()
    {
        foreach (var m in _gpu) Raylib.UnloadMesh(m);
        _gpu.Clear();
        foreach (var t in _lightmaps) Raylib.UnloadTexture(t);
        _lightmaps.Clear();
        _meshes.Clear();
        Probes = null;
        _reportedMove = false;
    }

    public void Dispose() => Clear();
}
