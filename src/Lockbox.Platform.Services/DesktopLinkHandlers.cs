/*
 * Turns a scheme name into a yes or no by asking the running system, without opening any link. A
 * name must first pass the scheme check, and only then does one platform-specific query run. Those
 * queries let their exceptions escape, and the public method turns the expected kinds into "no
 * handler". Nothing is cached, so each call with a valid scheme asks the system again and may
 * block the caller.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Lockbox.Platform.Services;

/// <summary>
/// Asks the desktop whether a program handles a link scheme: the freedesktop mime query on Linux
/// (`xdg-mime query default x-scheme-handler/SCHEME`), the registry's URL protocol keys on Windows, and Launch
/// Services on macOS. Anything that goes wrong (no xdg-mime, no answer in time) counts as no handler.
/// </summary>
public sealed partial class DesktopLinkHandlers : ILinkHandlers
{
    public static DesktopLinkHandlers Instance { get; } = new();

    /// <summary>
    /// Applied separately to the program's exit and to the rest of its output, so one query can
    /// wait about twice this long.
    /// </summary>
    private static readonly TimeSpan QueryTimeout = TimeSpan.FromSeconds(2);

    public bool HasHandler(string scheme)
    {
        if (!IsScheme(scheme)) return false;
        // A missing xdg-mime surfaces here as Win32Exception from Process.Start; the DllNotFound
        // and EntryPointNotFound cases come from the native macOS calls.
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsHasHandler(scheme);
            if (OperatingSystem.IsMacOS()) return MacHasHandler(scheme);
            // Any system that is neither Windows nor macOS takes the freedesktop route.
            return FreedesktopHasHandler(scheme);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException
                                      or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or System.Security.SecurityException)
        {
            return false;
        }
    }

    /// <summary>Schemes as URLs define them (a letter, then letters, digits, "+", "-", "."): nothing else reaches a query.</summary>
    public static bool IsScheme(string? scheme) => scheme is { Length: > 0 and <= 64 } && SchemePattern().IsMatch(scheme);

#pragma warning disable MA0009 // callers pass at most 64 characters, and the pattern has no nested repeats to backtrack over
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*$")]
    private static partial Regex SchemePattern();
#pragma warning restore MA0009

    private static bool FreedesktopHasHandler(string scheme)
    {
        var info = new ProcessStartInfo("xdg-mime")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("query");
        info.ArgumentList.Add("default");
        // "mailto" becomes "x-scheme-handler/mailto", passed as one argument without shell
        // quoting.
        info.ArgumentList.Add("x-scheme-handler/" + scheme);
        using var process = Process.Start(info);
        if (process is null) return false;
        // Reading starts before the wait; otherwise a full output pipe could keep the program from
        // exiting.
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(QueryTimeout))
        {
            // The program may end between the timeout and the kill; the answer is false either
            // way.
            try { process.Kill(); } catch (InvalidOperationException) { }
            return false;
        }
        // A registered handler is named by its desktop file; no handler gives an empty answer.
        return process.ExitCode == 0 && output.Wait(QueryTimeout) && output.Result.Trim().EndsWith(".desktop", StringComparison.Ordinal);
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static bool WindowsHasHandler(string scheme)
    {
        using var key = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(scheme);
        // Only the value's presence counts, so an empty "URL Protocol" still marks the key as a
        // scheme.
        if (key?.GetValue("URL Protocol") is null) return false;
        using var command = key.OpenSubKey(@"shell\open\command");
        // A null name reads the key's default value, which holds the command line; without one
        // there is nothing to launch.
        return command?.GetValue(null) is string s && s.Length > 0;
    }

    private static bool MacHasHandler(string scheme)
    {
        // The created string is owned here, hence the release in the finally block.
        IntPtr cfScheme = CFStringCreateWithCString(IntPtr.Zero, scheme, KCFStringEncodingUtf8);
        if (cfScheme == IntPtr.Zero) return false;
        try
        {
            IntPtr handler = LSCopyDefaultHandlerForURLScheme(cfScheme);
            if (handler == IntPtr.Zero) return false;
            // A Copy function hands over ownership, so the handler is released once it is known to
            // exist; CFRelease must not be given null.
            CFRelease(handler);
            return true;
        }
        finally { CFRelease(cfScheme); }
    }

    /// <summary>
    /// Must agree with the LPUTF8Str marshalling of the text parameter below.
    /// </summary>
    private const uint KCFStringEncodingUtf8 = 0x08000100;
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const string CoreServices = "/System/Library/Frameworks/CoreServices.framework/CoreServices";

    [DllImport(CoreFoundation)]
    private static extern IntPtr CFStringCreateWithCString(IntPtr allocator, [MarshalAs(UnmanagedType.LPUTF8Str)] string text, uint encoding);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(IntPtr value);

    [DllImport(CoreServices)]
    private static extern IntPtr LSCopyDefaultHandlerForURLScheme(IntPtr scheme);
}
