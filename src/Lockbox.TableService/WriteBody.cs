namespace Lockbox.TableService;

/// <summary>
/// A write's JSON body: { "table": "T", "ID": "8", "pairs": { "K1": "V1", ... } }; the pairs keep their order, and
/// "ID" (a text or a number) updates that record.
/// </summary>
public sealed class WriteBody
{
    public string table { get; init; } = "";
    public string? ID { get; init; }
    public Dictionary<string, string> pairs { get; init; } = new(StringComparer.Ordinal);
}
