/*
 * Turns a made-up environment into a list of wanted languages, gives it to a headless engine on
 * the real content and checks which language the translator settles on.
 */
using Lockbox.Desktop.Tests.Window;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;

namespace Lockbox.Desktop.Tests.Program;

/// <summary>The first start's language, from the locale the program runs under.</summary>
public sealed class SystemLocaleTests
{
    [Theory]
    [InlineData("LANG=C.UTF-8", "en")]
    [InlineData("LANG=POSIX", "en")]
    [InlineData("", "en")]
    [InlineData("LANG=fr_FR.UTF-8", "en")]
    [InlineData("LANG=zh_CN.UTF-8", "zh")]
    [InlineData("LANG=en_GB.UTF-8", "en")]
    public void A_system_that_names_no_language_starts_in_English_as_one_the_game_lacks(string environment, string shown)
    {
        // "LANG=zh_CN.UTF-8" becomes the key LANG with the value zh_CN.UTF-8; a row without
        // assignments gives an empty dictionary.
        var env = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('='))
            .ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
        // Variables are looked up in the dictionary, so the real environment of the machine does
        // not decide the result.
        var wanted = SystemLocale.Languages(n => env.GetValueOrDefault(n), null, unixLike: true);
        var host = new HeadlessHost(options: new EngineOptions { Content = Screenshot.Root, SystemLanguages = wanted });
        Assert.Equal(shown, host.Engine.Translator.Language);
    }
}
