/*
 * Turns the query of a /find or /write call into a checked request, or into a reason that
 * TableServer sends back with status 400. Read tests the table name, then walks the keys and
 * values pair by pair, and reads the row count last; the first rule broken ends it. The key "ID"
 * is set apart as the record number, so it does not appear among the pairs handed to the store.
 */
using Microsoft.AspNetCore.Http;

namespace Lockbox.TableService;

/// <summary>A find or write read from the query ("?table=T&amp;key=K&amp;value=V..."), checked against the limits.</summary>
public sealed class TableRequest
{
    public string Table { get; private init; } = "";
    public List<KeyValuePair<string, string>> Pairs { get; } = new();
    /// <summary>
    /// Null when no record is named: a write then adds a record instead of updating one.
    /// </summary>
    public long? Id { get; private set; }
    /// <summary>
    /// Used by /find alone; /write has it checked but does not use it.
    /// </summary>
    public int Rows { get; private set; }

    /// <summary>The request, or null with the reason in <paramref name="error"/>.</summary>
    public static TableRequest? Read(IQueryCollection query, Limits limits, out string error)
    {
        error = "";
        var table = query["table"];
        if (table.Count != 1 || string.IsNullOrEmpty(table[0])) { error = "give one table name: ?table=NAME"; return null; }
        if (table[0]!.Length > limits.MaxNameLength) { error = $"the table name is longer than {limits.MaxNameLength} characters"; return null; }
        var keys = query["key"];
        var values = query["value"];
        // Keys and values are matched by position: key=a&key=b&value=1&value=2 means a=1 and b=2.
        // Unequal counts would leave a key without its value.
        if (keys.Count != values.Count) { error = $"{keys.Count} keys but {values.Count} values: give them in pairs"; return null; }
        // The extra one leaves room for "ID", which does not count as a pair. With a limit of 32,
        // 33 keys pass here; if none of them is "ID", the exact test after the loop refuses them.
        if (keys.Count > limits.MaxPairs + 1) { error = $"more than {limits.MaxPairs} key/value pairs"; return null; }
        var request = new TableRequest { Table = table[0]!, Rows = limits.MaxRows };
        // Ordinal, so "Name" and "name" are two different keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < keys.Count; i++)
        {
            string key = keys[i] ?? "", value = values[i] ?? "";
            if (key.Length == 0) { error = "a key is empty"; return null; }
            if (key.Length > limits.MaxNameLength) { error = $"a key is longer than {limits.MaxNameLength} characters"; return null; }
            if (value.Length > limits.MaxValueLength) { error = $"the value of \"{key}\" is longer than {limits.MaxValueLength} characters"; return null; }
            if (!seen.Add(key)) { error = $"the key \"{key}\" is given twice"; return null; }
            if (key == "ID")
            {
                // An empty ID means the same as no ID, but it has already been noted as seen, so a
                // second one is still refused.
                if (value.Length == 0) continue;
                // NumberStyles.None takes digits alone: "+5", "-5" and " 5" are refused, as is a
                // number too large for a long. Zero parses but fails the test for at least 1.
                if (!long.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) || id < 1)
                { error = "the ID must be a record number"; return null; }
                request.Id = id;
                continue;
            }
            request.Pairs.Add(new(key, value));
        }
        if (request.Pairs.Count > limits.MaxPairs) { error = $"more than {limits.MaxPairs} key/value pairs"; return null; }
        var rows = query["rows"];
        if (rows.Count > 0)
        {
            // More rows than the limit is an error, not quietly cut down. Without "rows" the limit
            // itself applies.
            if (rows.Count > 1 || !int.TryParse(rows[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1 || n > limits.MaxRows)
            { error = $"rows must be a number from 1 to {limits.MaxRows}"; return null; }
            request.Rows = n;
        }
        return request;
    }
}
