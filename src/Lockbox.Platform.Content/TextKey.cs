namespace Lockbox.Platform.Content;

/// <summary>A source text and its context (empty for none): what a catalogue entry is looked up by.</summary>
public readonly record struct TextKey(string Context, string Source)
{
    public override string ToString() => Context.Length == 0 ? $"\"{Source}\"" : $"\"{Source}\" (context \"{Context}\")";
}
