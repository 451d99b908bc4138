using Lockbox.Game;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;

namespace Lockbox.Bench;

/// <summary>Hosts with the game's bindings, as the program runs the game.</summary>
public static class BenchHosts
{
    public static HeadlessHost New() => new(options: new EngineOptions { FallbackBindings = GameBindings.Shipped });

    /// <summary>A copy of the shipped content in a new temporary folder, for benches that write scene files.</summary>
    public static string CopyOfContent(string prefix)
    {
        var source = ContentRoot.Locate() ?? throw new InvalidOperationException("content/ not found");
        var dir = Directory.CreateTempSubdirectory(prefix).FullName;
        foreach (var file in Directory.EnumerateFiles(source.Directory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(source.Directory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return dir;
    }
}
