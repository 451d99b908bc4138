using System.Text;

namespace Lockbox.Platform.Content;

/// <summary>Scenes and prefabs given as texts (tests, tools); asset paths are checked only against a given list.</summary>
public sealed class StringSceneCatalog(ProjectSettings? project = null) : IProjectCatalog, IContentSource
{
    private readonly Dictionary<string, string> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _assetTexts = new(StringComparer.Ordinal);

    public ProjectSettings Project { get; } = project ?? ProjectSettings.Default;

    /// <summary>Asset files scenes may name; null checks no asset paths.</summary>
    public AssetFiles? Assets { get; set; }

    public StringSceneCatalog Add(string name, string json)
    {
        _scenes[name] = json;
        return this;
    }

    public StringSceneCatalog AddPrefab(string name, string json)
    {
        _prefabs[name] = json;
        return this;
    }

    /// <summary>Lets scenes name these files, given relative to content/ ("sounds/click.ogg"); others are problems.</summary>
    public StringSceneCatalog WithAssets(params string[] paths)
    {
        Assets = AssetFiles.FromList(paths);
        return this;
    }

    /// <summary>The text of an asset file that loading reads (a material), by its path relative to content/.</summary>
    public StringSceneCatalog AddAsset(string path, string text)
    {
        _assetTexts[path] = text;
        return this;
    }

    public IReadOnlyCollection<string> Names => _scenes.Keys;
    public bool Contains(string name) => _scenes.ContainsKey(name);

    public IScenePlan Prepare(string name, Action<float>? progress = null)
    {
        if (!_scenes.TryGetValue(name, out var text)) throw new SceneLoadException(name, [$"no scene named \"{name}\""]);
        return SceneCompiler.Compile(name, ContentRoot.SceneFileOf(name), Encoding.UTF8.GetBytes(text), this, progress);
    }

    (string File, byte[] Text)? IContentSource.ReadPrefab(string name) =>
        _prefabs.TryGetValue(name, out var text) ? (ContentRoot.PrefabFileOf(name), Encoding.UTF8.GetBytes(text)) : null;

    byte[]? IContentSource.ReadAsset(string path) => _assetTexts.TryGetValue(path, out var text) ? Encoding.UTF8.GetBytes(text) : null;
}
