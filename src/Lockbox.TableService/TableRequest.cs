using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Lockbox.TableService;

/// <summary>
/// A find or write ("table=T&amp;key=K&amp;value=V..."), read from the query, a form or a JSON body and checked against
/// the limits in this one place.
/// </summary>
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
    public static TableRequest? Read(Func<string, StringValues> get, Limits limits, out string error) =>
        Read(get("table"), get("key"), get("value"), get("rows"), limits, out error);

    /// <summary>The request of one table name, parallel keys and values and an optional row count.</summary>
    public static TableRequest? Read(StringValues table, StringValues keys, StringValues values, StringValues rows, Limits limits, out string error)
    {
        error = "";
        if (table.Count != 1 || string.IsNullOrEmpty(table[0])) { error = "give one table name: ?table=NAME"; return null; }
        if (table[0]!.Length > limits.MaxNameLength) { error = $"the table name is longer than {limits.MaxNameLength} characters"; return null; }
        // PostgreSQL cannot keep a NUL in a text, so neither store takes one: both accept the same data.
        if (table[0]!.Contains('\0')) { error = "the table name holds a NUL character"; return null; }
        if (keys.Count != values.Count) { error = $"{keys.Count} keys but {values.Count} values: give them in pairs"; return null; }
        if (keys.Count > limits.MaxPairs + 1) { error = $"more than {limits.MaxPairs} key/value pairs"; return null; }
        var request = new TableRequest { Table = table[0]!, Rows = limits.MaxRows };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < keys.Count; i++)
        {
            string key = keys[i] ?? "", value = values[i] ?? "";
            if (key.Length == 0) { error = "a key is empty"; return null; }
            if (key.Length > limits.MaxNameLength) { error = $"a key is longer than {limits.MaxNameLength} characters"; return null; }
            if (value.Length > limits.MaxValueLength) { error = $"the value of \"{key}\" is longer than {limits.MaxValueLength} characters"; return null; }
            if (key.Contains('\0') || value.Contains('\0')) { error = "a key or value holds a NUL character"; return null; }
            if (!seen.Add(key)) { error = $"the key \"{key}\" is given twice"; return null; }
            if (key == "ID")
            {
                if (value.Length == 0) continue;
                if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1)
                { error = "the ID must be a record number"; return null; }
                request.Id = id;
                continue;
            }
            request.Pairs.Add(new(key, value));
        }
        if (request.Pairs.Count > limits.MaxPairs) { error = $"more than {limits.MaxPairs} key/value pairs"; return null; }
        if (rows.Count > 0)
        {
            if (rows.Count > 1 || !int.TryParse(rows[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > limits.MaxRows)
            { error = $"rows must be a number from 1 to {limits.MaxRows}"; return null; }
            request.Rows = n;
        }
        return request;
    }
}
