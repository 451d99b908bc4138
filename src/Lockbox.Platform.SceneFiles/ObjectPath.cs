using System.Text;

namespace Lockbox.Platform.Content;

/// <summary>
/// Object paths of scene files: names joined by '/', an optional "#Kind" or "#Kind[n]" for a component, and '\' before
/// a '/', '#' or '\' that belongs to a name.
/// </summary>
public static class ObjectPath
{
    /// <summary>A parsed path: the names from the start, and the component part if any.</summary>
    public readonly record struct Parsed(IReadOnlyList<string> Names, string? Kind, int KindIndex, bool IsSelf);

    /// <summary>Reads a path; returns an error text instead when it is malformed.</summary>
    public static string? TryParse(string text, out Parsed parsed)
    {
        parsed = default;
        if (text.Length > 0 && text.AsSpan().IndexOfAny('\\', '#') < 0)
        {
            // The common case: plain names and slashes.
            var plain = text.Split('/');
            if (Array.IndexOf(plain, "") >= 0) return "a path has an empty name (two '/' in a row, or '/' at an end)";
            parsed = new Parsed(plain, null, 0, plain.Length == 1 && plain[0] == ".");
            return null;
        }
        var names = new List<string>();
        var current = new StringBuilder();
        string? kind = null;
        int i = 0;
        for (; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\\')
            {
                if (i + 1 >= text.Length) return "a path may not end with '\\'";
                current.Append(text[++i]);
            }
            else if (ch == '/')
            {
                if (current.Length == 0) return "a path has an empty name (two '/' in a row, or '/' at an end)";
                names.Add(current.ToString());
                current.Clear();
            }
            else if (ch == '#')
            {
                kind = text[(i + 1)..];
                break;
            }
            else current.Append(ch);
        }
        if (current.Length == 0 && (names.Count > 0 || kind is null))
            return text.Length == 0 ? "the path is empty" : "a path has an empty name (two '/' in a row, or '/' at an end)";
        if (current.Length > 0) names.Add(current.ToString());
        int index = 0;
        if (kind is not null)
        {
            int open = kind.IndexOf('[');
            if (open >= 0)
            {
                if (!kind.EndsWith(']') || !int.TryParse(kind.AsSpan(open + 1, kind.Length - open - 2), System.Globalization.CultureInfo.InvariantCulture, out index) || index < 0)
                    return $"\"#{kind}\" is not a component part (write #Kind or #Kind[1])";
                kind = kind[..open];
            }
            if (kind.Length == 0) return "'#' must be followed by a component kind";
        }
        bool self = names.Count == 1 && names[0] == "." && !text.StartsWith('\\');
        parsed = new Parsed(names, kind, index, self);
        return null;
    }

    /// <summary>Writes a name as a path step, escaping the characters that paths use.</summary>
    public static string Escape(string name)
    {
        if (name.AsSpan().IndexOfAny('/', '#', '\\') < 0) return name;
        var sb = new StringBuilder(name.Length + 4);
        foreach (var ch in name)
        {
            if (ch is '/' or '#' or '\\') sb.Append('\\');
            sb.Append(ch);
        }
        return sb.ToString();
    }
}
