using System.Text;

namespace Lockbox.Game.Online;

/// <summary>
/// A record read or write written into a request address: "?table=T&amp;key=UID&amp;value=U", then the main pair, the
/// column pairs and the record ID as asked. Every inserted text is percent-encoded as UTF-8, so an "&amp;" or "=" in
/// a value travels as part of that value.
/// </summary>
public static class TableQuery
{
    /// <param name="mainValue">The main pair's value; null leaves the pair out.</param>
    /// <param name="columns">Column keys whose values are <paramref name="values"/>; null leaves them out.</param>
    /// <param name="id">The record ID; null or empty leaves it out.</param>
    /// <returns>The address, or null when <paramref name="values"/> is shorter than <paramref name="columns"/>.</returns>
    public static string? Build(string baseAddress, string table, string uid, string mainName, string? mainValue,
                                IReadOnlyList<string>? columns, IReadOnlyList<string>? values, string? id)
    {
        var b = new StringBuilder(baseAddress);
        b.Append("?table=").Append(Uri.EscapeDataString(table ?? ""));
        b.Append("&key=UID&value=").Append(Uri.EscapeDataString(uid ?? ""));
        if (mainValue is not null) Pair(b, mainName, mainValue);
        if (columns is { Count: > 0 })
        {
            if (values is null || values.Count < columns.Count) return null;
            for (int j = 0; j < columns.Count; j++) Pair(b, columns[j], values[j]);
        }
        if (!string.IsNullOrEmpty(id)) b.Append("&key=ID&value=").Append(Uri.EscapeDataString(id));
        return b.ToString();
    }

    private static void Pair(StringBuilder b, string? key, string? value) =>
        b.Append("&key=").Append(Uri.EscapeDataString(key ?? "")).Append("&value=").Append(Uri.EscapeDataString(value ?? ""));
}
