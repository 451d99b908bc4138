/*
 * Builds the Linux package with the publish script, moves the result away from the build output
 * and runs it there as a separate process. One test does this in sequence, because each later run
 * depends on the folder moved before it. The runs cover a short headless game, a content check and
 * two authoring options that must be refused. Run starts every process and echoes its command and
 * output to the test log.
 */
using System.Diagnostics;
using Lockbox.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Publish;

/// <summary>
/// tools/publish.sh for Linux, and the result run as a player would: copied to a folder outside the repository,
/// started with nothing but what it carries.
/// </summary>
public sealed class PublishedBuildTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), $"lockbox-published-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A work folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a test that failed early still cleans up quietly.
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Returns standard output followed by standard error as one text, so the checks need not know
    /// which stream a message used, but the order between the two is lost.
    /// </summary>
    private (int Code, string Out) Run(string program, string arguments, string directory, params (string, string)[] env)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            WorkingDirectory = directory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var (k, v) in env) start.Environment[k] = v;
        // The published program brings its own runtime; nothing of the build's environment should help it.
        start.Environment.Remove("DOTNET_ROOT");
        using var p = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading one after the other could deadlock when the second pipe fills.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var all = stdout + stderr.Result;
        output.WriteLine($"$ {program} {arguments}\n{all}");
        return (p.ExitCode, all);
    }

    [Fact]
    public void The_linux_build_runs_from_a_folder_outside_the_repository()
    {
        // The parent of the content folder serves as the repository root, where the script's
        // relative path is resolved.
        var repo = Path.GetDirectoryName(Screenshot.Content)!;
        var built = Path.Combine(_work, "out");
        var (code, text) = Run("bash", $"tools/publish.sh \"{built}\"", repo, ("RIDS", "linux-x64"));
        Assert.True(code == 0, text);

        // Moved where no content/ of the repository can be found above it.
        var game = Path.Combine(_work, "Players Folder", "Lockbox");
        // Directory.Move needs the target's parent to exist and the target itself not to, so only
        // the parent is created. The space in its name also tests paths with spaces.
        Directory.CreateDirectory(Path.GetDirectoryName(game)!);
        Directory.Move(Path.Combine(built, "linux-x64", "Lockbox"), game);
        var program = Path.Combine(game, "Lockbox");
        var profile = Path.Combine(_work, "profile");

        (code, text) = Run(program, $"--headless --frames 10 --profile \"{profile}\"", _work);
        Assert.True(code == 0, text);
        Assert.Contains("summary: scene TitleScene", text);
        Assert.Contains("10 frames", text);

        (code, text) = Run(program, "--check", _work);
        Assert.True(code == 0, text);
        // The printed path shows that the content checked is the copy beside the moved program.
        Assert.Contains($"content OK: {Path.Combine(game, "content")}", text);

        (code, text) = Run(program, "--watch --headless", _work);
        // Authoring options end with 2, the same code as other refused options, before any game is
        // played.
        Assert.Equal(2, code);
        Assert.Contains("--watch is for authors and is not in a published build", text);
        (code, text) = Run(program, "--edit Study --headless", _work);
        Assert.Equal(2, code);
        Assert.Contains("--edit is for authors and is not in a published build", text);
        output.WriteLine($"published size: {Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1e6:0.0} MB");
    }
}
