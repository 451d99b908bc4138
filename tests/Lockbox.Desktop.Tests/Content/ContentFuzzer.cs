using System.Diagnostics;
using System.Text;

namespace Lockbox.Desktop.Tests.Content;

/// <summary>What became of one damaged file.</summary>
public enum FuzzOutcome { Refused, Started, Crashed, Hung }

/// <summary>One mutant: the file, what was done to it, and what the program made of it.</summary>
public sealed record FuzzCase(int Number, string File, string Mutation, FuzzOutcome Outcome, string Detail, long Allocated);

/// <summary>
/// Damages the shipped content files one at a time, seeded and bounded (byte flips, truncation, duplicated keys,
/// deep nesting, objects with many keys, huge numbers, bad UTF-8, lone surrogates...), and runs each mutant through
/// the program's own `--check` and a short headless start, in this process. A mutant must end in a clean refusal or
/// a clean start: an exception that escapes, a check that breaks on a file, a case over its time, or one that
/// allocates without bound is a finding.
/// </summary>
public sealed class ContentFuzzer : IDisposable
{
    /// <summary>
    /// What one case may allocate: a fixed allowance, plus a bound proportional to the damaged file, since every
    /// problem in it is reported (a megabyte of unknown keys is a hundred thousand lines, each checked, kept and
    /// printed by several scenes). Past it, allocation grows faster than the input: unbounded.
    /// </summary>
    public static long AllocationCap(long fileBytes) => (1L << 30) + 1000 * fileBytes;

    private readonly string _source;
    private readonly TimeSpan _timeout;
    private readonly string[] _files;
    private string _dir = "";
    private readonly string _profile = Directory.CreateTempSubdirectory("lockbox-fuzz-profile").FullName;

    public ContentFuzzer(string contentDir, TimeSpan timeout)
    {
        _source = contentDir;
        _timeout = timeout;
        _files = Directory.GetFiles(contentDir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        FreshCopy();
    }

    public void Dispose()
    {
        TryDelete(_dir);
        TryDelete(_profile);
    }

    /// <summary>Runs <paramref name="count"/> mutants from <paramref name="seed"/>; the same seed gives the same mutants.</summary>
    public IEnumerable<FuzzCase> Run(int seed, int count)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var file = _files[random.Next(_files.Length)];
            var original = File.ReadAllBytes(Path.Combine(_source, file));
            var (mutation, bytes) = Mutate(original, random);
            yield return Try(i, file, mutation, bytes);
        }
    }

    private FuzzCase Try(int number, string file, string mutation, byte[] bytes)
    {
        var path = Path.Combine(_dir, file);
        File.WriteAllBytes(path, bytes);
        var scene = file.StartsWith("scenes/", StringComparison.Ordinal) ? Path.GetFileName(file)[..^".scene.json".Length] : "Study";
        long before = GC.GetTotalAllocatedBytes();
        var run = Task.Run(() => Outcome(scene));
        if (!run.Wait(_timeout))
        {
            // The case may still be running: later cases get a folder of their own.
            FreshCopy();
            return new FuzzCase(number, file, mutation, FuzzOutcome.Hung, $"over {_timeout.TotalSeconds:0} s", 0);
        }
        long allocated = GC.GetTotalAllocatedBytes() - before;
        File.Copy(Path.Combine(_source, file), path, overwrite: true);
        var (outcome, detail) = run.Result;
        if (allocated > AllocationCap(bytes.Length))
            (outcome, detail) = (FuzzOutcome.Crashed, $"allocated {allocated >> 20} MB for a file of {bytes.Length >> 10} KB");
        return new FuzzCase(number, file, mutation, outcome, detail, allocated);
    }

    private (FuzzOutcome, string) Outcome(string scene)
    {
        try
        {
            var (checkCode, checkOut) = Program("--check");
            if (checkOut.Contains("could not be checked", StringComparison.Ordinal))
                return (FuzzOutcome.Crashed, FirstLine(checkOut, "could not be checked"));
            if (checkCode is not (0 or 1)) return (FuzzOutcome.Crashed, $"--check exit {checkCode}");
            var (startCode, startOut) = Program("--headless", "--frames", "2", "--profile", _profile, "--scene", scene);
            // The engine logs what a component threw and goes on; for content that is a crash all the same.
            if (startOut.Contains("Exception", StringComparison.Ordinal)) return (FuzzOutcome.Crashed, FirstLine(startOut, "Exception"));
            if (checkCode == 1) return (FuzzOutcome.Refused, FirstLine(checkOut, ":"));
            // Content that checks clean must start.
            return startCode == 0 ? (FuzzOutcome.Started, "") : (FuzzOutcome.Crashed, $"checked clean, start exit {startCode}: {Last(startOut)}");
        }
        catch (Exception e)
        {
            return (FuzzOutcome.Crashed, $"{e.GetType().Name}: {e.Message}");
        }
    }

    private (int Code, string Output) Program(params string[] args)
    {
        var output = new StringWriter();
        int code = Desktop.Program.Run([.. args, "--content", _dir], output, output);
        return (code, output.ToString());
    }

    private static string FirstLine(string text, string containing)
    {
        foreach (var line in text.Split('\n'))
            if (line.Contains(containing, StringComparison.Ordinal)) return line.Length > 200 ? line[..200] : line;
        return "";
    }

    private static string Last(string text)
    {
        var lines = text.TrimEnd().Split('\n');
        return lines.Length == 0 ? "" : lines[^1];
    }

    // ---- mutations -----------------------------------------------------------------------------------

    private static readonly string[] HugeNumbers = ["1e39", "-1e39", "1e400", "-1e400", "1e-400", "99999999999999999999999", "2147483648", "-0", "NaN", "0x10", "1.", ".5", "1e"];
    private static readonly string[] Surrogates = ["\\ud800", "\\udfff", "\\ud800\\ud800", "\\udc00\\ud800", "\\u0000", "\\uFFFF", "\\u12"];
    private static readonly byte[][] BadUtf8 = [[0xFF], [0xC0, 0xAF], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x80], [0xF4, 0x90, 0x80, 0x80]];

    private static (string, byte[]) Mutate(byte[] file, Random r)
    {
        switch (r.Next(13))
        {
            case 12:
            {
                // Many keys in one object: each must cost the same, however many came before it.
                int keys = 1_000 << r.Next(8);
                var members = new StringBuilder();
                for (int k = 0; k < keys; k++) members.Append(System.Globalization.CultureInfo.InvariantCulture, $"\"k{k}\": {k}, ");
                var text = Encoding.UTF8.GetString(file);
                int at = text.IndexOf('{', r.Next(Math.Max(1, text.Length)));
                if (at < 0) at = text.IndexOf('{');
                if (at < 0) return ("no object to widen", file);
                return ($"{keys} keys added to an object", Encoding.UTF8.GetBytes(text[..(at + 1)] + members + text[(at + 1)..]));
            }
            case 0:
            {
                var copy = (byte[])file.Clone();
                int flips = 1 + r.Next(4);
                for (int k = 0; k < flips; k++) copy[r.Next(copy.Length)] ^= (byte)(1 << r.Next(8));
                return ($"{flips} bit flip(s)", copy);
            }
            case 1:
            {
                int at = r.Next(file.Length);
                return ($"cut at {at}", file[..at]);
            }
            case 2:
                return DuplicateKey(file, r);
            case 3:
            {
                int depth = r.Next(2) == 0 ? 200 + r.Next(100) : 10_000 + r.Next(100_000);
                bool arrays = r.Next(2) == 0;
                var open = arrays ? "[" : "{\"a\":";
                var close = arrays ? "]" : "}";
                var nested = new StringBuilder().Insert(0, open, depth).Append('1').Insert(0, "").Append(new StringBuilder().Insert(0, close, depth));
                return InsertValue(file, r, nested.ToString(), $"nesting {depth} deep");
            }
            case 4:
                return ReplaceNumber(file, r, HugeNumbers[r.Next(HugeNumbers.Length)]);
            case 5:
            {
                var bad = BadUtf8[r.Next(BadUtf8.Length)];
                var (at, long_) = InsideString(file, r);
                var pad = long_ ? Encoding.UTF8.GetBytes(new string('x', 100)) : [];
                return ($"bad UTF-8 {Convert.ToHexString(bad)} in a {(long_ ? "long" : "short")} text", [.. file[..at], .. pad, .. bad, .. file[at..]]);
            }
            case 6:
            {
                var s = Surrogates[r.Next(Surrogates.Length)];
                var (at, _) = InsideString(file, r);
                return ($"escape {s} in a text", [.. file[..at], .. Encoding.ASCII.GetBytes(s), .. file[at..]]);
            }
            case 7:
            {
                int from = r.Next(file.Length), length = Math.Min(file.Length - from, 1 + r.Next(64));
                return ($"{length} bytes removed at {from}", [.. file[..from], .. file[(from + length)..]]);
            }
            case 8:
            {
                int from = r.Next(file.Length), length = Math.Min(file.Length - from, 1 + r.Next(256));
                int to = r.Next(file.Length);
                return ($"{length} bytes from {from} copied to {to}", [.. file[..to], .. file.AsSpan(from, length), .. file[to..]]);
            }
            case 9:
            {
                int length = r.Next(2) == 0 ? 70 + r.Next(100) : 1 << (16 + r.Next(6));
                var (at, _) = InsideString(file, r);
                return ($"a text {length} characters longer", [.. file[..at], .. Encoding.UTF8.GetBytes(new string('字', length / 3)), .. file[at..]]);
            }
            case 10:
            {
                string[] tokens = ["null", "true", "[]", "{}", "\"\"", "-1", "0", "\"../../etc/passwd\"", "\"/etc/passwd\"", "[null]", "{\"prefab\":\"Vase\"}"];
                return ReplaceValue(file, r, tokens[r.Next(tokens.Length)]);
            }
            default:
            {
                byte[] junk = [(byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'"', (byte)'/', (byte)'*', 0, (byte)'\\'];
                int at = r.Next(file.Length + 1);
                var b = junk[r.Next(junk.Length)];
                return ($"byte {b:X2} inserted at {at}", [.. file[..at], b, .. file[at..]]);
            }
        }
    }

    /// <summary>Copies one "key": value member next to itself, so the object holds the key twice.</summary>
    private static (string, byte[]) DuplicateKey(byte[] file, Random r)
    {
        var text = Encoding.UTF8.GetString(file);
        var keys = System.Text.RegularExpressions.Regex.Matches(text, "\"[A-Za-z$]+\"\\s*:\\s*(\"[^\"\\n]*\"|-?[0-9.]+|true|false|null)");
        if (keys.Count == 0) return ("nothing to duplicate", file);
        var m = keys[r.Next(keys.Count)];
        var result = text[..m.Index] + m.Value + ", " + text[m.Index..];
        return ($"key {m.Value.Split(':')[0]} twice", Encoding.UTF8.GetBytes(result));
    }

    private static (string, byte[]) ReplaceNumber(byte[] file, Random r, string with)
    {
        var text = Encoding.UTF8.GetString(file);
        var numbers = System.Text.RegularExpressions.Regex.Matches(text, "(?<=[:\\[,]\\s*)-?[0-9][0-9.eE+-]*");
        if (numbers.Count == 0) return InsertValue(file, r, with, $"number {with}");
        var m = numbers[r.Next(numbers.Count)];
        return ($"number {m.Value} -> {with}", Encoding.UTF8.GetBytes(text[..m.Index] + with + text[(m.Index + m.Length)..]));
    }

    private static (string, byte[]) ReplaceValue(byte[] file, Random r, string with)
    {
        var text = Encoding.UTF8.GetString(file);
        var values = System.Text.RegularExpressions.Regex.Matches(text, "(?<=:\\s*)(\"[^\"\\n]*\"|-?[0-9.]+|true|false|null)");
        if (values.Count == 0) return ("nothing to replace", file);
        var m = values[r.Next(values.Count)];
        return ($"value {Short(m.Value)} -> {with}", Encoding.UTF8.GetBytes(text[..m.Index] + with + text[(m.Index + m.Length)..]));
    }

    /// <summary>Puts a value in place of an existing one (or at a random place when there is none).</summary>
    private static (string, byte[]) InsertValue(byte[] file, Random r, string value, string what)
    {
        var (label, bytes) = ReplaceValue(file, r, value);
        return (label.StartsWith("value", StringComparison.Ordinal) ? what : what + " at random", label.StartsWith("value", StringComparison.Ordinal)
            ? bytes : [.. file[..r.Next(file.Length)], .. Encoding.UTF8.GetBytes(value)]);
    }

    /// <summary>A byte offset just inside a text of the file, and whether the damage should make that text long.</summary>
    private static (int At, bool Long) InsideString(byte[] file, Random r)
    {
        var quotes = new List<int>();
        for (int i = 0; i < file.Length; i++) if (file[i] == (byte)'"') quotes.Add(i + 1);
        return (quotes.Count == 0 ? r.Next(file.Length) : quotes[r.Next(quotes.Count)], r.Next(2) == 0);
    }

    private static string Short(string s) => s.Length > 30 ? s[..30] + "..." : s;

    private void FreshCopy()
    {
        _dir = Directory.CreateTempSubdirectory("lockbox-fuzz").FullName;
        foreach (var file in Directory.GetFiles(_source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_dir, Path.GetRelativePath(_source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    private static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
