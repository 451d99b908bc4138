namespace Lockbox.Platform.Authoring.Editing;

/// <summary>One key of an object in a JSON-with-comments text: where its key starts, and its value.</summary>
public sealed record TextMember(string Key, int KeyStart, TextValue Value);
