namespace Lockbox.Platform.Content;

/// <summary>
/// The game's languages and the current one. Scenes and code are written in the source language; each other language
/// is a catalogue content/locale/CODE.po keyed by the source text (and a context where one text needs two
/// translations). <see cref="Translate(string)"/> gives the current language's text, or the source text itself when
/// there is none, and allocates nothing: what shows a text keeps the result until the text or <see cref="Version"/>
/// changes.
/// </summary>
/// <remarks>
/// The template content/locale/messages.pot names the source language in its header ("Language", "X-Language-Name");
/// without one it is Chinese. A catalogue's own header names its language the same way. A catalogue that cannot be
/// read (or read only in part) is reported through the log and shows what it could read.
/// </remarks>
public sealed class Translator
{
    /// <summary>The preference that keeps the player's choice.</summary>
    public const string PreferenceKey = "language";
    public const string NameField = "X-Language-Name";
    public const string LanguageField = "Language";

    private static readonly LanguageInfo DefaultSource = new("zh", "中文");
    private static readonly Dictionary<TextKey, string> None = new();

    private readonly ContentRoot? _content;
    private readonly Action<string>? _log;
    private readonly Dictionary<string, Dictionary<TextKey, string>> _loaded = new(StringComparer.Ordinal);
    private Dictionary<TextKey, string> _current = None;

    public Translator(ContentRoot? content = null, Action<string>? log = null)
    {
        _content = content;
        _log = log;
        var source = DefaultSource;
        var languages = new List<LanguageInfo>();
        if (content is not null)
        {
            var template = content.LocaleTemplate;
            if (File.Exists(template))
            {
                var pot = PoCatalogue.Load(content, template, new List<string>());
                if (pot.Header.TryGetValue(LanguageField, out var code) && code.Length > 0)
                    source = new LanguageInfo(code, pot.Header.GetValueOrDefault(NameField) ?? code);
            }
            foreach (var file in content.FilesIn(ContentRoot.LocaleFolder, "*" + ContentRoot.CatalogueSuffix))
            {
                var code = Path.GetFileNameWithoutExtension(file);
                if (code == source.Code) continue;
                languages.Add(new LanguageInfo(code, Load(code).Name));
            }
        }
        Source = source;
        languages.Insert(0, source);
        Languages = languages;
        Language = source.Code;
    }

    /// <summary>The language scenes and code are written in.</summary>
    public LanguageInfo Source { get; }

    /// <summary>Every language there is: the source language first, then one per catalogue, by file name.</summary>
    public IReadOnlyList<LanguageInfo> Languages { get; }

    /// <summary>The code of the language shown now.</summary>
    public string Language { get; private set; }

    /// <summary>Goes up at every change of language or of <see cref="Fields"/>, so what caches a shown text knows to look again.</summary>
    public int Version => _changes + (_fields?.Version ?? 0);

    private int _changes;
    private ITextFields? _fields;

    /// <summary>What fills the named places ("{key:Click}") of shown texts; none: places stay as written.</summary>
    public ITextFields? Fields
    {
        get => _fields;
        set
        {
            // The old fields' count leaves the sum, so it is kept in the changes: the version only grows.
            _changes += (_fields?.Version ?? 0) + 1;
            _fields = value;
        }
    }

    /// <summary>Whether a language of that code is there.</summary>
    public bool Has(string code) => Languages.Any(l => l.Code == code);

    /// <summary>Shows <paramref name="code"/> from now on; false (and nothing changes) when there is no such language.</summary>
    public bool Use(string code)
    {
        if (!Has(code)) return false;
        if (code == Language) return true;
        Language = code;
        _current = code == Source.Code ? None : _loaded[code];
        _changes++;
        return true;
    }

    /// <summary>The text in the current language; the source text itself when the catalogue has none.</summary>
    public string Translate(string source) => Translate("", source);

    public string Translate(string context, string source)
    {
        if (string.IsNullOrEmpty(source) || _current.Count == 0) return source ?? "";
        return _current.TryGetValue(new TextKey(context ?? "", source), out var shown) ? shown : source;
    }

    /// <summary>
    /// The text as shown: translated, then its named places filled by <see cref="Fields"/> ("按 {key:Click} 打开" may
    /// read "Press E to open"). What shows texts calls this; allocates only when the text has places to fill.
    /// </summary>
    public string Show(string context, string source)
    {
        var text = Translate(context, source);
        return _fields is null || !text.Contains('{', StringComparison.Ordinal) ? text : Fill(text, _fields);
    }

    private static string Fill(string text, ITextFields fields)
    {
        var b = new System.Text.StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (close < 0)
            {
                b.Append(text, i, text.Length - i);
                break;
            }
            b.Append(text, i, open - i);
            var value = fields.Field(text.Substring(open + 1, close - open - 1));
            if (value is null) b.Append(text, open, close - open + 1);
            else b.Append(value);
            i = close + 1;
        }
        return b.ToString();
    }

    /// <summary>A message with numbered places ("{0} left") translated, then filled in.</summary>
    public string Format(string source, params object?[] args) =>
        string.Format(System.Globalization.CultureInfo.CurrentCulture, Translate(source), args);

    private (string Name, Dictionary<TextKey, string> Texts) Load(string code)
    {
        var file = _content!.CatalogueOf(code);
        var problems = new List<string>();
        var catalogue = PoCatalogue.Load(_content, file, problems);
        foreach (var p in problems) _log?.Invoke(p);
        var texts = new Dictionary<TextKey, string>();
        foreach (var e in catalogue.Entries)
            if (e.Shown) texts[new TextKey(e.Context, e.Source)] = e.Translation;
        _loaded[code] = texts;
        return (catalogue.Header.GetValueOrDefault(NameField) ?? code, texts);
    }
}
