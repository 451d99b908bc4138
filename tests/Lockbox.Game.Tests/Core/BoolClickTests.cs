/*
 * Drives a BoolClick on a headless host and checks the order in which its event lists fire. Make
 * builds the switch with its lists wired to one Recorder, steps once so start-up is over, and
 * hands back a cleared log. The tests then click, set or reset the switch, advance the host's
 * time, and compare the log as a space-separated string. The click flag starts out true, so the
 * first click heads for false and fires the "True" lists, named for the state being left.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;

namespace Lockbox.Game.Tests.Core;

public class BoolClickTests
{
    /// <summary>A lamp switch whose lists record "init", "preT", "preF", "T", "F".</summary>
    private static (HeadlessHost Host, BoolClick Switch, Recorder Log) Make(float delay = 1f, float? cameraDistance = null)
    {
        var host = new HeadlessHost();
        var (s, log) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var s = e.CreateObject("Switch").AddComponent<BoolClick>();
            s.delay = delay;
            s.initEvent.Add(log, "record", "init");
            s.precClickBoolTrue.Add(log, "record", "preT");
            s.precClickBoolFalse.Add(log, "record", "preF");
            s.clickBoolTrue.Add(log, "record", "T");
            s.clickBoolFalse.Add(log, "record", "F");
            if (cameraDistance is { } d)
            {
                var cam = e.CreateObject("Camera");
                cam.Transform.Position = new Vector3(d, 0, 0);
                s.mainCamera = cam.AddComponent<Camera>();
            }
            return (s, log);
        });
        // The first step fires initEvent; clearing the log afterwards keeps "init" out of the
        // expected strings.
        host.Step();
        log.clear();
        return (host, s, log);
    }

    [Fact]
    public void initEvent_fires_once_before_the_first_frame()
    {
        var host = new HeadlessHost();
        var log = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            e.CreateObject("Switch").AddComponent<BoolClick>().initEvent.Add(log, "record", "init");
            return log;
        });
        // Building the scene fires nothing; the event comes with the first step, and the two
        // further steps must not repeat it.
        Assert.Equal("", log.ToString());
        host.Step(3);
        Assert.Equal("init", log.ToString());
    }

    [Fact]
    public void Clicks_alternate_states_and_a_click_during_the_delay_is_ignored()
    {
        var (host, s, log) = Make(delay: 1f);
        s.clickRun();
        host.Run(0.5f);
        // At 0.5 s of a 1 s delay this click is dropped, not queued: no second "preT" or later
        // "preF" appears.
        s.clickRun();
        Assert.Equal("preT", log.ToString());
        Assert.True(s.delaying);

        // 0.5 + 0.6 = 1.1 s is past the delay, so the closing list fires, click turns false and
        // delaying is released.
        host.Run(0.6f);
        Assert.Equal("preT T", log.ToString());
        Assert.False(s.click);
        Assert.False(s.delaying);

        s.clickRun();
        host.Run(1.1f);
        s.clickRun();
        Assert.Equal("preT T preF F preT", log.ToString());
    }

    [Fact]
    public void With_no_delay_the_second_list_still_waits_for_the_next_frame()
    {
        var (host, s, log) = Make(delay: 0f);
        s.clickRun();
        Assert.Equal("preT", log.ToString());
        // A zero delay still goes through the scheduler, so "T" needs one step and never shares
        // the call with "preT".
        host.Step();
        Assert.Equal("preT T", log.ToString());
    }

    /// <summary>
    /// setCheck skips the pre-lists and the delay: setting false logs "T" within the call. The
    /// follow-up click shows which state the switch was left in.
    /// </summary>
    [Theory]
    [InlineData(false, "T", "preF")]  // the list a click into false would have fired
    [InlineData(true, "", "preT")]    // already true: nothing
    public void setCheck_on_a_fresh_switch(bool value, string fired, string nextClick)
    {
        var (_, s, log) = Make();
        s.setCheck(value);
        Assert.Equal(fired, log.ToString());
        Assert.Equal(value, s.click);
        log.clear();
        s.clickRun();
        Assert.Equal(nextClick, log.ToString());
    }

    [Fact]
    public void resetCheck_brings_a_false_switch_back_and_leaves_a_true_one()
    {
        var (_, s, log) = Make();
        // Trace: true stays true (nothing), setCheck(false) logs "T", the next reset logs "F" and
        // restores true, and the last finds nothing to do.
        s.resetCheck();
        s.setCheck(false);
        s.resetCheck();
        s.resetCheck();
        Assert.Equal("T F", log.ToString());
        Assert.True(s.click);
    }

    [Theory]
    [InlineData(true, false, "preT")]
    [InlineData(true, true, "preT")]   // the in-game menu's click, without pointer data
    [InlineData(false, false, "")]
    [InlineData(false, true, "")]
    public void Pointer_clicks_count_only_while_clickable(bool clickable, bool fromMenu, string expected)
    {
        var (host, s, log) = Make();
        s.clickable = clickable;
        if (fromMenu) s.OnPointerClick(null); else host.Click("Switch");
        Assert.Equal(expected, log.ToString());
    }

    [Fact]
    public void clickRun_works_on_a_switch_that_is_not_clickable()
    {
        var (_, s, log) = Make();
        s.clickable = false;
        // clickable gates OnPointerClick, not clickRun, so event lists can still operate a switch
        // the player cannot click.
        s.clickRun();
        Assert.Equal("preT", log.ToString());
    }

    [Theory]
    [InlineData(5.9f, "preT")]
    [InlineData(6f, "")]   // strictly nearer than the reach is required
    public void The_reach_is_measured_from_the_camera(float distance, string expected)
    {
        var (_, s, log) = Make(cameraDistance: distance);
        s.clickRun();
        Assert.Equal(expected, log.ToString());
        // A click out of reach must not start the delay either, or it would block later clicks.
        Assert.Equal(expected != "", s.delaying);
    }
}
