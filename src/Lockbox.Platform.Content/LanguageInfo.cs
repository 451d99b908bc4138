namespace Lockbox.Platform.Content;

/// <summary>A language the game can be played in: its code ("en", as the catalogue's file is named) and its own name ("English").</summary>
public sealed record LanguageInfo(string Code, string Name);
