using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Lockbox.TableService.Tests;

/// <summary>
/// The service as an operator runs it: its own process (the program built beside the tests), a content folder with a
/// project.json, on a free loopback port, with its log lines kept.
/// </summary>
public sealed partial class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly TaskCompletionSource<Uri> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServiceProcess(Process process) => _process = process;

    public Uri BaseAddress => _address.Task.Result;

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>A content folder with the tests' access value and one document.</summary>
    public static string Content()
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-content-").FullName;
        File.WriteAllText(Path.Combine(dir, "project.json"), $$"""{ "online": { "accessValue": "{{Stores.Access}}" } }""");
        Directory.CreateDirectory(Path.Combine(dir, "online"));
        File.WriteAllText(Path.Combine(dir, "online", "riddle.json"), """{ "text": "谜" }""");
        return dir;
    }

    public static Task<ServiceProcess> Start(string content, params string[] args) => Start(content, new Dictionary<string, string>(StringComparer.Ordinal), args);

    /// <summary>Starts with <paramref name="environment"/> added to the process's environment.</summary>
    public static async Task<ServiceProcess> Start(string content, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = content,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lockbox.TableService.dll"));
        foreach (var a in new[] { "--content", content, "--port", "0" }.Concat(args)) info.ArgumentList.Add(a);
        // The service's settings come from its arguments here, not from the test run's environment.
        info.Environment.Remove("ASPNETCORE_URLS");
        info.Environment.Remove("LOCKBOX_POSTGRES");
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var service = new ServiceProcess(Process.Start(info)!);
        service._process.OutputDataReceived += (_, e) => service.Line(e.Data);
        service._process.ErrorDataReceived += (_, e) => service.Line(e.Data);
        service._process.BeginOutputReadLine();
        service._process.BeginErrorReadLine();
        var started = await Task.WhenAny(service._address.Task, service._process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (started != service._address.Task)
        {
            service.Kill();
            throw new InvalidOperationException("the service process did not start:\n" + string.Join('\n', service.Lines));
        }
        return service;
    }

    private void Line(string? line)
    {
        if (line is null) return;
        lock (_lines) _lines.Add(line);
        if (Listening().Match(line) is { Success: true } m) _address.TrySetResult(new Uri(m.Groups[1].Value));
    }

    [GeneratedRegex(@"table service on (http://[^\s""]+)")]
    private static partial Regex Listening();

    public HttpClient Client()
    {
        var http = new HttpClient { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        http.DefaultRequestHeaders.Add("vostrela", Stores.Access);
        return http;
    }

    /// <summary>SIGTERM, as systemd or a container runtime stops it; the exit code.</summary>
    public async Task<int> Terminate()
    {
        if (kill(_process.Id, 15) != 0) throw new InvalidOperationException("kill failed");
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _process.WaitForExitAsync(limit.Token);
        return _process.ExitCode;
    }

    /// <summary>SIGKILL: no chance to finish anything.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(10_000);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public ValueTask DisposeAsync()
    {
        Kill();
        _process.Dispose();
        return ValueTask.CompletedTask;
    }
}
