namespace Lockbox.TableService;

/// <summary>A stored record: its ID and its key/value pairs in the order they were first written.</summary>
public sealed record Record(long Id, IReadOnlyList<KeyValuePair<string, string>> Fields);
