using System.Diagnostics;
using Lockbox.Platform.Content;

namespace Lockbox.Desktop.Tests.Program;

/// <summary>The game keeps its checked scenes in the profile: two games started at once on one profile both play and leave one whole entry, which the next start uses.</summary>
public sealed class SceneCacheProgramTests : IDisposable
{
    private readonly string _profile = Directory.CreateTempSubdirectory("lockbox-cache-").FullName;
    private readonly SmallContent _content = new();

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_profile, recursive: true);
    }

    [Fact]
    public void Two_games_filling_one_cache_at_once_both_play_and_the_next_start_uses_the_entry()
    {
        var games = new[] { Start(), Start() };
        foreach (var game in games)
        {
            var (code, output) = Finish(game);
            Assert.True(code == 0, output);
            Assert.Contains("quit: the game asked to quit after", output);
        }
        var cache = new SceneCache(Path.Combine(_profile, "cache", "scenes"));
        var entry = cache.EntryPath("Quits");
        Assert.True(File.Exists(entry), "no entry for the start scene");
        Assert.Empty(Directory.GetFiles(cache.Directory, "*.tmp"));
        var written = File.GetLastWriteTimeUtc(entry);
        var bytes = File.ReadAllBytes(entry);

        var again = Finish(Start());
        Assert.True(again.Code == 0, again.Output);
        // A start that used the entry leaves it as it was; one that read the text would have written it again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(entry));
        Assert.Equal(bytes, File.ReadAllBytes(entry));
    }

    private Process Start()
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lockbox.dll"), "--content", _content.Dir, "--headless",
                                  "--frames", "600", "--profile", _profile })
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static (int Code, string Output) Finish(Process p)
    {
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "did not end within 60 s");
            }
            return (p.ExitCode, output.Result + errors.Result);
        }
    }
}
