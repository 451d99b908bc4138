/*
 * Checks the tick count, events and stored state of TimerController by running simulated time. The
 * helper wires four lists to one recorder before the first frame, so events fired during start-up
 * are caught too. Where timing matters, runs stop shortly before and shortly after a beat, which
 * shows first that something has not happened yet and then that it has, without depending on the
 * exact frame.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Core;

public class TimerControllerTests
{
    private const string Key = "timer.door";

    /// <summary>A timer (defaults: inv 1, timeout 3) whose lists record "start", "tick", "timeout", "delayed".</summary>
    private static Rig<TimerController> Timer(Action<TimerController>? set = null, Action<PreferencesStore>? prefs = null) =>
        new((t, r) =>
        {
            r.Wire(t.onTimestart, "start");
            r.Wire(t.onTimer, "tick");
            r.Wire(t.onTimeout, "timeout");
            r.Wire(t.onDelayTimeout, "delayed");
            set?.Invoke(t);
        }, prefs);

    [Fact]
    public void With_the_defaults_the_first_tick_runs_inside_start_and_the_time_out_comes_two_seconds_later()
    {
        var rig = Timer(t => t.delayTimeout = 0.5f);
        // finish is already true on a timer that has not run, so by itself it does not prove that
        // a run ended.
        Assert.True(rig.Part.finish);
        // With inv 1 and timeout 3 the count is 1 at 0 s and 2 at 1 s; at 2 s the third beat fires
        // the time-out instead of a tick and sets timer back to 0.
        rig.Part.start();
        Assert.Equal(("start tick", 1, false), (rig.Text, rig.Part.timer, rig.Part.finish));

        rig.Host.Run(0.95f);
        Assert.Equal(1, rig.Part.timer);
        rig.Host.Run(0.1f);
        Assert.Equal(("start tick tick", 2), (rig.Text, rig.Part.timer));
        rig.Host.Run(0.9f);
        Assert.Equal("start tick tick", rig.Text);
        rig.Host.Run(0.1f);
        Assert.Equal(("start tick tick timeout", 0, true), (rig.Text, rig.Part.timer, rig.Part.finish));

        rig.Host.Run(0.55f);
        Assert.Equal("start tick tick timeout delayed", rig.Text);
        rig.Host.Run(5f);
        Assert.Equal("start tick tick timeout delayed", rig.Text);
    }

    [Fact]
    public void A_negative_timeout_counts_for_ever_and_each_tick_is_stored()
    {
        var rig = Timer(t => { t.timeout = -1; t.saveKey = Key; t.autoStart = true; });
        // Beats at 0, 1 and so on up to 9 s make ten ticks in 9.5 s.
        rig.Host.Run(9.5f);
        Assert.Equal(10, rig.Part.timer);
        Assert.Equal("start" + string.Concat(Enumerable.Repeat(" tick", 10)), rig.Text);
        Assert.Equal(10, rig.Host.Engine.Prefs.GetInt(Key));

        // clear removes the stored count only; the running one stays at 10.
        rig.Part.clear();
        Assert.False(rig.Host.Engine.Prefs.HasKey(Key));
        Assert.Equal(10, rig.Part.timer);
    }

    /// <summary>
    /// With timeout 3, a stored 3 or more fires the time-out at once and resets to 0; 1 or 2 is
    /// kept but waits, paused, for a start. With autoStart a stored 1 goes on to 2 within the first
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(5, false, "timeout", 0, true, true)]
    [InlineData(3, false, "timeout", 0, true, true)]
    [InlineData(2, false, "", 2, true, false)]
    [InlineData(1, false, "", 1, true, false)]
    // A timed-out restore stays paused, so the automatic start only resumes it.
    [InlineData(5, true, "timeout", 0, true, false)]
    [InlineData(1, true, "start tick", 2, false, false)]
    public void Stored_ticks_are_restored_before_the_first_frame(int stored, bool autoStart, string expected, int timer, bool finish, bool pausing)
    {
        var rig = Timer(t => { t.saveKey = Key; t.autoStart = autoStart; }, p => p.SetInt(Key, stored));
        Assert.Equal((expected, timer, finish, pausing), (rig.Text, rig.Part.timer, rig.Part.finish, rig.Part.pausing));
    }

    [Fact]
    public void Restored_ticks_wait_for_start_and_then_count_on()
    {
        var rig = Timer(t => t.saveKey = Key, p => p.SetInt(Key, 1));
        rig.Host.Run(3f);
        Assert.Equal(("", 1), (rig.Text, rig.Part.timer));
        rig.Part.start();
        Assert.Equal(("start tick", 2), (rig.Text, rig.Part.timer));
        Assert.Equal(2, rig.Host.Engine.Prefs.GetInt(Key));
        // The count was 2 after the start, so the next beat is the third and times out.
        rig.Host.Run(1.05f);
        Assert.Equal("start tick timeout", rig.Text);
    }

    [Theory]
    [InlineData("resume")]
    [InlineData("start")]
    public void A_pause_holds_the_ticks_and_resume_or_start_continues_from_them(string how)
    {
        var rig = Timer(t => t.timeout = 10);
        rig.Part.start();
        rig.Host.Run(1.05f);
        rig.Part.pause();
        // Paused from 1.05 s to 4.05 s, the beats at 2, 3 and 4 s add nothing; the one at 5 s
        // counts again.
        rig.Host.Run(3f);
        Assert.Equal(("start tick tick", 2), (rig.Text, rig.Part.timer));

        if (how == "resume") rig.Part.resume(); else rig.Part.start();
        Assert.False(rig.Part.pausing);
        // The chain kept running while paused, so the next tick comes on its old beat without a new start.
        rig.Host.Run(1f);
        Assert.Equal(("start tick tick tick", 3), (rig.Text, rig.Part.timer));
    }

    [Fact]
    public void Stop_ends_the_chain_at_its_next_tick_and_start_while_running_adds_a_second_chain()
    {
        var rig = Timer(t => t.timeout = -1);
        rig.Part.start();
        rig.Part.stop();
        Assert.Equal((0, true), (rig.Part.timer, rig.Part.finish));
        rig.Host.Run(3f);
        Assert.Equal("start tick", rig.Text);

        rig.Log.clear();
        rig.Part.start();
        rig.Host.Run(0.5f);
        rig.Part.start();
        // One chain beats at 0 and 1 s, the other at 0.5 and 1.5 s. Both raise the same timer,
        // which makes four by 1.55 s.
        rig.Host.Run(1.05f);
        Assert.Equal(("start tick start tick tick tick", 4), (rig.Text, rig.Part.timer));
    }

    [Fact]
    public void A_disabled_timer_does_not_start()
    {
        var rig = Timer();
        rig.Part.Enabled = false;
        rig.Part.start();
        rig.Host.Run(2f);
        Assert.Equal(("", true), (rig.Text, rig.Part.finish));
    }

    /// <summary>
    /// An absent "First" counts like a stored 0: the timer starts and writes 1, which blocks later
    /// automatic starts. Without firstOnce the entry is neither obeyed nor written.
    /// </summary>
    [Theory]
    [InlineData(false, false, null, "", null)]
    [InlineData(true, false, null, "start tick", null)]
    [InlineData(true, false, 1, "start tick", 1)]
    [InlineData(true, true, null, "start tick", 1)]
    [InlineData(true, true, 0, "start tick", 1)]
    [InlineData(true, true, 1, "", 1)]
    public void First_once_starts_automatically_only_while_first_is_0(bool autoStart, bool firstOnce, int? first, string expected, int? firstAfter)
    {
        var rig = Timer(t => { t.autoStart = autoStart; t.firstOnce = firstOnce; }, p => { if (first is { } f) p.SetInt("First", f); });
        Assert.Equal(expected, rig.Text);
        var prefs = rig.Host.Engine.Prefs;
        Assert.Equal(firstAfter, prefs.HasKey("First") ? prefs.GetInt("First") : null);
    }

    /// <summary>
    /// The wrap comes after 60, not at it: 59 gives 60 and 60 gives 00. Text that is no whole
    /// number stays as it is.
    /// </summary>
    [Theory]
    [InlineData("00", "01")]
    [InlineData("09", "10")]
    [InlineData("5", "06")]
    [InlineData("59", "60")]
    [InlineData("60", "00")]
    [InlineData("-1", "00")]
    [InlineData("1:00", "1:00")]
    [InlineData("", "")]
    public void Text_add_steps_a_two_digit_counter(string before, string after)
    {
        var rig = Timer();
        var mesh = rig.Host.Engine.CreateObject("Clock").AddComponent<TextMesh>();
        mesh.text = before;
        rig.Part.textAdd(mesh);
        Assert.Equal(after, mesh.text);
    }
}
