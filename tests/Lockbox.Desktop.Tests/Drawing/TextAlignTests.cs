/*
 * Checks the offsets TextLayout gives a block of text inside its box, across and down separately.
 */
using Lockbox.Desktop.Drawing;
using Lockbox.Platform.Rendering;

namespace Lockbox.Desktop.Tests.Drawing;

public class TextAlignTests
{
    /// <summary>
    /// The free space is 100 - 20 = 80 across and 50 - 20 = 30 down; centre and middle take half of
    /// it, right and lower the whole.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 0, 0)]
    [InlineData(TextAlign.UpperCenter, 40, 0)]
    [InlineData(TextAlign.MiddleCenter, 40, 15)]
    [InlineData(TextAlign.MiddleRight, 80, 15)]
    [InlineData(TextAlign.LowerLeft, 0, 30)]
    [InlineData(TextAlign.LowerRight, 80, 30)]
    public void Lines_sit_where_the_alignment_says_in_their_box(TextAlign align, float x, float y)
    {
        // A 100 x 50 box holding a 20 x 20 block.
        Assert.Equal(x, TextLayout.AlignX(align, 100, 20));
        Assert.Equal(y, TextLayout.AlignY(align, 50, 20));
    }
}
