using Lockbox.Platform.Content;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// A text label. With <see cref="richText"/> on (the default) colour, bold, italic and size markup in the text
/// styles it (see <see cref="RichText"/>); the markup stays part of <see cref="text"/>, so lengths and comparisons see it.
/// Drawing reads <see cref="Runs"/>: the text cut at line breaks and style changes, worked out once per text.
/// </summary>
/// <remarks>
/// <see cref="text"/> is written in the source language (in scene files, by components and event lists) and stays so,
/// so what compares or builds texts sees the same words in every language; what is shown is its translation in the
/// current language (<see cref="ShownText"/>), looked up again only when the text or the language changes.
/// </remarks>
[Description("A text label. With richText on (the default) colour, bold, italic and size markup in the text styles it (see RichText); the markup stays part of text, so lengths and comparisons see it. Drawing reads Runs: the text cut at line breaks and style changes, worked out once per text. text is written in the source language (in scene files, by components and event lists) and stays so, so what compares or builds texts sees the same words in every language; what is shown is its translation in the current language (ShownText), looked up again only when the text or the language changes.")]
public class Label : Widget
{
    [Description("The text shown.")]
    [Text] public string text = "";
    /// <summary>Tells this use of the text from another with the same words that needs another translation (msgctxt).</summary>
    [Description("Tells this use of the words from another use of the same words that needs another translation (the catalogue's context).")]
    public string textContext = "";
    [Description("Size of the letters, in reference units.")]
    public int fontSize = 28;
    [Description("Where the text sits in the label's rectangle.")]
    public TextAlign alignment = TextAlign.MiddleCenter;
    [Description("true: colour, bold, italic and size markup in the text styles it.")]
    public bool richText = true;

    private readonly List<TextRun> _runs = new();
    private string? _parsedText;
    private string _shown = "";
    private int _parsedVersion = -1;
    private bool _parsedMarkup;
    private int _lines = 1;

    public Label() => raycastTarget = false;

    [Description("Changes the text shown.")]
    public void setText([Text] string value) => text = value ?? "";

    /// <summary>The text as the current language shows it, markup included.</summary>
    public string ShownText
    {
        get
        {
            Refresh();
            return _shown;
        }
    }

    /// <summary>Whether markup in the text is read as markup.</summary>
    public virtual bool RichTextEnabled => richText;

    /// <summary>The runs of the current text, in reading order; reparsed only when the text or the markup flag changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return _runs;
        }
    }

    /// <summary>Number of lines of the current text (an empty text has one, empty, line).</summary>
    public int LineCount
    {
        get
        {
            Refresh();
            return _lines;
        }
    }

    /// <summary>The text as shown: markup removed, lines joined by "\n".</summary>
    public string DisplayText
    {
        get
        {
            Refresh();
            var b = new System.Text.StringBuilder();
            int line = 0;
            foreach (var r in _runs)
            {
                for (; line < r.Line; line++) b.Append('\n');
                b.Append(r.Text);
            }
            for (; line < _lines - 1; line++) b.Append('\n');
            return b.ToString();
        }
    }

    /// <summary>The colour to draw a run with: its markup colour (or the label's), with the label's alpha applied on top.</summary>
    public Color RunColor(in TextRun run)
    {
        var own = DrawColor;
        return run.Color is { } c ? c with { A = c.A * own.A } : own;
    }

    private void Refresh()
    {
        var t = text ?? "";
        bool markup = RichTextEnabled;
        var translator = Translator;
        int version = translator?.Version ?? 0;
        if (markup == _parsedMarkup && version == _parsedVersion && _parsedText is not null &&
            (ReferenceEquals(t, _parsedText) || t == _parsedText))
            return;
        _shown = translator?.Show(textContext, t) ?? t;
        _lines = RichText.Parse(_shown, markup, _runs);
        _parsedText = t;
        _parsedVersion = version;
        _parsedMarkup = markup;
    }

    private Translator? Translator => IsAttached ? Engine.Translator : null;
}
