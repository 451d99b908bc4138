namespace Lockbox.Platform.Content;

/// <summary>
/// The one content folder a running game reads: scenes, prefabs, animators, materials, models, textures, fonts,
/// sounds, input.json and project.json all come from here. It is chosen once (the program's <c>--content</c>, or
/// <see cref="Locate"/>) and handed to every loader, so a check and a game given the same root read the same files.
/// </summary>
public sealed class ContentRoot
{
    public const string InputFileName = "input.json";
    public const string ProjectFileName = "project.json";

    public ContentRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.GetFullPath(directory);
    }

    /// <summary>The folder itself, as a full path.</summary>
    public string Directory { get; }

    /// <summary>A path given relative to the content folder ("sounds/click.wav").</summary>
    public string PathOf(string relative) => Path.Combine(Directory, relative);

    public string Scenes => PathOf("scenes");
    public string Prefabs => PathOf("prefabs");
    public string Animators => PathOf("animators");
    public string Materials => PathOf("materials");
    public string Sounds => PathOf("sounds");
    /// <summary>The table service's documents (the embedded service serves them).</summary>
    public string Online => PathOf("online");
    public string ProjectFile => PathOf(ProjectFileName);
    public string InputFile => PathOf(InputFileName);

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
