/*
 * Checks the text formats from which ColorController and LightController set a colour, and that a
 * rejected text leaves the old colour whole. The targets begin at Start, whose four channels all
 * differ, so a partly applied or swapped value shows up. In the theory data an empty expected
 * array means "still Start", which AssertColor fills in before comparing.
 */
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Mechanics;

public class ColorAndLightTests
{
    private static readonly Color Start = new(0.1f, 0.2f, 0.3f, 0.4f);

    private static (Image, ColorController) ImageRig()
    {
        var host = new HeadlessHost();
        var (image, part) = host.Build(e =>
        {
            var o = e.CreateObject("Swatch");
            var image = o.AddComponent<Image>();
            image.color = Start;
            var part = o.AddComponent<ColorController>();
            return (image, part);
        });
        host.Step();
        return (image, part);
    }

    private static void AssertColor(float[] expected, Color actual)
    {
        // Attribute arguments must be constants, so the data cannot refer to Start and uses an
        // empty array for it. The tolerance of 0.0001 lies well below one step of an 8-bit channel
        // (1/255, about 0.0039), so a value one step off still fails.
        if (expected.Length == 0) expected = [Start.R, Start.G, Start.B, Start.A];
        Assert.Equal(expected, [actual.R, actual.G, actual.B, actual.A], (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    /// <summary>
    /// Just the first four fields count: blanks around a number are accepted and anything after the
    /// fourth is ignored, even "junk". A missing, empty, unreadable or NaN field among those four
    /// rejects the whole text.
    /// </summary>
    [Theory]
    [InlineData("1,0,0,0.5", new[] { 1f, 0f, 0f, 0.5f })]
    [InlineData(" 0.25 ,.5,0,1", new[] { 0.25f, 0.5f, 0f, 1f })]
    [InlineData("0,0,1,1,junk,", new[] { 0f, 0f, 1f, 1f })]
    [InlineData("1,0,0", new float[0])]
    [InlineData("1,0,x,1", new float[0])]
    [InlineData("1;0;0;1", new float[0])]
    [InlineData("1,0,,1", new float[0])]
    [InlineData("NaN,0,0,1", new float[0])]
    [InlineData("", new float[0])]
    public void Image_colour_from_four_numbers(string value, float[] expected)
    {
        var (image, part) = ImageRig();
        part.setImageColor(value);
        AssertColor(expected, image.color);
    }

    /// <summary>
    /// Short forms double their digits: the 8 in "#00f8" becomes 88 hexadecimal, which is 136.
    /// Without alpha digits the alpha is 1. Names are accepted in mixed case, while hexadecimal
    /// digits need the leading "#" and a valid count, so seven of them are refused.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", new[] { 1f, 0f, 0f, 128 / 255f })]
    [InlineData("#0f0", new[] { 0f, 1f, 0f, 1f })]
    [InlineData("#00f8", new[] { 0f, 0f, 1f, 136 / 255f })]
    [InlineData("Blue", new[] { 0f, 0f, 1f, 1f })]
    [InlineData("FF0000", new float[0])]
    [InlineData("#GG0000", new float[0])]
    [InlineData("#FF00000", new float[0])]
    [InlineData("not a colour", new float[0])]
    [InlineData("", new float[0])]
    public void Image_colour_from_an_html_colour_text(string value, float[] expected)
    {
        var (image, part) = ImageRig();
        part.setImageColorHex(value);
        AssertColor(expected, image.color);
    }

    /// <summary>
    /// The first eight characters are read as four pairs and the rest is ignored. One blank within
    /// a pair is tolerated, so " F" and "F " both give 15, but a pair of two blanks is refused, as
    /// are a sign, a "#" and a text shorter than eight.
    /// </summary>
    [Theory]
    [InlineData("FF000080", new[] { 1f, 0f, 0f, 128 / 255f })]
    [InlineData("00ff00ffEXTRA", new[] { 0f, 1f, 0f, 1f })]
    [InlineData(" F F 0 0", new[] { 15 / 255f, 15 / 255f, 0f, 0f })]
    [InlineData("F 0 F 0 ", new[] { 15 / 255f, 0f, 15 / 255f, 0f })]
    [InlineData("#FF000080", new float[0])]
    [InlineData("FF00008", new float[0])]
    [InlineData("FF00G080", new float[0])]
    [InlineData("  FF0000", new float[0])]
    [InlineData("-1FF0000", new float[0])]
    [InlineData("", new float[0])]
    public void Light_colour_from_an_rrggbbaa_text(string hex, float[] expected)
    {
        var host = new HeadlessHost();
        var (light, part) = host.Build(e =>
        {
            var o = e.CreateObject("Lamp");
            var light = o.AddComponent<Light>();
            light.color = Start;
            var part = o.AddComponent<LightController>();
            return (light, part);
        });
        host.Step();

        part.setLightColor(hex);

        AssertColor(expected, light.color);
    }

    /// <summary>
    /// The three texts are valid, so the missing component is the only reason for nothing to
    /// happen. It also goes unreported, as the empty log shows.
    /// </summary>
    [Fact]
    public void Without_an_image_or_a_light_the_colour_operations_do_nothing()
    {
        var host = new HeadlessHost();
        var (colour, lamp) = host.Build(e =>
        {
            var o = e.CreateObject("Empty");
            var colour = o.AddComponent<ColorController>();
            var lamp = o.AddComponent<LightController>();
            return (colour, lamp);
        });
        host.Step();
        colour.setImageColor("1,1,1,1");
        colour.setImageColorHex("#fff");
        lamp.setLightColor("FFFFFFFF");
        host.Step();
        Assert.Empty(host.Log);
    }
}
