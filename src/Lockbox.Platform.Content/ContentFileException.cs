namespace Lockbox.Platform.Content;

/// <summary>A file the engine refuses to read (not a regular file, too big, outside the content folder...).</summary>
public sealed class ContentFileException(string path, string reason, Exception? inner = null)
    : IOException($"'{path}' {reason}", inner)
{
    public string FilePath { get; } = path;

    /// <summary>What is wrong, without the file name, for messages that already name the file.</summary>
    public string Reason { get; } = reason;
}
