namespace Lockbox.TableService;

/// <summary>Where records live. Every text is data: table names and keys never become SQL.</summary>
public interface ITableStore : IAsyncDisposable
{
    string Kind { get; }

    Task Initialise(CancellationToken cancel);

    /// <summary>
    /// Writes the records of <paramref name="table"/> that hold every pair (and the ID, when given), oldest first, into
    /// <paramref name="answer"/> as they are read; the number found.
    /// </summary>
    Task<int> Find(string table, IReadOnlyList<KeyValuePair<string, string>> pairs, long? id, int limit, AnswerWriter answer, CancellationToken cancel);

    /// <summary>
    /// Adds a record, or updates record <paramref name="id"/> of the table; null when that record does not exist. With
    /// <paramref name="unique"/> keys and no ID, the record of the table that holds the same values of those keys is
    /// updated instead of a second one added, however many writers race. Throws <see cref="LimitException"/> when the
    /// record would outgrow the limits, before anything is written.
    /// </summary>
    Task<WriteResult?> Write(string table, IReadOnlyList<KeyValuePair<string, string>> pairs, long? id, IReadOnlyList<string> unique, CancellationToken cancel);

    /// <summary>Null when the store answers; otherwise why not.</summary>
    Task<string?> Problem(CancellationToken cancel);
}
