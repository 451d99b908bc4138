/*
 * Ties docs/components.md to working code by reading the page at test time. The switch theory
 * below is the test the page quotes, so a quoted line changed on one side only fails the
 * comparison. The page's marked JSON scene is cut out by Snippet, then checked as the start scene
 * of a temporary content root and played as a switch with a lamp.
 */
using System.Text.RegularExpressions;
using Lockbox.Game.Core;
using Lockbox.Game.Tests.Core;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;

namespace Lockbox.Game.Tests.Content;

/// <summary>The page for component authors (docs/components.md): its test runs here and its scene snippet loads.</summary>
public class ComponentsPageTests
{
    /// <summary>
    /// The first click fires the pre list at once, and the plain list follows when the 1 s delay
    /// has run out. In "click click wait" the second click falls inside that delay and records
    /// nothing. After a wait the state has flipped, so the next click records "preF F".
    /// </summary>
    [Theory]
    // what the player does ("click", "wait" = 1.1 s), what the switch's lists record
    [InlineData("click", "preT")]
    [InlineData("click wait", "preT T")]
    [InlineData("click click wait", "preT T")]
    [InlineData("click wait click wait", "preT T preF F")]
    public void A_switch_fires_the_list_of_its_state_and_flips_after_its_delay(string steps, string expected)
    {
        var rig = new Rig<BoolClick>((s, r) =>
        {
            s.delay = 1f;
            r.Wire(s.precClickBoolTrue, "preT");
            r.Wire(s.precClickBoolFalse, "preF");
            r.Wire(s.clickBoolTrue, "T");
            r.Wire(s.clickBoolFalse, "F");
        });
        foreach (var step in steps.Split(' '))
        {
            // 1.1 s is just over the delay of 1 s, so a pending list has fired before the next
            // step.
            if (step == "click") rig.Host.Click(nameof(BoolClick));
            else rig.Host.Run(1.1f);
        }
        Assert.Equal(expected, rig.Text);
    }

    private static string Page => File.ReadAllText(Path.Combine(GameContent.Dir, "..", "docs", "components.md"));

    private static string Snippet()
    {
        // Singleline lets the lazy group cross lines and stop at the first closing fence. The
        // marker's words and the newline straight after "json" must stay as they are, or nothing
        // matches.
        var m = Regex.Match(Page, @"<!-- scene snippet: loaded by ComponentsPageTests -->\s*```json\n(.*?)```", RegexOptions.Singleline);
        Assert.True(m.Success, "the page keeps its marked scene snippet");
        return m.Groups[1].Value;
    }

    [Fact]
    public void The_pages_test_is_the_one_that_runs_here()
    {
        var source = File.ReadAllText(Path.Combine(GameContent.Dir, "..", "tests", "Lockbox.Game.Tests", "Content", "ComponentsPageTests.cs"));
        var shown = Regex.Match(Page, @"```csharp\n(\[Theory\].*?)```", RegexOptions.Singleline);
        Assert.True(shown.Success, "the page shows a test with a table of cases");
        // Lines are compared trimmed, because the page may indent the test differently from this
        // class.
        foreach (var line in shown.Groups[1].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.Contains(line.Trim(), source);
    }

    [Fact]
    public void The_pages_scene_snippet_passes_the_content_check()
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-page-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            // The game's own project settings, starting at the snippet.
            var project = File.ReadAllText(Path.Combine(GameContent.Dir, "project.json"))
                .Replace("\"startScene\": \"TitleScene\"", "\"startScene\": \"Snippet\"", StringComparison.Ordinal);
            // Replace returns the text unchanged when it finds no match, so the start scene is
            // swapped only while project.json spells that setting exactly so.
            File.WriteAllText(Path.Combine(dir, "project.json"), project);
            File.WriteAllText(Path.Combine(dir, "scenes", "Snippet.scene.json"), Snippet());
            GameContent.Catalog();
            Assert.Empty(ContentChecker.Check(new ContentRoot(dir)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_pages_scene_snippet_plays_the_switch_it_describes()
    {
        GameContent.Catalog();
        var host = new HeadlessHost(new StringSceneCatalog().Add("Snippet", Snippet())).Load("Snippet");
        host.Step();
        var lamp = host.Find("Lamp");
        // The lamp has 0.6 s to react to each click, so a longer delay in the page's snippet fails
        // here.
        host.Click("Switch").Run(0.6f);
        Assert.False(lamp.ActiveSelf, "the first click turns the lamp off");
        host.Click("Switch").Run(0.6f);
        Assert.True(lamp.ActiveSelf, "the second turns it on again");
    }
}
