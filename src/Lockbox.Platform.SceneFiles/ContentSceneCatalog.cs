using System.Text;

namespace Lockbox.Platform.Content;

/// <summary>Scenes and prefabs of the content folder: content/scenes/NAME.scene.json and content/prefabs/NAME.prefab.json.</summary>
public sealed class ContentSceneCatalog : IProjectCatalog, IContentSource
{
    public const string SceneSuffix = ContentRoot.SceneSuffix;
    public const string PrefabSuffix = ContentRoot.PrefabSuffix;

    /// <param name="content">The content folder.</param>
    /// <param name="project">Settings to check layers and tags against; read from content/project.json when not given.</param>
    public ContentSceneCatalog(ContentRoot content, ProjectSettings? project = null)
    {
        Root = content;
        Project = project ?? ProjectSettings.Load(content);
    }

    /// <summary>The content folder; an engine playing these scenes is handed the same root (<see cref="EngineOptions.Content"/>).</summary>
    public ContentRoot Root { get; }
    public ProjectSettings Project { get; }

    /// <summary>Where checked scenes are kept in compiled form between runs; none, every load reads the scene's text.</summary>
    public SceneCache? Cache { get; init; }

    AssetFiles? IContentSource.Assets => null;

    public IReadOnlyCollection<string> Names => NamesIn(ContentRoot.ScenesFolder, SceneSuffix);
    public IReadOnlyCollection<string> PrefabNames => NamesIn(ContentRoot.PrefabsFolder, PrefabSuffix);

    public bool Contains(string name) => ContentRoot.Unsafe(name) is null && !name.Contains('/') && File.Exists(ScenePath(name));

    public IScenePlan Prepare(string name, Action<float>? progress = null) => Prepare(name, progress, texts: false);

    /// <summary>The texts a player can see in a scene, each with where it is written; throws as loading it would.</summary>
    public IReadOnlyList<UsedText> TextsOf(string scene) => ((ScenePlan)Prepare(scene, null, texts: true)).Texts;

    /// <summary>The texts of a prefab placed alone.</summary>
    public IReadOnlyList<UsedText> TextsOfPrefab(string prefab) =>
        SceneCompiler.CompilePrefab(prefab, new Source(this, AssetFiles.FromDirectory(Root), prefab), texts: true).Texts;

    private IScenePlan Prepare(string name, Action<float>? progress, bool texts)
    {
        if (!Contains(name)) throw new SceneLoadException(name, [$"no scene named \"{name}\" (content/scenes/{name}{SceneSuffix})"]);
        // Asset listings are read afresh for each scene, so files added while the game runs are seen.
        var source = new Source(this, AssetFiles.FromDirectory(Root), name);
        var file = ContentRoot.SceneFileOf(name);
        var text = Read(name, ScenePath(name), file, ContentFile.SceneLimit);
        // Collecting texts walks the source itself; only a plain load may come from the compiled cache.
        return Cache is { } cache && !texts
            ? cache.Prepare(name, file, text, source, progress)
            : SceneCompiler.Compile(name, file, text, source, progress, texts);
    }

    /// <summary>
    /// Compiles a scene from a text not yet saved (the editor's), with this catalog's prefabs and assets; problems name
    /// the scene's own file.
    /// </summary>
    public IScenePlan PrepareText(string name, byte[] text)
    {
        if (ContentRoot.Unsafe(name) is not null || name.Contains('/')) throw new SceneLoadException(name, [$"no scene named \"{name}\""]);
        var source = new Source(this, AssetFiles.FromDirectory(Root), name);
        return SceneCompiler.Compile(name, ContentRoot.SceneFileOf(name), text, source, null);
    }

    /// <summary>Checks a prefab on its own, as if placed alone in a scene; throws with every problem.</summary>
    public IScenePlan CheckPrefab(string name) =>
        SceneCompiler.CompilePrefab(name, new Source(this, AssetFiles.FromDirectory(Root), name));

    (string File, byte[] Text)? IContentSource.ReadPrefab(string name) => ReadPrefab(name, name);

    byte[]? IContentSource.ReadAsset(string path) => ReadAsset(path, path);

    private (string File, byte[] Text)? ReadPrefab(string scene, string name)
    {
        var file = ContentRoot.PrefabFileOf(name);
        var path = Root.PathOf(file);
        return File.Exists(path) ? (file, Read(scene, path, file, ContentFile.SceneLimit)) : null;
    }

    private byte[]? ReadAsset(string scene, string path)
    {
        if (ContentRoot.Unsafe(path) is not null) return null;
        var full = Root.PathOf(path);
        return File.Exists(full) ? Read(scene, full, path, ContentFile.SettingsLimit) : null;
    }

    /// <summary>A content file of <paramref name="scene"/>; a refused one (a pipe, too big, a link out of content/) fails the load.</summary>
    private byte[] Read(string scene, string fullPath, string file, long limit)
    {
        try { return Root.Read(fullPath, limit); }
        catch (ContentFileException e) { throw new SceneLoadException(scene, [$"{file}: {e.Reason}"]); }
    }

    private string ScenePath(string name) => Root.PathOf(ContentRoot.SceneFileOf(name));

    private string[] NamesIn(string folder, string suffix)
    {
        var names = Array.ConvertAll(Root.FilesIn(folder, "*" + suffix), f => Path.GetFileName(f)[..^suffix.Length]);
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>The catalog seen with one scene's asset listing.</summary>
    private sealed class Source(ContentSceneCatalog catalog, AssetFiles assets, string scene) : IContentSource
    {
        public ProjectSettings Project => catalog.Project;
        public AssetFiles? Assets => assets;
        public (string File, byte[] Text)? ReadPrefab(string name) => catalog.ReadPrefab(scene, name);
        public byte[]? ReadAsset(string path) => catalog.ReadAsset(scene, path);
    }
}
