/*
 * Pins the values StickFilter returns: a stick reads from -1 to 1 with a dead zone around zero,
 * and a trigger's raw -1 to 1 becomes 0 to 1.
 */
using Lockbox.Desktop.Devices;

namespace Lockbox.Desktop.Tests.Devices;

public sealed class StickFilterTests
{
    /// <summary>
    /// The comparison is exact, so nearly full pushes such as 0.99997 and -0.96 must snap to 1 and
    /// -1, and NaN must become 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.99997f, 1f)]
    [InlineData(-0.96f, -1f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_read_zero_in_the_dead_zone_and_exactly_one_at_a_full_push(float raw, float expected) =>
        Assert.Equal(expected, StickFilter.Stick(raw));

    [Fact]
    public void Between_dead_zone_and_full_push_a_stick_rises_steadily_and_keeps_its_sign()
    {
        float last = 0;
        for (float raw = 0.16f; raw < 0.95f; raw += 0.01f)
        {
            float v = StickFilter.Stick(raw);
            // The previous result is the lower bound, so the output may stay level but not fall.
            Assert.InRange(v, last, 1f);
            Assert.Equal(-v, StickFilter.Stick(-raw));
            last = v;
        }
    }

    [Theory]
    [InlineData(-1f, 0f)]   // released: raylib reads -1
    [InlineData(-0.9f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.95f, 1f)]
    public void Triggers_read_zero_at_rest_and_one_fully_pulled(float raw, float expected) =>
        Assert.Equal(expected, StickFilter.Trigger(raw));
}
