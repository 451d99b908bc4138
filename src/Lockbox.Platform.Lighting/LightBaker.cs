using System.Numerics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// Bakes a scene's light on the CPU over a BVH of its static meshes, on every core: per vertex the direct light of
/// each static light (the same falloff and cone as the per-pixel shader, shadows softened by sampling the lamp as a
/// small ball), the ambient light darkened by what lies near in the hemisphere (ambient occlusion), and one bounce
/// (the direct light of the surfaces the hemisphere sees, in their colour); then light probes over the room.
/// Repeatable: every vertex draws its samples from a generator seeded by its own index.
/// </summary>
public sealed class LightBaker
{
    /// <summary>Radius of the ball a point or spot light is sampled over: the softness of its shadows.</summary>
    public float LampRadius { get; init; } = 0.12f;
    public int ShadowSamples { get; init; } = 32;
    public int HemisphereSamples { get; init; } = 256;
    /// <summary>How near a surface must be to hide ambient light; farther ones leave it.</summary>
    public float OcclusionDistance { get; init; } = 0.8f;
    public float ProbeSpacing { get; init; } = 1f;

    private readonly Func<string, Vector3?> _textureAverage;
    private readonly ContentRoot? _content;

    /// <param name="content">The content folder (model files, textures).</param>
    /// <param name="textureAverage">The mean colour of a texture file (full path), or null when it cannot be read.</param>
    public LightBaker(ContentRoot? content, Func<string, Vector3?> textureAverage)
    {
        _content = content;
        _textureAverage = textureAverage;
    }

    // Ignore: the triangles of the static meshes the lamp stands inside (a glow inside a stove), which would hide it entirely.
    private readonly record struct LightSample(LightType Type, Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float SpotCos, bool[]? Ignore);

    private readonly Dictionary<string, Vector3> _averages = new(StringComparer.Ordinal);

    public LightBake Bake(StaticScene scene)
    {
        // Geometry, one list of triangles over all meshes, each with the albedo of its surface.
        var meshes = new List<BakeMesh>();
        var items = new List<StaticScene.Item>();
        foreach (var item in scene.Meshes)
            if (BakeGeometry.Build(item.Renderer.mesh, item.World, _content) is { } m) { meshes.Add(m); items.Add(item); }
        int vertexCount = 0;
        var firstVertex = new int[meshes.Count];
        for (int i = 0; i < meshes.Count; i++) { firstVertex[i] = vertexCount; vertexCount += meshes[i].VertexCount; }
        var pos = new Vector3[vertexCount];
        var nrm = new Vector3[vertexCount];
        var tris = new List<(Vector3, Vector3, Vector3)>();
        var triVerts = new List<(int A, int B, int C)>();
        var triAlbedo = new List<Vector3>();
        var owner = new int[vertexCount];
        var triOwner = new List<int>();
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            Array.Copy(m.Positions, 0, pos, firstVertex[i], m.VertexCount);
            Array.Copy(m.Normals, 0, nrm, firstVertex[i], m.VertexCount);
            Array.Fill(owner, i, firstVertex[i], m.VertexCount);
            var obj = MeshRenderer.IsPrimitive(items[i].Renderer.mesh) ? null : ObjFile.Read(Path.GetFullPath(_content!.PathOf(items[i].Renderer.mesh)));
            foreach (var part in m.Parts)
            {
                var albedo = Albedo(items[i].Renderer, part.Material, obj);
                for (int k = part.FirstIndex; k < part.FirstIndex + part.IndexCount; k += 3)
                {
                    int a = firstVertex[i] + m.Indices[k], b = firstVertex[i] + m.Indices[k + 1], c = firstVertex[i] + m.Indices[k + 2];
                    tris.Add((pos[a], pos[b], pos[c]));
                    triVerts.Add((a, b, c));
                    triAlbedo.Add(albedo);
                    triOwner.Add(i);
                }
            }
        }
        var g = new Geometry(new Bvh(tris), [.. triVerts], [.. triVerts.ConvertAll(t => Vector3.Normalize(nrm[t.A] + nrm[t.B] + nrm[t.C] + new Vector3(0, 1e-7f, 0)))], [.. triAlbedo]);
        var lights = new List<LightSample>();
        foreach (var l in scene.Lights)
            lights.Add(new LightSample(l.type, l.Transform.Position, Vector3.Normalize(l.Transform.Forward),
                new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity, l.range, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f),
                Enclosing(l.Transform.Position, meshes, triOwner)));
        var ambient = new Vector3(scene.Ambient.R, scene.Ambient.G, scene.Ambient.B);

        // Pass 1: direct light at every vertex.
        var direct = new Vector3[vertexCount];
        Parallel.For(0, vertexCount, v =>
        {
            var rng = new Random32((uint)v * 2654435761u + 1);
            direct[v] = Direct(g.Bvh, lights, pos[v], nrm[v], ref rng);
        });

        // Pass 2: ambient less occlusion, and one bounce off what the hemisphere sees.
        var total = new Vector3[vertexCount];
        var buried = new bool[vertexCount];
        Parallel.For(0, vertexCount, v =>
        {
            var rng = new Random32((uint)v * 2246822519u + 7);
            var (open, bounce, inside) = Gather(g, direct, pos[v], nrm[v], hemisphere: true, ref rng);
            buried[v] = inside;
            total[v] = direct[v] + ambient * open + bounce;
        });
        FillBuried(meshes, firstVertex, total, buried);

        var baked = new List<BakedMesh>(meshes.Count);
        for (int i = 0; i < meshes.Count; i++)
            baked.Add(new BakedMesh(items[i].Key, items[i].Renderer.mesh, StaticScene.Describe(items[i]), items[i].World,
                total.AsSpan(firstVertex[i], meshes[i].VertexCount).ToArray()));
        return new LightBake(scene.Fingerprint(), baked, Probes(g, direct, pos, ambient));
    }

    private LightProbeGrid Probes(Geometry g, Vector3[] direct, Vector3[] pos, Vector3 ambient)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in pos) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        if (pos.Length == 0) { min = max = Vector3.Zero; }
        float spacing = ProbeSpacing;
        var size = max - min;
        // At most 32 probes along an axis: a big outdoor scene gets coarser probes, not a huge grid.
        spacing = Math.Max(spacing, Math.Max(size.X, Math.Max(size.Y, size.Z)) / 31f);
        int nx = (int)(size.X / spacing) + 1, ny = (int)(size.Y / spacing) + 1, nz = (int)(size.Z / spacing) + 1;
        var origin = min + (size - new Vector3(nx - 1, ny - 1, nz - 1) * spacing) * 0.5f;
        var grid = new LightProbeGrid(origin, spacing, nx, ny, nz, new Vector3[nx * ny * nz]);
        var inside = new bool[grid.Values.Length];
        Parallel.For(0, grid.Values.Length, i =>
        {
            int x = i % nx, y = i / nx % ny, z = i / (nx * ny);
            var rng = new Random32((uint)i * 3266489917u + 3);
            var (open, bounce, buried) = Gather(g, direct, grid.Position(x, y, z), Vector3.UnitY, hemisphere: false, ref rng);
            grid.Values[i] = ambient * open + bounce;
            inside[i] = buried;
        });
        // A probe inside a wall or a cupboard takes the mean of the free ones, so an object that strays near it is not black.
        var sum = Vector3.Zero; int free = 0;
        for (int i = 0; i < inside.Length; i++) if (!inside[i]) { sum += grid.Values[i]; free++; }
        var mean = free > 0 ? sum / free : ambient;
        for (int i = 0; i < inside.Length; i++) if (inside[i]) grid.Values[i] = mean;
        return grid;
    }

    private Vector3 Albedo(MeshRenderer r, int material, ObjFile? obj)
    {
        // As the drawing does: a material slot's colour and texture, else the renderer's colour times the model file's.
        int slot = obj is null ? 0 : Math.Min(material, r.MaterialCount - 1);
        if (r.PeekMaterial(slot) is { } mat)
        {
            var c = new Vector3(mat.color.R, mat.color.G, mat.color.B);
            return mat.texture.Length > 0 && _content is not null ? c * Average(TexturePath(mat.texture)) : c;
        }
        var own = new Vector3(r.color.R, r.color.G, r.color.B);
        if (obj is null || (uint)material >= (uint)obj.Materials.Count) return own;
        var (kd, tex) = obj.Materials[material];
        return own * kd * (tex is null ? Vector3.One : Average(tex));
    }

    private string TexturePath(string name)
    {
        var path = _content!.PathOf(name.Contains('/') ? name : Path.Combine(ContentRoot.TexturesFolder, name));
        return !Path.HasExtension(path) && File.Exists(path + ".png") ? path + ".png" : path;
    }

    private Vector3 Average(string path)
    {
        if (_averages.TryGetValue(path, out var a)) return a;
        a = _textureAverage(path) ?? new Vector3(0.6f);
        _averages[path] = a;
        return a;
    }

    private Vector3 Direct(Bvh bvh, List<LightSample> lights, Vector3 p, Vector3 n, ref Random32 rng)
    {
        var sum = Vector3.Zero;
        var origin = p + n * 2e-3f;
        foreach (var l in lights)
        {
            if (l.Type == LightType.Directional)
            {
                var toward = -l.Direction;
                float diffuse = Vector3.Dot(n, toward);
                if (diffuse <= 0) continue;
                int seen = 0;
                for (int s = 0; s < ShadowSamples; s++)
                {
                    var d = Vector3.Normalize(toward + rng.InBall() * 0.03f);
                    if (!bvh.Blocked(origin, d, 1000f, l.Ignore)) seen++;
                }
                sum += l.Color * diffuse * seen / ShadowSamples;
                continue;
            }
            var to = l.Position - p;
            float dist = to.Length();
            float f = Math.Clamp(1f - dist / Math.Max(l.Range, 1e-4f), 0f, 1f);
            if (f <= 0) continue;
            var dir = to / Math.Max(dist, 1e-4f);
            float att = f * f;
            if (l.Type == LightType.Spot)
            {
                float c = Vector3.Dot(-dir, l.Direction);
                att *= SmoothStep(l.SpotCos, l.SpotCos + (1 - l.SpotCos) * 0.2f, c);
            }
            float diff = Vector3.Dot(n, dir);
            if (diff <= 0 || att <= 0) continue;
            int visible = 0;
            for (int s = 0; s < ShadowSamples; s++)
            {
                var target = l.Position + rng.InBall() * LampRadius;
                var d = target - origin;
                float len = d.Length();
                // The lamp's own shade or bulb must not shadow it: the ray stops a lamp radius short.
                if (len <= LampRadius || !bvh.Blocked(origin, d / len, len - LampRadius, l.Ignore)) visible++;
            }
            sum += l.Color * diff * att * visible / ShadowSamples;
        }
        return sum;
    }

    private (float Open, Vector3 Bounce, bool Inside) Gather(Geometry g, Vector3[] direct, Vector3 p, Vector3 n, bool hemisphere, ref Random32 rng)
    {
        int samples = hemisphere ? HemisphereSamples : HemisphereSamples * 2;
        float hidden = 0;
        int backs = 0;
        var bounce = Vector3.Zero;
        var origin = hemisphere ? p + n * 2e-3f : p;
        for (int s = 0; s < samples; s++)
        {
            var d = hemisphere ? rng.CosineAround(n) : rng.OnSphere();
            int tri = g.Bvh.Nearest(origin, d, 100f, out float t, out float u, out float v);
            if (tri < 0) continue;
            if (t < OcclusionDistance) hidden += 1f - t / OcclusionDistance;
            // Seeing the inside of a surface means the point itself is inside something.
            if (Vector3.Dot(d, g.Normals[tri]) > 0) { backs++; continue; }
            var (a, b, c) = g.Vertices[tri];
            var e = direct[a] * (1 - u - v) + direct[b] * u + direct[c] * v;
            bounce += e * g.Albedo[tri];
        }
        return (1f - hidden / samples, bounce / samples, backs > samples * 0.35f);
    }

    /// <summary>The triangles of the meshes whose box holds <paramref name="lamp"/>, or null when there are none.</summary>
    private static bool[]? Enclosing(Vector3 lamp, List<BakeMesh> meshes, List<int> triOwner)
    {
        var inside = new bool[meshes.Count];
        bool any = false;
        for (int m = 0; m < meshes.Count; m++)
        {
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var p in meshes[m].Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            any |= inside[m] = lamp == Vector3.Clamp(lamp, min, max);
        }
        if (!any) return null;
        var ignore = new bool[triOwner.Count];
        for (int t = 0; t < ignore.Length; t++) ignore[t] = inside[triOwner[t]];
        return ignore;
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / Math.Max(e1 - e0, 1e-6f), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Vertices inside other geometry (a floor running under a wall) see only the inside of it and come out black;
    /// they take the mean of their free neighbours, a ring at a time, so that the edge of the visible surface
    /// keeps its own light.
    /// </summary>
    private static void FillBuried(List<BakeMesh> meshes, int[] firstVertex, Vector3[] light, bool[] buried)
    {
        for (int m = 0; m < meshes.Count; m++)
        {
            var mesh = meshes[m];
            int o = firstVertex[m];
            for (int round = 0; round < 64; round++)
            {
                var sum = new Vector3[mesh.VertexCount];
                var count = new int[mesh.VertexCount];
                bool any = false;
                for (int k = 0; k < mesh.Indices.Length; k += 3)
                    for (int j = 0; j < 3; j++)
                    {
                        int v = mesh.Indices[k + j];
                        if (!buried[o + v]) continue;
                        for (int q = 1; q < 3; q++)
                        {
                            int w = mesh.Indices[k + (j + q) % 3];
                            if (buried[o + w]) continue;
                            sum[v] += light[o + w];
                            count[v]++;
                        }
                    }
                for (int v = 0; v < mesh.VertexCount; v++)
                {
                    if (!buried[o + v]) continue;
                    if (count[v] == 0) { any = true; continue; }
                    light[o + v] = sum[v] / count[v];
                    buried[o + v] = false;
                }
                if (!any) break;
            }
        }
    }

    /// <summary>The triangles of the static meshes: the BVH and, per triangle, its vertices, facing and albedo.</summary>
    private sealed record Geometry(Bvh Bvh, (int A, int B, int C)[] Vertices, Vector3[] Normals, Vector3[] Albedo);
}
