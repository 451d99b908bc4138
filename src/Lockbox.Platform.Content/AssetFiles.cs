using System.Collections.Concurrent;

namespace Lockbox.Platform.Content;

/// <summary>Which files exist under content/, for the settings that name one.</summary>
public abstract class AssetFiles
{
    /// <summary>
    /// Finds <paramref name="path"/> under content/<paramref name="folder"/>: the file itself, or the one file of that
    /// name with some extension. <paramref name="resolved"/> is the path as found, relative to the folder.
    /// </summary>
    public abstract bool TryResolve(string folder, string path, out string resolved);

    /// <summary>The files of a content folder on disk; folder listings are read once per instance.</summary>
    public static AssetFiles FromDirectory(ContentRoot content) => new DirectoryAssets(content);

    /// <summary>A fixed set of paths relative to content/ ("sounds/click.ogg"), for tests.</summary>
    public static AssetFiles FromList(IEnumerable<string> paths) => new ListedAssets(paths);

    protected static bool Match(IEnumerable<string> files, string path, out string resolved)
    {
        resolved = path;
        string? single = null;
        int count = 0;
        foreach (var f in files)
        {
            if (f == path) return true;
            if (f.Length > path.Length + 1 && f.StartsWith(path, StringComparison.Ordinal) && f[path.Length] == '.'
                && f.IndexOf('/', path.Length) < 0)
            {
                single = f;
                count++;
            }
        }
        if (count != 1) return false;
        resolved = single!;
        return true;
    }

    private sealed class DirectoryAssets(ContentRoot content) : AssetFiles
    {
        private readonly ConcurrentDictionary<string, string[]> _listings = new(StringComparer.Ordinal);

        public override bool TryResolve(string folder, string path, out string resolved)
        {
            var files = _listings.GetOrAdd(folder, f =>
            {
                var dir = content.PathOf(f);
                if (!Directory.Exists(dir)) return [];
                return Array.ConvertAll(Directory.GetFiles(dir, "*", SearchOption.AllDirectories),
                                        p => Path.GetRelativePath(dir, p).Replace('\\', '/'));
            });
            return Match(files, path, out resolved);
        }
    }

    private sealed class ListedAssets(IEnumerable<string> paths) : AssetFiles
    {
        private readonly string[] _paths = paths.ToArray();

        public override bool TryResolve(string folder, string path, out string resolved)
        {
            var prefix = folder.Length == 0 ? "" : folder + "/";
            var inFolder = new List<string>();
            foreach (var p in _paths)
                if (p.StartsWith(prefix, StringComparison.Ordinal)) inFolder.Add(p[prefix.Length..]);
            return Match(inFolder, path, out resolved);
        }
    }
}
