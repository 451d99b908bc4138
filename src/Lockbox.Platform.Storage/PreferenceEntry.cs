namespace Lockbox.Platform.Storage;

/// <summary>One stored value: a text, a 32-bit integer or a 32-bit float.</summary>
internal readonly struct PreferenceEntry
{
    public readonly PreferenceKind Kind;
    public readonly string? Text;
    public readonly int Int;
    public readonly float Float;

    public PreferenceEntry(string text) { Kind = PreferenceKind.Text; Text = text; Int = 0; Float = 0f; }
    public PreferenceEntry(int value) { Kind = PreferenceKind.Int; Text = null; Int = value; Float = 0f; }
    public PreferenceEntry(float value) { Kind = PreferenceKind.Float; Text = null; Int = 0; Float = value; }
    private PreferenceEntry(PreferenceKind kind) { Kind = kind; Text = null; Int = 0; Float = 0f; }

    /// <summary>A key removed since the last save.</summary>
    public static readonly PreferenceEntry Deleted = new(PreferenceKind.Deleted);

    public bool SameAs(in PreferenceEntry other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Text => string.Equals(Text, other.Text, StringComparison.Ordinal),
        PreferenceKind.Int => Int == other.Int,
        // Bitwise, so that 0 and -0 differ and NaN equals itself.
        _ => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
    };
}
