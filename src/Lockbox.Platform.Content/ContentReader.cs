namespace Lockbox.Platform.Content;

/// <summary>
/// What every content file's reader shares with the scene compiler: a JSON tree with positions, problems written as
/// "file:line:column: what", and "did you mean" hints. Input bindings, materials and animator controllers read
/// through it, so each kind is checked as strictly as a scene and reports the same way.
/// </summary>
public sealed class ContentReader(List<string> problems)
{
    public List<string> Problems => problems;

    /// <summary>The file's root; null (with the problem noted) when it is not JSON at all or not one object.</summary>
    public JsonNode? ReadObject(string file, byte[] utf8, string what)
    {
        JsonNode root;
        try { root = JsonTree.Parse(file, utf8, problems); }
        catch (JsonSyntaxError e)
        {
            problems.Add(e.ToString());
            return null;
        }
        if (root.Kind == JsonKind.Object) return root;
        Problem(root, $"{what} must be one JSON object, not {root.Describe()}");
        return null;
    }

    public void Problem(JsonNode at, string message) => problems.Add($"{at.Where}: {message}");

    public void Problem(JsonNode inObject, int keyOffset, string message) =>
        problems.Add($"{inObject.Source.Where(keyOffset)}: {message}");

    /// <summary>Notes every key of <paramref name="node"/> that is not in <paramref name="known"/>; false if there was one.</summary>
    public bool KnownKeys(JsonNode node, string where, params string[] known)
    {
        bool ok = true;
        foreach (var (key, keyOffset, _) in node.Members)
            if (Array.IndexOf(known, key) < 0)
            {
                Problem(node, keyOffset, $"{where}unknown key \"{key}\"{Suggest(key, known)} (known: {string.Join(", ", known)})");
                ok = false;
            }
        return ok;
    }

    public string? Text(JsonNode v, string what)
    {
        if (v.Kind == JsonKind.String) return v.Text;
        Problem(v, $"{what} wants text, not {v.Describe()}");
        return null;
    }

    /// <summary>A number that a float holds (1e39 and 1e400 do not).</summary>
    public float? Number(JsonNode v, string what)
    {
        if (v.TryGetDouble(out var d) && float.IsFinite((float)d)) return (float)d;
        Problem(v, $"{what} wants a number, not {v.Describe()}");
        return null;
    }

    public int? Int(JsonNode v, string what)
    {
        if (v.TryGetInt(out var i)) return i;
        Problem(v, $"{what} wants a whole number, not {v.Describe()}");
        return null;
    }

    public bool? Flag(JsonNode v, string what)
    {
        if (v.IsBool) return v.Kind == JsonKind.True;
        Problem(v, $"{what} wants true or false, not {v.Describe()}");
        return null;
    }

    /// <summary>The value when it is of <paramref name="kind"/>; otherwise null with the problem noted.</summary>
    public JsonNode? Of(JsonNode v, JsonKind kind, string what)
    {
        if (v.Kind == kind) return v;
        Problem(v, $"{what} wants {(kind == JsonKind.Array ? "an array" : "an object")}, not {v.Describe()}");
        return null;
    }

    /// <summary>A hint naming the closest known name, for typos.</summary>
    public static string Suggest(string written, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            if (string.Equals(k, written, StringComparison.OrdinalIgnoreCase)) return $" (did you mean \"{k}\"?)";
            int d = Distance(k, written);
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        return best is not null && bestDistance <= Math.Max(2, written.Length / 3) ? $" (did you mean \"{best}\"?)" : "";
    }

    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 3) return int.MaxValue;
        // Called for every unknown name against every known one: the row lives on the stack.
        Span<int> row = b.Length < 256 ? stackalloc int[b.Length + 1] : new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diag = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int up = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diag + (a[i - 1] == b[j - 1] ? 0 : 1));
                diag = up;
            }
        }
        return row[b.Length];
    }
}
