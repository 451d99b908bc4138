namespace Lockbox.Platform.Content;

/// <summary>One operation an event list can call, with the entry key of its argument ("none", "int", "text"...).</summary>
public sealed record OperationReference(string Name, string Argument, string ArgumentKind, string? Description, Type DeclaredBy);
