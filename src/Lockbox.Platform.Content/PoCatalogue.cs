using System.Text;

namespace Lockbox.Platform.Content;

/// <summary>
/// A gettext PO catalogue (or a POT template): its header fields and its entries. The reader takes what translators'
/// tools write (comments, msgctxt, msgid, msgid_plural, msgstr and msgstr[n], strings continued on following lines, C
/// escapes) and names every fault as "file:line: what"; a faulty entry is left out and the rest still read.
/// </summary>
public sealed class PoCatalogue
{
    private readonly Dictionary<TextKey, PoEntry> _byKey = new();

    private PoCatalogue(string file) => File = file;

    /// <summary>The file as messages name it ("locale/en.po").</summary>
    public string File { get; }

    /// <summary>The header's fields ("Language", "X-Language-Name" ...), read from the entry whose msgid is empty.</summary>
    public IReadOnlyDictionary<string, string> Header { get; private set; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every entry but the header, in file order, obsolete ones included.</summary>
    public IReadOnlyList<PoEntry> Entries => _entries;
    private readonly List<PoEntry> _entries = new();

    public PoEntry? Find(TextKey key) => _byKey.GetValueOrDefault(key);

    /// <summary>Reads a catalogue of a content folder (through the root, so it must lie inside it); a file that cannot be read is a problem.</summary>
    public static PoCatalogue Load(ContentRoot content, string path, List<string> problems)
    {
        var file = content.Relative(path);
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(content.Read(path, ContentFile.SceneLimit)); }
        catch (ContentFileException e)
        {
            problems.Add($"{file}: {e.Reason}");
            return new PoCatalogue(file);
        }
        catch (DecoderFallbackException)
        {
            problems.Add($"{file}: is not UTF-8 text");
            return new PoCatalogue(file);
        }
        // A byte-order mark is allowed, as translators' tools may write one.
        return Parse(file, text.TrimStart('\uFEFF'), problems);
    }

    public static PoCatalogue Parse(string file, string text, List<string> problems)
    {
        var catalogue = new PoCatalogue(file);
        new Reader(catalogue, problems).Read(text);
        return catalogue;
    }

    /// <summary>Writes a catalogue in the form gettext's tools write: header first, then each entry with its notes and references.</summary>
    public static void Write(TextWriter w, IEnumerable<KeyValuePair<string, string>> header, IEnumerable<PoEntry> entries)
    {
        w.Write("msgid \"\"\nmsgstr \"\"\n");
        foreach (var (name, value) in header) w.Write($"\"{Escape($"{name}: {value}\n")}\"\n");
        foreach (var e in entries)
        {
            w.Write('\n');
            foreach (var n in e.Notes) w.Write($"#. {n}\n");
            foreach (var r in e.References) w.Write($"#: {r}\n");
            if (e.Fuzzy) w.Write("#, fuzzy\n");
            var mark = e.Obsolete ? "#~ " : "";
            if (e.Context.Length > 0) WriteString(w, mark + "msgctxt", e.Context);
            WriteString(w, mark + "msgid", e.Source);
            WriteString(w, mark + "msgstr", e.Translation);
        }
    }

    private static void WriteString(TextWriter w, string keyword, string value)
    {
        // Texts of several lines are written one line per string, as translators' tools do.
        if (!value.Contains('\n') || value.IndexOf('\n') == value.Length - 1)
        {
            w.Write($"{keyword} \"{Escape(value)}\"\n");
            return;
        }
        w.Write($"{keyword} \"\"\n");
        int start = 0;
        while (start < value.Length)
        {
            int nl = value.IndexOf('\n', start);
            int end = nl < 0 ? value.Length : nl + 1;
            w.Write($"\"{Escape(value[start..end])}\"\n");
            start = end;
        }
    }

    public static string Escape(string s)
    {
        var b = new StringBuilder(s.Length + 8);
        foreach (var c in s)
            b.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\n' => "\\n",
                '\t' => "\\t",
                '\r' => "\\r",
                _ => c.ToString(),
            });
        return b.ToString();
    }

    /// <summary>Reads line by line; an entry is complete when the next entry's first line (or the end) comes.</summary>
    private sealed class Reader(PoCatalogue into, List<string> problems)
    {
        private string? _context, _source, _translation;
        private int _entryLine;
        private bool _fuzzy, _obsolete, _started;
        private readonly List<string> _notes = new(), _refs = new();
        // Which string a continuation line adds to.
        private Action<string>? _continue;
        private int _line;
        private readonly HashSet<TextKey> _seen = new();

        private void Problem(string what) => problems.Add($"{into.File}:{_line}: {what}");

        public void Read(string text)
        {
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                _line = i + 1;
                var line = lines[i].TrimEnd('\r').Trim();
                if (i == 0 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..].Trim();
                if (line.Length == 0) { _continue = null; continue; }
                bool obsolete = line.StartsWith("#~", StringComparison.Ordinal);
                if (obsolete) line = line[2..].Trim();
                else if (line[0] == '#')
                {
                    if (_source is not null) Finish();
                    Comment(line);
                    continue;
                }
                if (line.Length == 0) continue;
                // A new msgctxt, or a msgid after a complete one, starts the next entry.
                bool starts = line.StartsWith("msgctxt", StringComparison.Ordinal)
                    ? _source is not null || _context is not null
                    : IsKeyword(line, "msgid") && _source is not null;
                if (starts) Finish();
                if (!_started && !line.StartsWith('"')) _obsolete = obsolete;
                Statement(line);
            }
            _line = lines.Length;
            Finish();
        }

        private static bool IsKeyword(string line, string keyword) =>
            line.StartsWith(keyword, StringComparison.Ordinal) && line.Length > keyword.Length && line[keyword.Length] is ' ' or '\t' or '"';

        private void Comment(string line)
        {
            if (line.StartsWith("#,", StringComparison.Ordinal))
            {
                foreach (var flag in line[2..].Split(','))
                    if (flag.Trim() == "fuzzy") _fuzzy = true;
            }
            else if (line.StartsWith("#.", StringComparison.Ordinal)) _notes.Add(line[2..].Trim());
            else if (line.StartsWith("#:", StringComparison.Ordinal)) _refs.Add(line[2..].Trim());
        }

        private void Statement(string line)
        {
            if (line.StartsWith('"'))
            {
                if (_continue is null) { Problem("a string continues nothing (it must follow msgctxt, msgid or msgstr)"); return; }
                if (ReadString(line, out var more)) _continue(more);
                return;
            }
            int space = line.IndexOfAny([' ', '\t']);
            var keyword = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[space..].Trim();
            if (!rest.StartsWith('"')) { Problem($"{keyword} wants a quoted string"); _continue = null; return; }
            if (!ReadString(rest, out var value)) { _continue = null; return; }
            if (!_started) { _started = true; _entryLine = _line; }
            switch (keyword)
            {
                case "msgctxt":
                    if (_context is not null) Problem("msgctxt written twice in one entry");
                    _context = value;
                    _continue = s => _context += s;
                    break;
                case "msgid":
                    if (_source is not null) Problem("msgid written twice in one entry (a blank line between entries is missing?)");
                    _source = value;
                    _continue = s => _source += s;
                    break;
                case "msgid_plural":
                    // Counted texts are shown by their first form; the plural source is kept by translators' tools only.
                    _continue = _ => { };
                    break;
                case "msgstr":
                case "msgstr[0]":
                    if (_source is null) Problem($"{keyword} before its msgid");
                    if (_translation is not null) Problem("msgstr written twice in one entry");
                    _translation = value;
                    _continue = s => _translation += s;
                    break;
                default:
                    if (keyword.StartsWith("msgstr[", StringComparison.Ordinal) && keyword.EndsWith(']'))
                    {
                        // Other plural forms: the game shows counted texts by their first form only.
                        _continue = _ => { };
                        break;
                    }
                    Problem($"unknown keyword \"{keyword}\" (msgctxt, msgid, msgid_plural or msgstr)");
                    _continue = null;
                    break;
            }
        }

        /// <summary>Reads one quoted string with its escapes; the whole of <paramref name="s"/> must be that string.</summary>
        private bool ReadString(string s, out string value)
        {
            value = "";
            if (s.Length < 2 || s[0] != '"' || s[^1] != '"') { Problem("a string must start and end with \" on its line"); return false; }
            var b = new StringBuilder(s.Length);
            for (int i = 1; i < s.Length - 1; i++)
            {
                char c = s[i];
                if (c == '"') { Problem("a \" inside a string must be written \\\""); return false; }
                if (c != '\\') { b.Append(c); continue; }
                if (++i >= s.Length - 1) { Problem("a string ends with a lone \\"); return false; }
                switch (s[i])
                {
                    case 'n': b.Append('\n'); break;
                    case 't': b.Append('\t'); break;
                    case 'r': b.Append('\r'); break;
                    case '"': b.Append('"'); break;
                    case '\\': b.Append('\\'); break;
                    default: Problem($"unknown escape \\{s[i]} (\\n, \\t, \\\", \\\\)"); return false;
                }
            }
            value = b.ToString();
            return true;
        }

        private void Finish()
        {
            int line = _line;
            _line = _entryLine;
            if (_source is null)
            {
                if (_context is not null || _translation is not null) Problem("an entry without msgid");
            }
            else if (_translation is null) Problem($"\"{_source}\" has no msgstr");
            else if (_source.Length == 0 && _context is null && !_obsolete) ReadHeader(_translation);
            else
            {
                var entry = new PoEntry(_context ?? "", _source, _translation, _entryLine)
                {
                    Fuzzy = _fuzzy, Obsolete = _obsolete, Notes = [.. _notes], References = [.. _refs],
                };
                var key = new TextKey(entry.Context, entry.Source);
                if (_obsolete) into._entries.Add(entry);
                else if (!_seen.Add(key)) Problem($"{key} is translated twice (give one a msgctxt)");
                else
                {
                    into._entries.Add(entry);
                    into._byKey[key] = entry;
                }
            }
            _line = line;
            _context = _source = _translation = null;
            _fuzzy = _obsolete = _started = false;
            _notes.Clear();
            _refs.Clear();
            _continue = null;
        }

        private void ReadHeader(string text)
        {
            var fields = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in text.Split('\n'))
            {
                int colon = line.IndexOf(':');
                if (colon > 0) fields[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            into.Header = fields;
        }
    }
}
