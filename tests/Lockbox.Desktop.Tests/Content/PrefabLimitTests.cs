/*
 * Builds prefabs on a copy of the shipped content that nest or multiply too far, and checks that a
 * limit stops them. Chain and Doubling write the prefabs and a scene placing the outermost one,
 * then return the copy, which the calling test owns and disposes. The tests read the exit code and
 * output of Check, and one also those of Start. Two of them write a limits object into
 * project.json, to move the limits or to give bad values.
 */
using System.Text;

namespace Lockbox.Desktop.Tests.Content;

/// <summary>Prefabs that place prefabs: nesting and expansion are bounded by the project's limits, at load and in `--check`.</summary>
public class PrefabLimitTests
{
    /// <summary>
    /// <paramref name="files"/> prefabs, each <paramref name="depth"/> objects deep, the deepest placing the next file;
    /// the scene "Chain" places the first.
    /// </summary>
    private static DamagedContent Chain(int files, int depth)
    {
        var content = new DamagedContent();
        for (int f = 0; f < files; f++)
        {
            var text = new StringBuilder();
            for (int d = 0; d < depth; d++) text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{ \"name\": \"L{d}\", \"children\": [ ");
            // The last file places nothing, so the chain ends in an empty children list. Chain(2,
            // 2) gives L0 > L1 > Chain1, and Chain1 is L0 > L1 again: four levels.
            if (f + 1 < files) text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{ \"prefab\": \"Chain{f + 1}\" }}");
            for (int d = 0; d < depth; d++) text.Append(" ] }");
            content.Write($"prefabs/Chain{f}.prefab.json", text.ToString());
        }
        return content.Write("scenes/Chain.scene.json", "{ \"objects\": [ { \"prefab\": \"Chain0\" } ] }");
    }

    /// <summary>
    /// Tiny prefabs, each placing the one before twice: 2^(files - 1) objects if nothing stops it. 19 files pass the
    /// limit once, in the last file; 25 would do the same seven times over, only slower.
    /// </summary>
    private static DamagedContent Doubling(int files = 19)
    {
        // With 19 files the leaves alone come to 2^18 = 262144, past the limit of 200000.
        var content = new DamagedContent().Write("prefabs/Twice0.prefab.json", "{ \"name\": \"Leaf\" }");
        for (int f = 1; f < files; f++)
            content.Write($"prefabs/Twice{f}.prefab.json",
                $"{{ \"name\": \"T{f}\", \"children\": [ {{ \"prefab\": \"Twice{f - 1}\" }}, {{ \"prefab\": \"Twice{f - 1}\", \"name\": \"Other\" }} ] }}");
        return content.Write("scenes/Twice.scene.json", $"{{ \"objects\": [ {{ \"prefab\": \"Twice{files - 1}\" }} ] }}");
    }

    /// <summary>
    /// The first value names the scene and also picks the builder in the test. The messages hold
    /// only while the copied project.json leaves the limits at 64 and 200000.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "Chain", "objects nest deeper than 64 levels (the limit \"limits.nesting\" of project.json)" },
        { "Twice", "the scene expands to more than 200000 objects (the limit \"limits.objects\" of project.json)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scene_past_a_limit_is_refused_by_check_and_at_load(string scene, string expected)
    {
        using var content = scene == "Chain" ? Chain(200, 100) : Doubling();
        var (code, output) = content.Check();
        Assert.Equal(1, code);
        // The message must be on a line that names a prefab file, not the scene that places it.
        Assert.Contains(output.Split('\n'), l => l.StartsWith("prefabs/", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
        Assert.DoesNotContain("content OK", output);

        (code, output) = content.Start(scene);
        Assert.Equal(1, code);
        Assert.Contains(expected, output);
    }

    [Fact]
    public void The_project_sets_the_limits()
    {
        // One file's 50 levels stay under 64; only following the placements gives 5 * 50 = 250.
        using var content = Chain(5, 50);
        Assert.Contains("nest deeper than 64", content.Check().Output);
        // Replace throws when the key is not found, so the test cannot go on with an unchanged
        // project.json.
        content.Replace("project.json", "\"startScene\"", "\"limits\": { \"nesting\": 300, \"objects\": 100000 }, \"startScene\"");
        Assert.DoesNotContain("nest deeper", content.Check().Output);

        // The chain's 250 objects now pass 100, while its 250 levels still fit in 300.
        content.Replace("project.json", "\"objects\": 100000", "\"objects\": 100");
        Assert.Contains("expands to more than 100 objects", content.Check().Output);
    }

    [Theory]
    [InlineData("{ \"nesting\": 0 }", "\"limits.nesting\" must be a whole number from 1 to 1000, not number 0")]
    [InlineData("{ \"nesting\": \"64\" }", "\"limits.nesting\" must be a whole number from 1 to 1000, not text \"64\"")]
    [InlineData("{ \"objects\": 1e39 }", "\"limits.objects\" must be a whole number from 1 to 5000000, not number 1e39")]
    [InlineData("{ \"depth\": 10 }", "unknown key \"depth\"")]
    [InlineData("64", "\"limits\" wants an object, not number 64")]
    public void Limits_that_make_no_sense_are_refused_with_their_place(string limits, string expected)
    {
        using var content = new DamagedContent().Replace("project.json", "\"startScene\"", $"\"limits\": {limits}, \"startScene\"");
        var (code, output) = content.Check();
        Assert.Equal(1, code);
        Assert.Contains(output.Split('\n'), l => l.StartsWith("project.json:4:", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
    }
}
