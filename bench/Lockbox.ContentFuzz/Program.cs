/*
 * Reads the options, finds the content folder, then tallies each fuzzer case by outcome until the
 * count or the time runs out. Crashed and hung cases are printed as they come, with a summary at
 * the end. The exit code is 0 if nothing crashed or hung, 1 if something did, and 2 for an unknown
 * option or no content folder.
 */
using System.Diagnostics;
using System.Globalization;
using Lockbox.Desktop.Tests.Content;

// The long run of the content fuzzer: damaged copies of the shipped content through --check and a headless start.
//   dotnet run -c Release --project bench/Lockbox.ContentFuzz -- [--seed N] [--minutes M | --count N] [--content DIR]
int seed = 1, count = int.MaxValue;
double minutes = 3;
string? content = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--minutes": minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        // Lifts the time limit, so the order of options matters: a --minutes given after --count
        // applies as well, and one given before it is dropped.
        case "--count": count = int.Parse(args[i + 1], CultureInfo.InvariantCulture); minutes = double.MaxValue; break;
        case "--content": content = args[i + 1]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
content ??= FindContent();
if (content is null)
{
    Console.Error.WriteLine("no content folder found; give it with --content DIR");
    return 2;
}

var clock = Stopwatch.StartNew();
// TimeSpan.FromMinutes would overflow on double.MaxValue, so that value is mapped to the longest
// span.
var limit = minutes == double.MaxValue ? TimeSpan.MaxValue : TimeSpan.FromMinutes(minutes);
int tried = 0, refused = 0, started = 0, crashed = 0, hung = 0;
long most = 0;
string mostCase = "";
using (var fuzzer = new ContentFuzzer(content, TimeSpan.FromSeconds(30)))
{
    foreach (var c in fuzzer.Run(seed, count))
    {
        tried++;
        switch (c.Outcome)
        {
            case FuzzOutcome.Refused: refused++; break;
            case FuzzOutcome.Started: started++; break;
            case FuzzOutcome.Crashed: crashed++; break;
            default: hung++; break;
        }
        if (c.Outcome is FuzzOutcome.Crashed or FuzzOutcome.Hung)
            Console.WriteLine($"#{c.Number} {c.File}, {c.Mutation}: {c.Outcome} {c.Detail}");
        // Strictly greater, so the first of equal cases is kept.
        if (c.Allocated > most) (most, mostCase) = (c.Allocated, $"#{c.Number} {c.File}, {c.Mutation}");
        // Checked between cases, so at least one case is counted and a running one is not cut
        // short.
        if (clock.Elapsed >= limit) break;
    }
}
Console.WriteLine($"seed {seed}, {clock.Elapsed.TotalSeconds:0} s: tried {tried}, refused {refused}, started {started}, crashed {crashed}, hung {hung}");
Console.WriteLine($"most allocated by one case: {most >> 20} MB ({mostCase})");
return crashed + hung == 0 ? 0 : 1;

// Climbs from the working directory to the root, then from the program's own folder; the nearest
// content/project.json wins.
static string? FindContent()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "project.json"))) return Path.Combine(dir.FullName, "content");
    return null;
}
