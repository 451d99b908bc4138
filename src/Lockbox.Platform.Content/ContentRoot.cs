namespace Lockbox.Platform.Content;

/// <summary>
/// The one content folder a running game reads: scenes, prefabs, animators, materials, models, textures, fonts,
/// sounds, input.json and project.json all come from here. It is chosen once (the program's <c>--content</c>, or
/// <see cref="Locate"/>) and handed to every loader, so a check and a game given the same root read the same files.
/// The folder's layout and the rule for paths written in content are spelled here and nowhere else.
/// </summary>
public sealed class ContentRoot
{
    public const string ProjectFileName = "project.json";
    public const string InputFileName = "input.json";
    public const string SceneSuffix = ".scene.json";
    public const string PrefabSuffix = ".prefab.json";

    public const string ScenesFolder = "scenes";
    public const string PrefabsFolder = "prefabs";
    public const string AnimatorsFolder = "animators";
    public const string MaterialsFolder = "materials";
    public const string TexturesFolder = "textures";
    public const string SoundsFolder = "sounds";
    public const string OnlineFolder = "online";
    /// <summary>The catalogues of translations, one PO file per language, and the template of every text.</summary>
    public const string LocaleFolder = "locale";
    public const string CatalogueSuffix = ".po";
    public const string TemplateFileName = "messages.pot";

    /// <summary>The game font, a path from the content folder.</summary>
    public const string FontFile = "fonts/ui-font.ttf";

    /// <summary>The folders whose files a scene is built from (what a hot reload watches).</summary>
    public static readonly IReadOnlyList<string> SceneSourceFolders = [ScenesFolder, PrefabsFolder, MaterialsFolder, AnimatorsFolder];

    public ContentRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.GetFullPath(directory);
    }

    /// <summary>The folder itself, as a full path.</summary>
    public string Directory { get; }

    /// <summary>A path given relative to the content folder ("sounds/click.wav").</summary>
    public string PathOf(string relative) => Path.Combine(Directory, relative);

    public string Scenes => PathOf(ScenesFolder);
    public string Prefabs => PathOf(PrefabsFolder);
    public string Animators => PathOf(AnimatorsFolder);
    public string Materials => PathOf(MaterialsFolder);
    public string Sounds => PathOf(SoundsFolder);
    /// <summary>The table service's documents (the embedded service serves them).</summary>
    public string Online => PathOf(OnlineFolder);
    public string Locale => PathOf(LocaleFolder);
    /// <summary>The catalogue of one language ("locale/en.po").</summary>
    public string CatalogueOf(string language) => PathOf($"{LocaleFolder}/{language}{CatalogueSuffix}");
    /// <summary>The template every catalogue is made from (locale/messages.pot).</summary>
    public string LocaleTemplate => PathOf($"{LocaleFolder}/{TemplateFileName}");
    public string ProjectFile => PathOf(ProjectFileName);
    public string InputFile => PathOf(InputFileName);

    /// <summary>A scene's file as messages name it, relative to the content folder ("scenes/Study.scene.json").</summary>
    public static string SceneFileOf(string name) => $"{ScenesFolder}/{name}{SceneSuffix}";

    /// <summary>A prefab's file as messages name it ("prefabs/Door.prefab.json").</summary>
    public static string PrefabFileOf(string name) => $"{PrefabsFolder}/{name}{PrefabSuffix}";

    /// <summary>Why a path written in content is refused before any file is looked at (it must stay inside content/).</summary>
    public static string? Unsafe(string path)
    {
        if (path.Contains('\\') || path.Contains(':') || path.StartsWith('/') || Path.IsPathRooted(path))
            return "must be a relative path with '/' between folders";
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return "may not contain empty, '.' or '..' steps";
        return null;
    }

    /// <summary>The full path of a path written in content ("models/chair.glb"), or null when <see cref="Unsafe"/> refuses it.</summary>
    public string? SafePathOf(string written) =>
        !string.IsNullOrWhiteSpace(written) && Unsafe(written) is null ? PathOf(written) : null;

    /// <summary>The files of one folder matching <paramref name="pattern"/>, in a stable order; none when it is not there.</summary>
    public string[] FilesIn(string folder, string pattern)
    {
        var dir = PathOf(folder);
        if (!System.IO.Directory.Exists(dir)) return [];
        var files = System.IO.Directory.GetFiles(dir, pattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>A full path as messages name it: relative to the content folder, with '/' between folders.</summary>
    public string Relative(string path) => Path.GetRelativePath(Directory, path).Replace('\\', '/');

    /// <summary>Reads a file that must really lie in this folder (see <see cref="ContentFile.Read"/>).</summary>
    public byte[] Read(string path, long limit) => ContentFile.Read(path, limit, Directory);

    /// <summary>
    /// The content folder that ships with the program: content/ (with a project.json) beside it, or in a folder above
    /// it or above the working folder. This is the only search for content; everything else is handed a root.
    /// </summary>
    public static ContentRoot? Locate()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, ProjectFileName))) return new ContentRoot(candidate);
            }
        return null;
    }

    public override string ToString() => Directory;
}
