/*
 * Tests RichText through Walk, which steps over a text and records each drawn character with the
 * colour current at that point. The tests then compare the characters, the colours or both.
 */
using Lockbox.Desktop.Drawing;
using Lockbox.Platform.Rendering;

namespace Lockbox.Desktop.Tests.Drawing;

public sealed class RichTextTests
{
    /// <summary>Walks a text as the label drawing does and writes each drawn character with its colour.</summary>
    private static List<(char Ch, Color Color)> Walk(string text, Color baseColor)
    {
        // Tag both measures a tag and updates Current, so each walk needs its own instance and
        // must go through the text in order.
        var rich = new RichText(baseColor);
        var drawn = new List<(char, Color)>();
        for (int i = 0; i < text.Length;)
        {
            int tag = rich.Tag(text, i);
            // A positive result is the tag's length, skipped whole; otherwise the character is
            // drawn, even if it is an angle bracket.
            if (tag > 0) { i += tag; continue; }
            drawn.Add((text[i], rich.Current));
            i++;
        }
        return drawn;
    }

    private static string Plain(List<(char Ch, Color Color)> d) => new(d.ConvertAll(x => x.Ch).ToArray());

    /// <summary>
    /// A colour that cannot be read leaves its opening tag visible, while the closing tag after it
    /// is still hidden.
    /// </summary>
    [Theory]
    [InlineData("a<color=#FF0000>b</color>c", "abc")]
    [InlineData("<color=red>红</color><b>粗</b><i>斜</i><size=40>大</size>", "红粗斜大")]
    [InlineData("1 < 2 and <unknown> stays", "1 < 2 and <unknown> stays")]
    [InlineData("<color=#nothex>x</color>", "<color=#nothex>x")]
    [InlineData("open <color=#00FF00", "open <color=#00FF00")]
    public void Tags_are_not_drawn_and_other_angle_brackets_are(string text, string drawn) =>
        Assert.Equal(drawn, Plain(Walk(text, Color.White)));

    [Fact]
    public void Colours_nest_and_closing_returns_to_the_outer_colour()
    {
        // The short form #0F0 means #00FF00, hence the expected (0, 1, 0).
        var d = Walk("a<color=#FF0000>b<color=#0F0>c</color>d</color>e", Color.White);
        Assert.Equal(Color.White, d[0].Color);
        Assert.Equal(Color.Red, d[1].Color);
        Assert.Equal(new Color(0, 1, 0), d[2].Color);
        Assert.Equal(Color.Red, d[3].Color);
        Assert.Equal(Color.White, d[4].Color);
    }

    [Fact]
    public void Stray_closing_tags_and_eight_digit_colours_are_handled()
    {
        // The first tag closes nothing and must leave the base colour; in the second, the last two
        // digits, 80, are the alpha.
        var d = Walk("</color>a<color=#00000080>b", Color.White);
        Assert.Equal("ab", Plain(d));
        Assert.Equal(Color.White, d[0].Color);
        Assert.Equal(0x80, d[1].Color.ToBytes().A);
    }
}
