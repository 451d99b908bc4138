namespace Lockbox.Platform.Content;

/// <summary>
/// One entry of a PO catalogue: the source text (msgid), the context that tells two uses of one source text apart
/// (msgctxt, empty for none), its translation (msgstr, empty when untranslated) and where it stands.
/// </summary>
public sealed record PoEntry(string Context, string Source, string Translation, int Line)
{
    /// <summary>Marked "#, fuzzy": a guess that waits for a translator, not shown to players.</summary>
    public bool Fuzzy { get; init; }

    /// <summary>Marked "#~": kept for translators, no longer used.</summary>
    public bool Obsolete { get; init; }

    /// <summary>"#." comments for translators and "#:" references (file:line where the text is used).</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];
    public IReadOnlyList<string> References { get; init; } = [];

    /// <summary>Whether players see this translation: translated, current and not a guess.</summary>
    public bool Shown => Translation.Length > 0 && !Fuzzy && !Obsolete;
}
