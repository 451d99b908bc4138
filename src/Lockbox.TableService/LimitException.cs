namespace Lockbox.TableService;

/// <summary>A request that would go beyond a limit (a record's fields or bytes, an answer's bytes): a 400 to its client.</summary>
public sealed class LimitException(string message) : Exception(message);
