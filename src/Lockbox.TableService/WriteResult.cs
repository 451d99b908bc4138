namespace Lockbox.TableService;

/// <summary>What a write did: the record as stored now, and whether it was added.</summary>
public sealed record WriteResult(Record Record, bool Created);
