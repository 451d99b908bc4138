/*
 * Checks how RichText.Parse splits tagged text into runs, and how Label and RichLabel use those
 * runs. The parser cases go through Describe, which flattens the line count and the runs into one
 * string, so a single comparison covers text, line, colour and styles. The label tests read Runs,
 * RunColor, LineCount and DisplayText right after setting properties, with no Step between, so
 * those reads must follow the latest text.
 */
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written compactly: "text@line:colour" with the colour as #RRGGBBAA or "-" for the label's own; "+b", "+i", "+sN" for styles.</summary>
    private static string Describe(string text, bool markup = true)
    {
        var runs = new List<TextRun>();
        int lines = RichText.Parse(text, markup, runs);
        var parts = runs.ConvertAll(r =>
            $"{r.Text}@{r.Line}:{(r.Color is { } c ? ColorText.ToHex(c) : "-")}{(r.Bold ? "+b" : "")}{(r.Italic ? "+i" : "")}{(r.Size > 0 ? "+s" + r.Size : "")}");
        return $"{lines}|{string.Join(" ", parts)}";
    }

    /// <summary>
    /// Short colours double each digit, so #0f08 becomes #00FF0088, and a missing alpha reads as
    /// FF. CR LF is one break, while a lone CR or LF is one each. Empty text is still one line,
    /// with no runs.
    /// </summary>
    [Theory]
    [InlineData("plain", "1|plain@0:-")]
    [InlineData("", "1|")]
    [InlineData("a<color=#FF0000>red</color>b", "1|a@0:- red@0:#FF0000FF b@0:-")]
    [InlineData("<color=#f00>x</color>", "1|x@0:#FF0000FF")]
    [InlineData("<color=#00FF0080>x</color>", "1|x@0:#00FF0080")]
    [InlineData("<color=#0f08>x</color>", "1|x@0:#00FF0088")]
    [InlineData("<color=blue>x</color>", "1|x@0:#0000FFFF")]
    [InlineData("<COLOR=\"red\">x</Color>", "1|x@0:#FF0000FF")]
    // Nested: the inner colour wins, the outer comes back after it closes.
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "1|a@0:#FF0000FF b@0:#0000FFFF c@0:#FF0000FF")]
    // Lines break inside a coloured stretch; the colour carries on.
    [InlineData("<color=red>a\r\nb</color>\nc", "3|a@0:#FF0000FF b@1:#FF0000FF c@2:-")]
    [InlineData("a\r\rb\n", "4|a@0:- b@2:-")]
    // Malformed markup shows as written.
    [InlineData("<color=nonsense>x</color>", "1|<color=nonsense>x</color>@0:-")]
    [InlineData("<color=#12345>x", "1|<color=#12345>x@0:-")]
    [InlineData("x</color>", "1|x</color>@0:-")]
    [InlineData("a < b > c", "1|a < b > c@0:-")]
    [InlineData("1 < 2", "1|1 < 2@0:-")]
    [InlineData("<u>x</u>", "1|<u>x</u>@0:-")]
    [InlineData("<color>x", "1|<color>x@0:-")]
    // An open tag runs to the end.
    [InlineData("<color=red>open", "1|open@0:#FF0000FF")]
    // Each kind closes its own innermost tag.
    [InlineData("<b><color=red>x</b>y</color>z", "1|x@0:#FF0000FF+b y@0:#FF0000FF z@0:-")]
    [InlineData("<i>x</i><size=40>y</size>", "1|x@0:-+i y@0:-+s40")]
    [InlineData("<size=0>x</size>", "1|<size=0>x</size>@0:-")]
    public void Markup_becomes_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Without_markup_tags_are_text()
    {
        Assert.Equal("2|<color=red>a@0:- b</color>@1:-", Describe("<color=red>a\nb</color>", markup: false));
    }

    [Fact]
    public void Label_caches_runs_per_text_and_applies_its_own_colour_and_alpha()
    {
        var rig = new UIRig(build: r => r.Box("L", null, default, new(100, 50)).AddComponent<Label>());
        var label = rig.Host.Get<Label>("L");
        label.text = "<color=#FF000080>A</color>B";
        label.color = new Color(0, 1, 0, 0.5f);
        var runs = label.Runs;
        Assert.Equal(2, runs.Count);
        Assert.Same(runs, label.Runs);
        // The tag's colour replaces the label's green, but the alphas multiply: 0x80 / 255 times
        // the label's 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f * 0.5f), label.RunColor(runs[0]));
        // Run B has no colour of its own and takes the label's whole, alpha included.
        Assert.Equal(label.color, label.RunColor(runs[1]));
        Assert.Equal("AB", label.DisplayText);

        // The same text built anew is not parsed again; a changed text is.
        var first = runs[0];
        // Concat builds a new string object with equal content, so a check by reference alone
        // would see a change.
        label.text = string.Concat("<color=#FF000080>A</color>", "B");
        Assert.Equal(first, label.Runs[0]);
        label.setText("x\ny");
        Assert.Equal(2, label.LineCount);
        Assert.Equal("x\ny", label.DisplayText);

        label.richText = false;
        label.text = "<b>x</b>";
        Assert.Equal("<b>x</b>", label.DisplayText);
    }

    [Fact]
    public void A_rich_label_reads_markup_even_with_the_flag_off()
    {
        var rig = new UIRig(build: r => r.Box("L", null, default, new(100, 50)).AddComponent<RichLabel>());
        var label = rig.Host.Get<RichLabel>("L");
        // The flag is off before the text is set, as with the plain label above, where the tags
        // stayed visible.
        label.richText = false;
        label.text = "<color=red>x</color>";
        Assert.Equal("x", label.DisplayText);
        Assert.Equal(Color.Red, label.Runs[0].Color);
    }
}
