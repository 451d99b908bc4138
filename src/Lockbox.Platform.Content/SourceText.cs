using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

/// <summary>The text of one file: its name for messages and the map from byte offsets to lines and columns.</summary>
public sealed class SourceText
{
    private readonly byte[] _utf8;
    private int[]? _lineStarts;

    public SourceText(string file, byte[] utf8)
    {
        File = file;
        _utf8 = utf8;
    }

    /// <summary>The file name as messages show it (e.g. "scenes/Hall.scene.json").</summary>
    public string File { get; }

    public (int Line, int Column) LineColumn(int offset)
    {
        var starts = _lineStarts ??= FindLineStarts(_utf8);
        offset = Math.Clamp(offset, 0, _utf8.Length);
        int i = Array.BinarySearch(starts, offset);
        if (i < 0) i = ~i - 1;
        int start = starts[i];
        // Columns count characters, not bytes, so texts in any script point at the right place. Problems come mostly
        // in file order, so counting goes on from the last place asked for on the same line: a file of one long line
        // with many problems then costs one pass, not one per problem.
        var last = _last;
        int from = start, column = 1;
        if (last is not null && last.Line == i && last.Offset <= offset) (from, column) = (last.Offset, last.Column);
        column += Encoding.UTF8.GetCharCount(_utf8, from, offset - from);
        _last = new Place(i, offset, column);
        return (i + 1, column);
    }

    private sealed record Place(int Line, int Offset, int Column);
    private Place? _last;

    /// <summary>Length of the text in bytes.</summary>
    public int Length => _utf8.Length;

    internal string Slice(int offset, int length) => Encoding.UTF8.GetString(_utf8, offset, length);

    public string Where(int offset)
    {
        var (line, column) = LineColumn(offset);
        return $"{File}:{line}:{column}";
    }

    private static int[] FindLineStarts(byte[] text)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < text.Length; i++)
            if (text[i] == (byte)'\n') starts.Add(i + 1);
        return starts.ToArray();
    }
}
