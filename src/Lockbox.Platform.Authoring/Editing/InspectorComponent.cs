namespace Lockbox.Platform.Authoring.Editing;

/// <summary>One component of the selection with every setting its kind has, and what the reference says the kind does.</summary>
public sealed record InspectorComponent(int Index, string Kind, IReadOnlyList<InspectorRow> Rows, string? Description = null);
