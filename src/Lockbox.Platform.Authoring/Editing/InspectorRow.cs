namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// One setting as the inspector shows it: its kind, its value (as written, or the kind's default), for a choice the
/// names it takes, and what the reference says it does (null when it says nothing).
/// </summary>
public sealed record InspectorRow(string Setting, SettingKind Kind, string Value, bool Written, IReadOnlyList<string> Choices, IReadOnlyList<string> Entries,
                                  string? Description = null);
