using System.Runtime.InteropServices;
using Lockbox.Platform.Content;

namespace Lockbox.Desktop;

/// <summary>The languages this machine asks for, read as <see cref="SystemLanguage"/> describes.</summary>
internal static partial class SystemLocale
{
    public static IReadOnlyList<string> Languages() =>
        SystemLanguage.Wanted(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() ? WindowsLocale() : null,
            unixLike: !OperatingSystem.IsWindows());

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
