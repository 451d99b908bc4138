namespace Lockbox.Platform.Services;

/// <summary>The diagnostic log: one text line at a time. Keeps the most recent lines for tools and tests.</summary>
public sealed class DiagnosticLog
{
    private readonly List<string> _lines = new();
    private int _dropped;

    /// <summary>Longest line kept whole; the rest of a longer one is cut, with a note of how much.</summary>
    public const int MaxLineLength = 4000;

    /// <summary>How many recent lines are kept in memory.</summary>
    public int Capacity { get; set; } = 2000;

    /// <summary>Every line as it is written (the program echoes them to the terminal).</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines => _lines;
    public int TotalLines => _lines.Count + _dropped;

    public void Write(string line)
    {
        line ??= "";
        if (line.Length > MaxLineLength) line = Cut(line);
        if (_lines.Count >= Capacity)
        {
            _lines.RemoveRange(0, Capacity / 4);
            _dropped += Capacity / 4;
        }
        _lines.Add(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>The first <see cref="MaxLineLength"/> characters (never half a surrogate pair) and a note of the rest.</summary>
    private static string Cut(string line)
    {
        int keep = MaxLineLength;
        if (char.IsHighSurrogate(line[keep - 1])) keep--;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{line.AsSpan(0, keep)}... [{line.Length - keep:N0} more characters cut]");
    }

    public bool Contains(string fragment)
    {
        foreach (var l in _lines)
            if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear()
    {
        _lines.Clear();
        _dropped = 0;
    }
}
