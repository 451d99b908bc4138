using Lockbox.Game.Tests.Content;
using Lockbox.Platform.Content;

namespace Lockbox.Game.Tests.Authoring;

/// <summary>A copy of the game's content/ in a temporary folder, for tests that change files as an author would.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Dir = Path.Combine(Path.GetTempPath(), $"lockbox-content-{Guid.NewGuid():N}");
        foreach (var file in Directory.EnumerateFiles(GameContent.Dir, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Dir, Path.GetRelativePath(GameContent.Dir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Root = new ContentRoot(Dir);
    }

    public string Dir { get; }
    public ContentRoot Root { get; }

    public string PathOf(string relative) => Path.Combine(Dir, relative);

    /// <summary>Rewrites a content file, as an editor saving it.</summary>
    public void Edit(string relative, Func<string, string> change) =>
        File.WriteAllText(PathOf(relative), change(File.ReadAllText(PathOf(relative))));

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
