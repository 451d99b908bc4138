namespace Lockbox.Platform.Content;

/// <summary>
/// Marks a setting that names a file under content/<see cref="Folder"/> (a text field, or a field of an asset class), or
/// an asset class itself: scene loading checks that the file exists. An asset class has a public constructor taking the
/// path relative to content/ ("materials/Red.mat.json").
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class, Inherited = true)]
public sealed class AssetAttribute(string folder) : Attribute
{
    /// <summary>Folder under content/, e.g. "sounds" or "materials"; empty for paths from content/ itself ("models/chair.glb").</summary>
    public string Folder { get; } = folder;

    /// <summary>Names that need no file (built-in meshes such as "cube").</summary>
    public string[] Builtins { get; init; } = [];

    /// <summary>
    /// Set for settings that name a file by its bare name ("Door" for content/animators/Door.json): the name must find
    /// exactly that file, and the setting keeps the name as written.
    /// </summary>
    public string Extension { get; init; } = "";

    /// <summary>How messages name a path: "content/sounds/click.ogg".</summary>
    public string Describe(string path) => Folder.Length == 0 ? $"content/{path}" : $"content/{Folder}/{path}";

    /// <summary>The path relative to content/.</summary>
    public string FromContent(string path) => Folder.Length == 0 ? path : $"{Folder}/{path}";
}
