namespace Lockbox.TableService;

/// <summary>What a write did: the record's ID and its key/value pairs as stored now, in the order first written, and whether it was added.</summary>
public sealed record WriteResult(long Id, IReadOnlyList<KeyValuePair<string, string>> Fields, bool Created);
