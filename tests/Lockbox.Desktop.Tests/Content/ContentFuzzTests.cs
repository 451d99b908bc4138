using Lockbox.Desktop.Tests.Window;

namespace Lockbox.Desktop.Tests.Content;

/// <summary>A short seeded run of the content fuzzer (the long one is bench/Lockbox.ContentFuzz).</summary>
// Its allocation cap reads the process's total, so it runs with no other test beside it.
[Collection(WindowCollection.Name)]
public class ContentFuzzTests
{
    [Fact]
    public void Every_damaged_file_ends_in_a_clean_refusal_or_a_clean_start()
    {
        using var fuzzer = new ContentFuzzer(Screenshot.Content, TimeSpan.FromSeconds(20));
        var findings = new List<string>();
        int refused = 0;
        foreach (var c in fuzzer.Run(seed: 8, count: 40))
        {
            if (c.Outcome == FuzzOutcome.Refused) refused++;
            else if (c.Outcome != FuzzOutcome.Started) findings.Add($"#{c.Number} {c.File}, {c.Mutation}: {c.Outcome} {c.Detail}");
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
        // Most mutants break their file; a run that refuses none has stopped damaging anything.
        Assert.True(refused > 0, "no mutant was refused");
    }
}
