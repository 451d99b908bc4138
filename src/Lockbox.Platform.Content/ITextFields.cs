namespace Lockbox.Platform.Content;

/// <summary>
/// Fills the named places of shown texts: "{key:Click}" in a translated text becomes what <see cref="Field"/> gives for
/// "key:Click" (the player's binding of an action, say). <see cref="Version"/> goes up whenever a value may have
/// changed, so shown texts are filled in again.
/// </summary>
public interface ITextFields
{
    /// <summary>The value of a place, or null to leave "{name}" as written.</summary>
    string? Field(string name);

    int Version { get; }
}
