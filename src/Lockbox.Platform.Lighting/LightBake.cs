using System.IO.Compression;
using System.Numerics;
using System.Text;
using Lockbox.Platform.Content;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// A scene's baked light, kept beside the scene as scenes/NAME.bake (committed, so that a fresh copy of the game
/// draws it without baking): the fingerprint of what it was baked from (<see cref="StaticScene.Fingerprint"/>), the
/// static meshes' light per vertex, and the light probes. Written with <see cref="Write"/>, read with <see cref="Read"/>.
/// </summary>
public sealed class LightBake(string fingerprint, IReadOnlyList<BakedMesh> meshes, LightProbeGrid probes)
{
    public const string Suffix = ".bake";
    private const string Magic = "lockbox-bake-1";

    public string Fingerprint { get; } = fingerprint;
    public IReadOnlyList<BakedMesh> Meshes { get; } = meshes;
    public LightProbeGrid Probes { get; } = probes;

    /// <summary>Where the bake of <paramref name="scene"/> lives in a content folder.</summary>
    public static string FileFor(ContentRoot content, string scene) => Path.Combine(content.Scenes, scene + Suffix);

    public void Write(string path)
    {
        var temp = path + ".tmp";
        using (var file = File.Create(temp))
        using (var zip = new GZipStream(file, CompressionLevel.SmallestSize))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write(Fingerprint);
            w.Write(Probes.Origin.X); w.Write(Probes.Origin.Y); w.Write(Probes.Origin.Z);
            w.Write(Probes.Spacing);
            w.Write(Probes.CountX); w.Write(Probes.CountY); w.Write(Probes.CountZ);
            foreach (var v in Probes.Values) Write(w, v);
            w.Write(Meshes.Count);
            foreach (var m in Meshes)
            {
                w.Write(m.Key); w.Write(m.Mesh); w.Write(m.Description);
                for (int r = 0; r < 4; r++)
                    for (int c = 0; c < 4; c++) w.Write(m.World[r, c]);
                w.Write(m.Light.Length);
                foreach (var v in m.Light) Write(w, v);
            }
        }
        // Replaced in one step, so a running game watching the folder never reads half a file.
        File.Move(temp, path, overwrite: true);
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write((Half)v.X); w.Write((Half)v.Y); w.Write((Half)v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new((float)r.ReadHalf(), (float)r.ReadHalf(), (float)r.ReadHalf());

    /// <summary>The bake in <paramref name="path"/>, or null with the reason when it is missing or unreadable.</summary>
    public static LightBake? Read(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) { problem = "no bake"; return null; }
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            if (r.ReadString() != Magic) { problem = "not a bake of this version"; return null; }
            var fingerprint = r.ReadString();
            var origin = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            float spacing = r.ReadSingle();
            int nx = r.ReadInt32(), ny = r.ReadInt32(), nz = r.ReadInt32();
            if (nx is < 1 or > 256 || ny is < 1 or > 256 || nz is < 1 or > 256) { problem = "damaged probe grid"; return null; }
            var values = new Vector3[nx * ny * nz];
            for (int i = 0; i < values.Length; i++) values[i] = ReadVector(r);
            int count = r.ReadInt32();
            if (count is < 0 or > 1_000_000) { problem = "damaged mesh list"; return null; }
            var meshes = new List<BakedMesh>(count);
            for (int i = 0; i < count; i++)
            {
                string key = r.ReadString(), mesh = r.ReadString(), description = r.ReadString();
                var world = new Matrix4x4();
                for (int row = 0; row < 4; row++)
                    for (int c = 0; c < 4; c++) world[row, c] = r.ReadSingle();
                int n = r.ReadInt32();
                if (n is < 0 or > 10_000_000) { problem = "damaged mesh"; return null; }
                var light = new Vector3[n];
                for (int k = 0; k < n; k++) light[k] = ReadVector(r);
                meshes.Add(new BakedMesh(key, mesh, description, world, light));
            }
            return new LightBake(fingerprint, meshes, new LightProbeGrid(origin, spacing, nx, ny, nz, values));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or FormatException)
        {
            problem = $"unreadable ({e.Message})";
            return null;
        }
    }
}
