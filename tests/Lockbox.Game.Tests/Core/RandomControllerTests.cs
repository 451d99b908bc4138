/*
 * Tests a controller that, on each run, fires a reset list and then a number of randomly picked
 * candidate lists. A scripted random source makes the picks predictable, and one test uses a
 * seeded generator to check the spread. Runs are started by hand, automatically at the start, or
 * after a delay, and the tests advance the host's time to see when they happen. The records show
 * both the order within a run and the number of runs.
 */
using Lockbox.Game.Core;

namespace Lockbox.Game.Tests.Core;

public class RandomControllerTests
{
    /// <summary>Hands out the given draws (on the 0..100 scale) in turn.</summary>
    private sealed class ScriptedRandom(params double[] draws) : Random
    {
        /// <summary>
        /// The position wraps round, so a script with one draw repeats it for as many picks as are
        /// asked for.
        /// </summary>
        private int _next;

        /// <summary>
        /// Scales a draw onto the requested range: 0 gives minValue and 100 gives maxValue - 1, the
        /// highest value allowed since the upper bound is exclusive. Only this method is scripted,
        /// so picks drawn through another one would ignore the script.
        /// </summary>
        public override long NextInt64(long minValue, long maxValue) =>
            minValue + (long)Math.Round(draws[_next++ % draws.Length] / 100.0 * (maxValue - 1 - minValue));
    }

    /// <summary>A controller whose run records "reset" and whose candidates record "c0", "c1"...</summary>
    private static Rig<RandomController> Controller(int candidates, Random random, int synccount = 1, float delay = 1f,
                                                    bool autoStart = false, bool autoRun = false) =>
        new((c, r) =>
        {
            c.Random = random;
            (c.synccount, c.delay, c.autoStart, c.autoRun) = (synccount, delay, autoStart, autoRun);
            r.Wire(c.resetEvent, "reset");
            for (int k = 0; k < candidates; k++) c.randomEvents.Add(r.Records("c" + k));
        });

    /// <summary>
    /// The scale is cut into equal bands, and a shared edge belongs to the lower one. With two
    /// candidates 50 gives c0 and 50.001 gives c1; with three, the edges lie near 33.33 and 66.67.
    /// </summary>
    [Theory]
    [InlineData(2, 0.0, "c0")]
    [InlineData(2, 50.0, "c0")]
    [InlineData(2, 50.001, "c1")]
    [InlineData(2, 100.0, "c1")]
    [InlineData(3, 33.3, "c0")]
    [InlineData(3, 33.4, "c1")]
    [InlineData(3, 66.7, "c2")]
    [InlineData(1, 100.0, "c0")]
    public void A_draw_fires_the_first_band_that_holds_it(int candidates, double draw, string expected)
    {
        var rig = Controller(candidates, new ScriptedRandom(draw));
        rig.Part.startDo();
        Assert.Equal("reset " + expected, rig.Text);
    }

    [Fact]
    public void A_run_fires_reset_once_then_independent_picks()
    {
        var rig = Controller(2, new ScriptedRandom(10, 90, 20), synccount: 3);
        rig.Part.startDo();
        Assert.Equal("reset c0 c1 c0", rig.Text);

        rig.Log.clear();
        // Zero picks is a valid setting: the run still fires reset.
        rig.Part.setSynccount(0);
        rig.Part.startDo();
        Assert.Equal("reset", rig.Text);
    }

    [Fact]
    public void Draws_spread_evenly_over_the_candidates()
    {
        // The fixed seed makes the result repeatable. 3000 picks over three candidates should give
        // about 1000 each, and the bounds allow 100 either way.
        var rig = Controller(3, new Random(12345), synccount: 3000);
        rig.Part.startDo();
        var records = rig.Log.Records;
        for (int k = 0; k < 3; k++)
            Assert.InRange(records.Count(r => r == "c" + k), 900, 1100);
    }

    [Fact]
    public void Automatic_runs_start_before_the_first_frame_repeat_every_delay_and_stop_for_good()
    {
        var rig = Controller(1, new ScriptedRandom(5), delay: 1f, autoStart: true, autoRun: true);
        Assert.Equal("reset c0", rig.Text);
        // Slightly over two seconds takes in the repeats at 1 and 2 seconds.
        rig.Host.Run(2.05f);
        Assert.Equal("reset c0 reset c0 reset c0", rig.Text);

        rig.Part.stopDo();
        rig.Host.Run(3f);
        // After stopDo neither a direct start nor a delayed one may bring the controller back, so
        // the text stays unchanged.
        rig.Part.startDo();
        rig.Part.resetDo();
        rig.Host.Run(3f);
        Assert.Equal("reset c0 reset c0 reset c0", rig.Text);
        Assert.True(rig.Part.stop);
    }

    [Fact]
    public void Without_auto_run_a_run_happens_once_or_after_reset_do_and_set_delat()
    {
        var rig = Controller(1, new ScriptedRandom(5), autoStart: true);
        rig.Host.Run(3f);
        Assert.Equal("reset c0", rig.Text);

        rig.Part.setDelat(0.5f);
        // resetDo schedules a run after the current delay instead of running at once: nothing by
        // 0.45 seconds, one run by 0.55.
        rig.Part.resetDo();
        rig.Host.Run(0.45f);
        Assert.Equal("reset c0", rig.Text);
        rig.Host.Run(0.1f);
        Assert.Equal("reset c0 reset c0", rig.Text);
    }

    [Fact]
    public void Without_candidates_a_run_fires_nothing_and_schedules_nothing()
    {
        var rig = Controller(0, new ScriptedRandom(5), autoRun: true);
        // autoRun is on, so an unchanged count shows that the empty run did not schedule a repeat.
        // Even reset stays silent.
        int pending = rig.Host.Engine.Scheduler.PendingCount;
        rig.Part.startDo();
        Assert.Equal(("", pending), (rig.Text, rig.Host.Engine.Scheduler.PendingCount));
    }
}
