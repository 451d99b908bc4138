namespace Lockbox.Platform.Content;

/// <summary>A source text and its context (empty for none): what a catalogue entry is looked up by.</summary>
public readonly record struct TextKey(string Context, string Source)
{
    /// <summary>Whether a text needs a translation at all: numbers and marks ("05", "0%", "?") read the same in every language.</summary>
    public static bool NeedsTranslation(string text) => text.Any(char.IsLetter);

    public override string ToString() => Context.Length == 0 ? $"\"{Source}\"" : $"\"{Source}\" (context \"{Context}\")";
}
