namespace Lockbox.TableService;

/// <summary>Where records live. Every text is data: table names and keys never become SQL.</summary>
public interface ITableStore : IAsyncDisposable
{
    string Kind { get; }

    Task Initialise(CancellationToken cancel);

    /// <summary>The records of <paramref name="table"/> that hold every pair (and the ID, when given), oldest first.</summary>
    Task<IReadOnlyList<Record>> Find(string table, IReadOnlyList<KeyValuePair<string, string>> pairs, long? id, int limit, CancellationToken cancel);

    /// <summary>Adds a record, or updates record <paramref name="id"/> of the table; null when that record does not exist.</summary>
    Task<WriteResult?> Write(string table, IReadOnlyList<KeyValuePair<string, string>> pairs, long? id, CancellationToken cancel);

    Task<bool> IsHealthy(CancellationToken cancel);
}
