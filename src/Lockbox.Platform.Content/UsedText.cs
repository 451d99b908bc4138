namespace Lockbox.Platform.Content;

/// <summary>A text a player can see, as content or code uses it, and where ("scenes/Study.scene.json:120").</summary>
public readonly record struct UsedText(TextKey Key, string Where);
