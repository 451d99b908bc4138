namespace Lockbox.Platform.Web;

/// <summary>
/// Which failure lines to log: the first of each, then its 2nd, 4th, 8th... repeat with the count, so a scene that asks
/// a dead address again and again fills the log by a line per doubling, not a line per request. Game thread only.
/// </summary>
public sealed class RepeatFilter
{
    private const int MaxLines = 256;
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);

    /// <summary>How many times <paramref name="line"/> has come, when it is to be logged now; 0 when not.</summary>
    public int Note(string line)
    {
        // Past the bound every new line counts under one entry, so a hostile server cannot grow the table.
        if (!_seen.ContainsKey(line) && _seen.Count >= MaxLines) line = "";
        int n = _seen[line] = _seen.GetValueOrDefault(line) + 1;
        return (n & (n - 1)) == 0 ? n : 0;
    }
}
