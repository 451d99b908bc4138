namespace Lockbox.Platform.Content;

/// <summary>One setting of a kind as the reference shows it: what it holds, its value on a fresh component, and what it means.</summary>
/// <param name="Kind">What the setting holds, in authors' words ("number", "event list", "choice: Point, Spot").</param>
/// <param name="Default">The value a fresh component has, as a scene file writes it; null where a file cannot write one.</param>
/// <param name="Description">The setting's description; null when the code gives none.</param>
/// <param name="IsEventList">The setting is an event list.</param>
/// <param name="DeclaredBy">The kind (or base) that declares the setting, so shared settings are described once.</param>
public sealed record SettingReference(string Name, string Kind, string? Default, string? Description, bool IsEventList, Type DeclaredBy);
