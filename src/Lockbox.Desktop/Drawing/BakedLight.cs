using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Lighting;
using Lockbox.Platform.Rendering;
using Raylib_cs;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// The running scene's light bake on the GPU: for each static mesh baked for where it stands now, its triangles in
/// world space with the baked light as vertex colours; and the light probes for everything else. Read again when
/// a scene loads (a hot reload included). A mesh that has moved since (in the file or while playing) is drawn live,
/// and the bake is reported stale once; a scene without a bake draws with live light throughout.
/// </summary>
internal sealed class BakedLight : IDisposable
{
    private readonly string _content;
    private readonly Action<string> _log;
    private readonly Dictionary<MeshRenderer, Entry> _meshes = new();
    private readonly List<Mesh> _gpu = new();
    private int _loadCount = -1;
    private string _scene = "";
    private bool _reportedMove;

    /// <summary>Baked vertex colours hold half the light, so that light up to twice white fits a byte.</summary>
    public const float Range = 2f;

    /// <summary>A baked mesh on the GPU, in pieces of at most <see cref="Piece"/> metres a side, each with its box (our space).</summary>
    internal sealed class Entry(Matrix4x4 world, Piece[] pieces)
    {
        public readonly Matrix4x4 World = world;
        public readonly Piece[] Pieces = pieces;
    }

    internal readonly record struct Piece(Mesh Mesh, int Material, Vector3 Min, Vector3 Max);

    // A live light (the player's bag lamp) adds per pixel only to the pieces it reaches, not to the whole floor.
    private const float PieceSize = 2f;

    public BakedLight(string contentDirectory, Action<string> log)
    {
        _content = contentDirectory;
        _log = log;
    }

    public LightProbeGrid? Probes { get; private set; }

    /// <summary>Whether some static mesh or light differs from what the bake was made from.</summary>
    public bool Stale { get; private set; }

    /// <summary>Follows the engine's scene: reads its bake after every load.</summary>
    public void Refresh(Engine engine)
    {
        var scenes = engine.Scenes;
        if (scenes.LoadCount == _loadCount && scenes.ActiveSceneName == _scene) return;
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
        Stale = changed.Count > 0 || statics.Fingerprint() != bake.Fingerprint;
        if (Stale)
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
            Stale = true;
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

    // One GPU mesh per material run and piece, unindexed (raylib's indices are 16-bit), in raylib's mirrored axes.
    private Piece[] Upload(BakeMesh g, Vector3[] light)
    {
        var pieces = new List<Piece>();
        var buckets = new Dictionary<(int, int, int), List<int>>();
        foreach (var part in g.Parts)
        {
            buckets.Clear();
            for (int k = part.FirstIndex; k < part.FirstIndex + part.IndexCount; k += 3)
            {
                var c = (g.Positions[g.Indices[k]] + g.Positions[g.Indices[k + 1]] + g.Positions[g.Indices[k + 2]]) / (3 * PieceSize);
                var key = ((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
                if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<int>();
                list.Add(k);
            }
            foreach (var tris in buckets.Values) pieces.Add(Upload(g, light, tris, part.Material));
        }
        return [.. pieces];
    }

    private unsafe Piece Upload(BakeMesh g, Vector3[] light, List<int> triangles, int material)
    {
        int n = triangles.Count * 3;
        var mesh = new Mesh { VertexCount = n, TriangleCount = n / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        int k = 0;
        foreach (int first in triangles)
            for (int j = 0; j < 3; j++, k++)
            {
                int v = g.Indices[first + j];
                min = Vector3.Min(min, g.Positions[v]); max = Vector3.Max(max, g.Positions[v]);
                var pos = Space.Point(g.Positions[v]);
                var nrm = Space.Direction(g.Normals[v]);
                mesh.Vertices[k * 3] = pos.X; mesh.Vertices[k * 3 + 1] = pos.Y; mesh.Vertices[k * 3 + 2] = pos.Z;
                mesh.Normals[k * 3] = nrm.X; mesh.Normals[k * 3 + 1] = nrm.Y; mesh.Normals[k * 3 + 2] = nrm.Z;
                mesh.TexCoords[k * 2] = g.Uvs[v].X; mesh.TexCoords[k * 2 + 1] = g.Uvs[v].Y;
                var l = light[v] / Range;
                mesh.Colors[k * 4] = Byte(l.X); mesh.Colors[k * 4 + 1] = Byte(l.Y); mesh.Colors[k * 4 + 2] = Byte(l.Z); mesh.Colors[k * 4 + 3] = 255;
            }
        Raylib.UploadMesh(ref mesh, false);
        _gpu.Add(mesh);
        return new Piece(mesh, material, min, max);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private void Clear()
    {
        foreach (var m in _gpu) Raylib.UnloadMesh(m);
        _gpu.Clear();
        _meshes.Clear();
        Probes = null;
        Stale = false;
        _reportedMove = false;
    }

    public void Dispose() => Clear();
}
