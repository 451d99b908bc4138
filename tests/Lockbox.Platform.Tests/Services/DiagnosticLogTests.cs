/*
 * Checks that an overlong log line is stored shortened, with a note of how many characters were
 * lost, and that listeners get the same string that is stored.
 */
using Lockbox.Platform.Services;

namespace Lockbox.Platform.Tests.Services;

public sealed class DiagnosticLogTests
{
    [Theory]
    [InlineData(10, false)]
    [InlineData(DiagnosticLog.MaxLineLength, false)]
    [InlineData(DiagnosticLog.MaxLineLength + 1, true)]
    [InlineData(50_000_000, true)]
    public void A_long_line_is_cut_with_a_note_of_how_much(int length, bool cut)
    {
        var log = new DiagnosticLog();
        string? echoed = null;
        log.LineWritten += l => echoed = l;

        log.Write(new string('x', length));

        string line = Assert.Single(log.Lines);
        Assert.Same(line, echoed);
        if (!cut)
        {
            Assert.Equal(length, line.Length);
            return;
        }
        Assert.StartsWith(new string('x', DiagnosticLog.MaxLineLength), line);
        Assert.EndsWith(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"... [{length - DiagnosticLog.MaxLineLength:N0} more characters cut]"), line);
        // The longest note here has 36 characters: 5 before the number, at most 10 for the number
        // and 21 after it.
        Assert.True(line.Length < DiagnosticLog.MaxLineLength + 60);
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        var log = new DiagnosticLog();
        log.Write(new string('x', DiagnosticLog.MaxLineLength - 1) + "😀" + new string('y', 100));

        string line = Assert.Single(log.Lines);
        // Cutting at the limit would keep half of the emoji, so the cut falls one earlier: 2
        // UTF-16 units plus 100 letters make 102.
        Assert.Equal(new string('x', DiagnosticLog.MaxLineLength - 1) + "... [102 more characters cut]", line);
    }
}
