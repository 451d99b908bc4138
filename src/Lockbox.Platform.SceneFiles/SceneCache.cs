using System.Security.Cryptography;
using System.Text;

namespace Lockbox.Platform.Content;

/// <summary>
/// Checked scenes kept in compiled form in a folder (the profile's cache folder), so a later load of an unchanged
/// scene skips reading and checking its text. An entry records every file the scene was built from (the scene, each
/// prefab and material read, each asset path looked up, the project's settings) with its hash, the engine's version
/// and the build of each assembly whose types it names; it is used only when all of them still match and its own
/// checksum holds. Anything else (a changed file, a different engine or game build, a damaged or foreign entry) is a
/// miss: the scene is read from its text again and the entry written afresh. Entries are written to a temporary file
/// and renamed into place, so games sharing the folder only ever see whole entries.
/// </summary>
public sealed class SceneCache
{
    private const string Suffix = ".scene.bin";

    /// <param name="directory">The folder of the entries; made when the first entry is written.</param>
    /// <param name="engineVersion">The engine build the entries belong to (<see cref="CurrentEngineVersion"/> by default).</param>
    public SceneCache(string directory, string? engineVersion = null)
    {
        Directory = Path.GetFullPath(directory);
        EngineVersion = engineVersion ?? CurrentEngineVersion;
    }

    public string Directory { get; }
    public string EngineVersion { get; }

    /// <summary>This engine build: its version and the identity of its compiled code, which changes with any change of it.</summary>
    public static string CurrentEngineVersion { get; } =
        $"{typeof(Engine).Assembly.GetName().Version}/{typeof(Engine).Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>What the last <see cref="Prepare"/> did, for tests and benchmarks.</summary>
    public SceneCacheOutcome LastOutcome { get; private set; }

    /// <summary>The file of a scene's entry.</summary>
    public string EntryPath(string scene)
    {
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(scene)), 0, 8);
        var safe = new StringBuilder();
        foreach (var c in scene) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return Path.Combine(Directory, $"{safe}-{key}{Suffix}");
    }

    internal ScenePlan Prepare(string scene, string file, byte[] text, IContentSource source, Action<float>? progress)
    {
        var sceneHash = SHA256.HashData(text);
        var project = ProjectFingerprint(source.Project);
        var path = EntryPath(scene);
        byte[]? entry = null;
        try
        {
            if (File.Exists(path)) entry = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (entry is not null)
        {
            ScenePlan? cached = null;
            try { cached = CompiledScene.Read(entry, scene, EngineVersion, project, sceneHash, source); }
            // A damaged entry is no entry: whatever it holds, the scene is read from its text.
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or FormatException
                                          or InvalidCastException or IndexOutOfRangeException or OverflowException
                                          or TypeLoadException or MissingMemberException or System.Reflection.TargetInvocationException
                                          or NotSupportedException or IOException or SceneLoadException)
            { }
            if (cached is not null)
            {
                LastOutcome = SceneCacheOutcome.Hit;
                progress?.Invoke(1f);
                return cached;
            }
        }
        var recording = new RecordingSource(source);
        var plan = SceneCompiler.Compile(scene, file, text, recording, progress);
        LastOutcome = Store(path, CompiledScene.Write(plan, scene, EngineVersion, project, sceneHash, recording.Inputs))
            ? SceneCacheOutcome.Stored : SceneCacheOutcome.NotStored;
        return plan;
    }

    private static bool Store(string path, byte[]? entry)
    {
        if (entry is null) return false;
        var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, entry);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>What of the project's settings a scene's check reads: layers, tags and limits.</summary>
    private static string ProjectFingerprint(ProjectSettings p)
    {
        var sb = new StringBuilder();
        foreach (var (n, name) in p.Layers.OrderBy(l => l.Key)) sb.Append(n).Append('=').Append(name).Append(';');
        sb.Append('|');
        if (p.Tags is null) sb.Append('*');
        else foreach (var t in p.Tags.Order(StringComparer.Ordinal)) sb.Append(t).Append(';');
        return sb.Append('|').Append(p.MaxNesting).Append('|').Append(p.MaxObjects).ToString();
    }

    /// <summary>A content source that notes each prefab and asset read and each asset path looked up.</summary>
    private sealed class RecordingSource(IContentSource inner) : IContentSource
    {
        public readonly List<CompiledScene.Input> Inputs = new();
        private AssetFiles? _assets;

        public ProjectSettings Project => inner.Project;
        public AssetFiles? Assets => _assets ??= inner.Assets is { } a ? new RecordingAssets(a, Inputs) : null;

        public (string File, byte[] Text)? ReadPrefab(string name)
        {
            var found = inner.ReadPrefab(name);
            Inputs.Add(CompiledScene.Input.Prefab(name, found?.Text));
            return found;
        }

        public byte[]? ReadAsset(string path)
        {
            var found = inner.ReadAsset(path);
            Inputs.Add(CompiledScene.Input.Asset(path, found));
            return found;
        }
    }

    private sealed class RecordingAssets(AssetFiles inner, List<CompiledScene.Input> inputs) : AssetFiles
    {
        // A scene names the same few files many times; each is noted once.
        private readonly HashSet<(string, string)> _seen = new();

        public override bool TryResolve(string folder, string path, out string resolved)
        {
            bool found = inner.TryResolve(folder, path, out resolved);
            if (_seen.Add((folder, path))) inputs.Add(CompiledScene.Input.Lookup(folder, path, found, resolved));
            return found;
        }
    }
}
