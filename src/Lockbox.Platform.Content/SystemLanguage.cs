namespace Lockbox.Platform.Content;

/// <summary>
/// The player's system language, for the first start: on Linux and macOS the first of LANGUAGE, LC_ALL, LC_MESSAGES
/// and LANG that is set (as gettext reads them; "C" and "POSIX" say nothing), on Windows the user's locale name
/// ("en-GB"), which the program asks the system for (the game runs with invariant globalization, so no culture knows it).
/// </summary>
public static class SystemLanguage
{
    /// <summary>The language codes the system asks for, most wanted first ("en_GB.UTF-8" gives "en_GB" and "en").</summary>
    public static IReadOnlyList<string> Wanted(Func<string, string?> environment, string? windowsLocale, bool unixLike)
    {
        var wanted = new List<string>();
        if (unixLike)
        {
            foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = environment(name);
                if (string.IsNullOrWhiteSpace(value)) continue;
                // LANGUAGE is a list ("fr:en"); it counts only beside a real locale, as for gettext.
                if (name == "LANGUAGE")
                {
                    var locale = environment("LC_ALL") ?? environment("LC_MESSAGES") ?? environment("LANG");
                    if (string.IsNullOrEmpty(locale) || locale is "C" or "POSIX") continue;
                    foreach (var part in value.Split(':')) Add(wanted, part);
                    break;
                }
                if (value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) break;
                Add(wanted, value);
                break;
            }
        }
        else if (!string.IsNullOrEmpty(windowsLocale)) Add(wanted, windowsLocale.Replace('-', '_'));
        return wanted;
    }

    /// <summary>
    /// The language of <paramref name="available"/> that fits the system best; when none fits, <paramref name="otherwise"/>.
    /// </summary>
    public static string Pick(IReadOnlyList<string> wanted, IReadOnlyList<LanguageInfo> available, string otherwise)
    {
        foreach (var code in wanted)
            foreach (var l in available)
                if (string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)) return l.Code;
        return otherwise;
    }

    private static void Add(List<string> wanted, string locale)
    {
        // "zh_CN.UTF-8@pinyin": the part before the encoding and modifier, then the language alone.
        var name = locale.Split('.', '@')[0].Trim();
        if (name.Length == 0) return;
        if (!wanted.Contains(name)) wanted.Add(name);
        var language = name.Split('_', '-')[0];
        if (!wanted.Contains(language)) wanted.Add(language);
    }
}
