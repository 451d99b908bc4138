using System.ComponentModel;
using System.Diagnostics;

namespace Lockbox.Platform.Services;

/// <summary>
/// Hands web links to the operating system's opener (the player's browser). Only absolute http and https links are
/// opened; the link travels as one program argument, never through a shell, so no part of it can become a command.
/// </summary>
public sealed class LinkOpener
{
    private readonly Action<string> _log;

    public LinkOpener(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>
    /// Starts a program with one argument and tells whether it started. Null uses the real process launcher;
    /// tests set it to see what would run.
    /// </summary>
    public Func<string, string, bool>? Launcher { get; set; }

    /// <summary>The program that opens links here: xdg-open, open, or explorer.exe.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Opens <paramref name="url"/> when it is an absolute http or https link; returns whether it did.</summary>
    public bool Open(string? url)
    {
        if (!TryNormalize(url, out string link))
        {
            _log($"LinkOpener: refused to open \"{Printable(url)}\": only absolute http and https links are opened.");
            return false;
        }
        string program = OpenerProgram;
        bool started;
        try
        {
            started = (Launcher ?? StartProcess)(program, link);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException
                                       or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            _log($"LinkOpener: could not start {program} for \"{link}\": {ex.Message}");
            return false;
        }
        if (!started) _log($"LinkOpener: {program} did not start for \"{link}\".");
        return started;
    }

    /// <summary>
    /// Accepts absolute http/https links with a host and gives them in escaped form, so that spaces, quotes or
    /// control characters of the input reach the opener only as percent escapes.
    /// </summary>
    public static bool TryNormalize(string? url, out string link)
    {
        link = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        link = uri.AbsoluteUri;
        return true;
    }

    private static bool StartProcess(string program, string argument)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(argument);
        using var process = Process.Start(info);
        return process is not null;
    }

    // Keeps the log line on one line whatever the refused text holds.
    private static string Printable(string? text)
    {
        if (text is null) return "(null)";
        const int max = 200;
        var chars = text.Length > max ? text.AsSpan(0, max) : text.AsSpan();
        var result = new System.Text.StringBuilder(chars.Length + 3);
        foreach (char c in chars) result.Append(char.IsControl(c) ? '?' : c);
        if (text.Length > max) result.Append("...");
        return result.ToString();
    }
}
