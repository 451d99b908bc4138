namespace Lockbox.Platform.Authoring.Editing;

/// <summary>One component of the selection with every setting its kind has.</summary>
public sealed record InspectorComponent(int Index, string Kind, IReadOnlyList<InspectorRow> Rows);
