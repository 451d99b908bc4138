/*
 * Drives LightShakeAni frame by frame on a headless host and checks the range and intensity it
 * writes to a light. Rig builds one lamp with a light and the part, and applies a test's settings
 * before the first Step. Swing gives the expected offset for a frame counted from 1, so the tests
 * compare the light with its start values plus that offset. Further tests cover stopping and
 * resuming, the pause at each turn, skipped frames and a part without a light.
 */
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;

namespace Lockbox.Game.Tests.Mechanics;

public class LightShakeAniTests
{
    private const float Range = 10f, Intensity = 2f;

    /// <summary>Draws given in order, for the frame skipping.</summary>
    private sealed class Draws(params int[] values) : Random
    {
        private int _next;
        /// <summary>
        /// Ignores the requested bounds and starts the list over when it is used up, so a test
        /// decides by order alone which frame gets which draw.
        /// </summary>
        public override int Next(int minValue, int maxValue) => values[_next++ % values.Length];
    }

    private static (HeadlessHost, Light, LightShakeAni) Rig(Action<LightShakeAni>? setup = null, bool withLight = true)
    {
        var host = new HeadlessHost();
        var (light, part) = host.Build<(Light?, LightShakeAni)>(e =>
        {
            var o = e.CreateObject("Lamp");
            Light? light = null;
            if (withLight)
            {
                light = o.AddComponent<Light>();
                light.range = Range;
                light.intensity = Intensity;
            }
            var part = o.AddComponent<LightShakeAni>();
            // Runs before the first Step, so flags such as stop, continued and random are set
            // before any frame has moved the light.
            setup?.Invoke(part);
            return (light, part);
        });
        return (host, light!, part);   // without a light the tests read none
    }

    /// <summary>Height of the default swing after frame <paramref name="frame"/> (from 1): 10 up, hold, 10 down, hold.</summary>
    private static float Swing(int frame)
    {
        // Frames count from 1, so frame 10 gives p = 9 and height 1, frame 11 holds it, frame 16
        // gives p = 15 and 0.5, frames 21 and 22 give 0, and frame 23 starts over at 0.1.
        int p = (frame - 1) % 22;
        return p < 10 ? 0.1f * (p + 1) : p == 10 ? 1f : p < 21 ? 1f - 0.1f * (p - 10) : 0f;
    }

    [Fact]
    public void Range_and_intensity_swing_one_unit_up_and_back_with_a_period_of_22_frames()
    {
        var (host, light, _) = Rig();
        // Five whole periods, so that an error adding up from one swing to the next would exceed
        // the tolerance.
        for (int frame = 1; frame <= 22 * 5; frame++)
        {
            host.Step();
            Assert.True(MathF.Abs(light.range - (Range + Swing(frame))) < 1e-3f, $"frame {frame}: range {light.range}, expected {Range + Swing(frame)}");
            Assert.True(MathF.Abs(light.intensity - (Intensity + Swing(frame))) < 1e-3f, $"frame {frame}: intensity {light.intensity}");
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Only_the_chosen_light_values_follow_the_swing(bool range, bool intensity)
    {
        var (host, light, _) = Rig(p => (p.range, p.intensity) = (range, intensity));
        host.Step(5);
        Assert.Equal(range ? Range + 0.5f : Range, light.range, 3);
        Assert.Equal(intensity ? Intensity + 0.5f : Intensity, light.intensity, 3);
    }

    [Fact]
    public void A_stop_asked_for_while_climbing_waits_for_the_low_end_and_play_resumes_from_there()
    {
        var (host, light, part) = Rig();
        // Three frames put the range at 10.3 on its way up. The climb must still reach 11 after
        // the request, and the 40 frames below leave ample time for the fall to 10.
        host.Step(3);
        part.stopit();
        float highest = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            highest = MathF.Max(highest, light.range);
        }
        Assert.Equal(Range + 1f, highest, 3);
        Assert.Equal(Range, light.range, 3);
        Assert.True(part.stop);
        // At rest for good.
        host.Step(30);
        Assert.Equal(Range, light.range, 3);

        part.playit();
        // Four steps of 0.1 from the low end: play begins a fresh climb and does not jump to where
        // an uninterrupted swing would be.
        host.Step(4);
        Assert.Equal(Range + 0.4f, light.range, 3);
    }

    [Fact]
    public void A_stop_asked_for_at_the_top_still_falls_first_and_play_clears_a_pending_stop()
    {
        var (host, light, part) = Rig();
        // Frame 11 is the hold at the top, so the next five frames fall from 1 to 0.5.
        host.Step(11);
        part.stopit();
        host.Step(5);
        Assert.Equal(Range + 0.5f, light.range, 3);     // still falling
        part.playit();                                  // the request is withdrawn
        // Six frames finish the fall and its hold (frame 22), and 22 more make a full period. A
        // stop that was still pending would have kept the light at rest and left the flag set.
        host.Step(6 + 22);
        Assert.False(part.stop);
        Assert.Equal(Range + Swing(11 + 5 + 6 + 22), light.range, 3);
    }

    [Fact]
    public void A_pause_at_each_turn_holds_the_light_for_the_given_seconds()
    {
        var (host, light, _) = Rig(p => p.continued = 2f);
        var frames = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            frames.Add(light.range);
        }
        int top = frames.FindIndex(r => r > Range + 0.999f);
        // The first frame below the top after it was reached; the distance between the two indexes
        // is the length of the hold in frames.
        int fall = frames.FindIndex(top, r => r < Range + 0.999f);
        Assert.Equal(9, top);   // the tenth frame reaches the top
        // Held for 2 s at 60 frames a second (give or take the frame that schedules and the one that sees it due).
        Assert.InRange(fall - top, 120, 123);
        Assert.Equal(Range + 0.9f, frames[fall], 3);
        // The low end holds as long.
        int bottom = frames.FindIndex(fall, r => r < Range + 0.001f);
        int climb = frames.FindIndex(bottom, r => r > Range + 0.001f);
        Assert.InRange(climb - bottom, 120, 123);
    }

    [Fact]
    public void Time_scale_zero_stretches_the_pause_but_not_the_per_frame_steps()
    {
        var (host, light, _) = Rig(p => p.continued = 0.5f);
        host.Step(11);
        Assert.Equal(Range + 1f, light.range, 3);
        host.Engine.Time.TimeScale = 0f;
        // At 60 frames a second these 120 frames would outlast the 0.5 s pause four times over, so
        // staying at the top shows that the pause runs on scaled time.
        host.Step(120);
        Assert.Equal(Range + 1f, light.range, 3);
        host.Engine.Time.TimeScale = 1f;
        // The pause needs about 30 frames once time runs again, which leaves some of these 40 for
        // the fall.
        host.Step(40);
        Assert.True(light.range < Range + 1f);
    }

    [Fact]
    public void Random_skipping_skips_frames_whose_draw_is_above_50()
    {
        var (host, light, _) = Rig(p =>
        {
            p.random = true;
            p.Random = new Draws(51, 50, 99, 0, 100, 7);
        });
        host.Step(6);
        // Steps on the draws 50, 0 and 7; 51, 99 and 100 skip.
        Assert.Equal(Range + 0.3f, light.range, 3);
    }

    [Fact]
    public void A_swing_set_to_stop_waits_for_play_and_no_light_does_nothing()
    {
        var (host, light, part) = Rig(p => p.stop = true);
        host.Step(10);
        // Compared without a tolerance: a stopped part must not move the range at all.
        Assert.Equal(Range, light.range);
        part.playit();
        host.Step(2);
        Assert.Equal(Range + 0.2f, light.range, 3);

        var (bare, _, lonely) = Rig(withLight: false);
        bare.Step(30);
        // The counter stays at zero without a light, and the empty log below shows that the
        // missing component is not reported either.
        Assert.Equal(0f, lonely.count);
        Assert.Empty(bare.Log);
    }
}
