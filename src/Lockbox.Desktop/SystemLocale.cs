using System.Runtime.InteropServices;
using Lockbox.Platform.Content;

namespace Lockbox.Desktop;

/// <summary>The languages this machine asks for, read as <see cref="SystemLanguage"/> describes.</summary>
internal static partial class SystemLocale
{
    /// <summary>A code no catalogue has: the language of a system that names none.</summary>
    public const string NoLanguage = "C";

    /// <summary>
    /// The languages the system asks for; a system that names none (the C or POSIX locale, nothing set) asks for
    /// <see cref="NoLanguage"/>, which the game lacks, so it starts in English as for any language it lacks.
    /// </summary>
    public static IReadOnlyList<string> Languages() => Languages(Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows() ? WindowsLocale() : null, unixLike: !OperatingSystem.IsWindows());

    public static IReadOnlyList<string> Languages(Func<string, string?> environment, string? windowsLocale, bool unixLike)
    {
        var wanted = SystemLanguage.Wanted(environment, windowsLocale, unixLike);
        return wanted.Count > 0 ? wanted : [NoLanguage];
    }

    private static unsafe string? WindowsLocale()
    {
        // LOCALE_NAME_MAX_LENGTH is 85 characters.
        char* name = stackalloc char[85];
        int length = GetUserDefaultLocaleName(name, 85);
        return length > 1 ? new string(name, 0, length - 1) : null;
    }

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* name, int size);
}
