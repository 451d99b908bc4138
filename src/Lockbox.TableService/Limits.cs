namespace Lockbox.TableService;

/// <summary>Bounds on what one request may ask and one record may hold; beyond them the answer is 400 with a JSON error.</summary>
public sealed class Limits
{
    public int MaxNameLength { get; init; } = 64;
    public int MaxValueLength { get; init; } = 4096;
    public int MaxPairs { get; init; } = 32;
    public int MaxRows { get; init; } = 100;

    /// <summary>Keys one record may hold, counted after a write has merged its pairs in.</summary>
    public int MaxFieldsPerRecord { get; init; } = 64;

    /// <summary>UTF-8 bytes of one record's keys and values together, after a write.</summary>
    public int MaxRecordBytes { get; init; } = 64 * 1024;

    /// <summary>Bytes of one answer: the game refuses answers over 1 MB, so a find that would exceed this is refused.</summary>
    public int MaxAnswerBytes { get; init; } = 1024 * 1024;

    /// <summary>Bytes of a POST body (form or JSON).</summary>
    public int MaxBodyBytes { get; init; } = 256 * 1024;
}
