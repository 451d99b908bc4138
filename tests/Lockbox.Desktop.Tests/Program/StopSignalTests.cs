/*
 * Starts the built program as a child process, waits until its output shows the table service is
 * up, sends it a signal with the kill command and checks that it shuts down in order. Output lines
 * arrive through a callback on another thread, so the shared list is locked whenever it is
 * touched. The profile is read only after the process has ended, when the saved progress must be
 * on disk.
 */
using System.Diagnostics;
using Lockbox.Desktop.Tests.Window;

namespace Lockbox.Desktop.Tests.Program;

/// <summary>The real program, in a process of its own, stopped by the signals a desktop or a service manager sends.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string _profile = Path.Combine(Path.GetTempPath(), $"lockbox-profile-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_profile)) Directory.Delete(_profile, recursive: true);
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public async Task A_stop_signal_saves_the_room_stops_the_service_and_exits_0(string signal, string name)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame count is far more than can be played within the time limits, so the run ends
        // by the signal and not by itself.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lockbox.dll"), "--content", Screenshot.Content,
                     "--headless", "--scene", "Study", "--frames", "100000000", "--profile", _profile })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var lines = new List<string>();
        var started = new TaskCompletionSource();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            // This line is the sign that start-up has got far enough for a signal; TrySetResult
            // does no harm if such a line comes twice.
            if (e.Data.StartsWith("table service on", StringComparison.Ordinal)) started.TrySetResult();
        };
        p.BeginOutputReadLine();
        // Standard error is drained from the start, since a full pipe would block the child.
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            await started.Task.WaitAsync(TimeSpan.FromSeconds(60));
            await Task.Delay(500);   // some frames into the study
            using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
                kill.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop within 30 s of the signal");
        }
        finally
        {
            // Reached with a live process only when a wait above failed; without this the child
            // would outlive the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        // The wait with a time limit can return before the last output callbacks have run. This
        // one also waits for the redirected output to end, so the list is complete before it is
        // joined.
        p.WaitForExit();
        string output;
        lock (lines) output = string.Join("\n", lines);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output}\n{await errors}");
        Assert.Contains($"stopped by {name}", output);
        Assert.Contains("table service stopped", output);
        Assert.DoesNotContain("summary", output.Split('\n').Where(l => l.Contains("100000000 frames")));
        // What the study remembers of itself was written on the way out, to the open save slot.
        var progress = File.ReadAllText(Path.Combine(_profile, "prefs.slot1.json"));
        Assert.Contains("Room.Study", progress);
        Assert.Contains("LastLevel", progress);
    }
}
