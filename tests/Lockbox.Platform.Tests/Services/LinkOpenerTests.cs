/*
 * Checks which links are passed on to the system's opener program and in what form. Opener builds
 * a LinkOpener whose launcher only records the call and returns a chosen result, so no program is
 * started. Messages land in _log, and the tests read both lists to tell a launch from a refusal.
 */
using Lockbox.Platform.Services;

namespace Lockbox.Platform.Tests.Services;

public sealed class LinkOpenerTests
{
    private readonly List<string> _log = new();
    private readonly List<(string Program, string Argument)> _launched = new();

    /// <summary>
    /// Passing false for starts plays a program that could not be started; the attempt is still
    /// recorded.
    /// </summary>
    private LinkOpener Opener(bool starts = true) => new(_log.Add)
    {
        Launcher = (program, argument) =>
        {
            _launched.Add((program, argument));
            return starts;
        },
    };

    [Theory]
    [InlineData("https://example.com/app?id=1&x=2", "https://example.com/app?id=1&x=2")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  https://example.com/a b  ", "https://example.com/a%20b")]
    [InlineData("https://example.com/\"; rm -rf ~ #", "https://example.com/%22;%20rm%20-rf%20~%20#")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    public void Web_links_go_to_the_system_opener_as_one_escaped_argument(string url, string expected)
    {
        Assert.True(Opener().Open(url));
        var (program, argument) = Assert.Single(_launched);
        Assert.Equal(LinkOpener.OpenerProgram, program);
        // The argument is the normalised address, not the typed text: the host is lower-cased,
        // outer blanks are dropped, and a space or quote inside becomes %20 or %22.
        Assert.Equal(expected, argument);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("market://details?id=com.taptap")]
    [InlineData("-https://example.com")]
    [InlineData("--help")]
    [InlineData("http://")]
    public void Anything_but_an_absolute_web_link_is_refused_and_logged(string? url)
    {
        // A refusal must come before the launcher is called, so _launched stays empty and the one
        // message is the refusal.
        Assert.False(Opener().Open(url));
        Assert.Empty(_launched);
        Assert.Contains("refused", Assert.Single(_log));
    }

    [Fact]
    public void A_launcher_that_fails_is_reported_and_does_not_throw()
    {
        Assert.False(Opener(starts: false).Open("https://example.com"));
        Assert.Single(_log);

        // This opener shares _log with the one above, so its message is the last entry and not the
        // only one.
        var throwing = new LinkOpener(_log.Add)
        {
            Launcher = (_, _) => throw new System.ComponentModel.Win32Exception(2, "No such file"),
        };
        Assert.False(throwing.Open("https://example.com"));
        Assert.Contains("No such file", _log[^1]);
    }

    [Fact]
    public void A_refused_link_is_logged_on_one_line()
    {
        Opener().Open("bad\nline\u0007");
        Assert.DoesNotContain('\n', Assert.Single(_log));
    }
}
