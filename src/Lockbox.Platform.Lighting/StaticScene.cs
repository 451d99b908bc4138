using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// What a scene's bake depends on, read from the running world: its static meshes (that can be baked) with a key
/// each (the object's path, "@n" for a repeated one), its static lights and the ambient light; and a fingerprint of
/// all of it, so that a bake can tell when the scene has changed since.
/// </summary>
public sealed class StaticScene
{
    public readonly record struct Item(string Key, MeshRenderer Renderer, Matrix4x4 World);

    public List<Item> Meshes { get; } = new();
    public List<Light> Lights { get; } = new();
    public Color Ambient { get; private set; }

    public static StaticScene Of(Engine engine)
    {
        var s = new StaticScene { Ambient = engine.Rendering.AmbientLight };
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in engine.Rendering.Renderers)
        {
            if (r is not MeshRenderer { isStatic: true } mr || !BakeGeometry.CanBake(mr.mesh)) continue;
            var path = mr.SceneObject.Path;
            int n = seen.TryGetValue(path, out var k) ? k + 1 : 0;
            seen[path] = n;
            s.Meshes.Add(new Item(n == 0 ? path : $"{path}@{n}", mr, mr.Transform.LocalToWorld));
        }
        foreach (var l in engine.Rendering.Lights)
            if (l.isStatic && l.intensity > 0) s.Lights.Add(l);
        return s;
    }

    /// <summary>What one mesh's baked light depends on of its own: mesh, place and surface.</summary>
    public static string Describe(Item item)
    {
        var b = new StringBuilder();
        b.Append(item.Key).Append('|').Append(item.Renderer.mesh).Append('|');
        Matrix(b, item.World);
        b.Append('|').Append(Surface(item.Renderer));
        return b.ToString();
    }

    /// <summary>A hash of every static mesh, static light and the ambient light: equal fingerprints, equal bakes.</summary>
    public string Fingerprint()
    {
        var b = new StringBuilder("v1\n");
        foreach (var m in Meshes) b.Append(Describe(m)).Append('\n');
        foreach (var l in Lights)
        {
            var t = l.Transform;
            b.Append(CultureInfo.InvariantCulture, $"light|{l.type}|{l.color}|{l.intensity:R}|{l.range:R}|{l.spotAngle:R}|");
            Vector(b, t.Position); Vector(b, t.Forward);
            b.Append('\n');
        }
        b.Append(CultureInfo.InvariantCulture, $"ambient|{Ambient}");
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(b.ToString())))[..32];
    }

    private static string Surface(MeshRenderer r)
    {
        var b = new StringBuilder(r.color.ToString());
        for (int i = 0; i < r.MaterialCount; i++)
            if (r.PeekMaterial(i) is { } m) b.Append(';').Append(m.color.ToString()).Append(',').Append(m.texture);
        return b.ToString();
    }

    // Rounded to a tenth of a millimetre, so that reading the same scene twice gives the same text.
    private static void Matrix(StringBuilder b, Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                b.Append(CultureInfo.InvariantCulture, $"{MathF.Round(m[r, c], 4):0.####},");
    }

    private static void Vector(StringBuilder b, Vector3 v) =>
        b.Append(CultureInfo.InvariantCulture, $"{MathF.Round(v.X, 4):0.####},{MathF.Round(v.Y, 4):0.####},{MathF.Round(v.Z, 4):0.####};");
}
