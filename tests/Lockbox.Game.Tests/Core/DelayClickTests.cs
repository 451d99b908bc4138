/*
 * Checks DelayClick, a click trigger that answers with a start list, a delay and an end list. An
 * accepted click first flips the optional a/b toggle, then either uses up one list from the
 * clickGroup queue or, once that is empty, starts the delayed response. The click flag is true
 * while the trigger is ready and false while a response runs, when further clicks are dropped. Rig
 * builds the trigger, an optional camera and the recording lists, and the tests click through
 * clickMe, the pointer or the "Click" button and compare the recorded text.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

public class DelayClickTests
{
    /// <summary>A drawer with a click trigger whose lists all record on one recorder: "start", "end", "a", "b", "g1".. .</summary>
    private sealed class Rig : SceneRig
    {
        public readonly DelayClick Trigger;
        public readonly Camera? Camera;

        public Rig(int groups = 0, bool abcheck = false, float delay = 1f, float? cameraDistance = null, float reach = 6f)
            : base(GameHosts.New())
        {
            (Trigger, Camera) = Build<(DelayClick, Camera?)>((e, _) =>
            {
                var trigger = e.CreateObject("Drawer").AddComponent<DelayClick>();
                trigger.delayCount = delay;
                trigger.abcheck = abcheck;
                trigger.operateDistance = reach;
                Wire(trigger.delayStart, "start");
                Wire(trigger.delayEnd, "end");
                Wire(trigger.aCheck, "a");
                Wire(trigger.bCheck, "b");
                for (int i = 1; i <= groups; i++) trigger.clickGroup.Add(Records("g" + i));
                // Without a distance no camera is created and mainCamera stays unset, which the
                // reach test treats as distance 0.
                if (cameraDistance is not { } d) return (trigger, null);
                var cam = e.CreateObject("Camera");
                cam.Tag = "MainCamera";
                cam.Transform.Position = new Vector3(0, 0, -d);
                return (trigger, trigger.mainCamera = cam.AddComponent<Camera>());
            });
            Host.Step();
        }

        /// <summary>
        /// Hides the inherited Records for readers of the log. The call Records("g" + i) in the
        /// constructor still reaches the inherited one, because C# skips a member that cannot be
        /// invoked when it looks up a call.
        /// </summary>
        public new string Records => Text;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_click_fires_start_at_once_and_end_after_the_delay_ignoring_clicks_in_between(float delay)
    {
        var rig = new Rig(delay: delay);
        rig.Trigger.clickMe();
        rig.Trigger.clickMe();
        Assert.Equal("start", rig.Records);
        Assert.False(rig.Trigger.click);

        // For a delay of 1 this stops at 0.9 s. For a delay of 0 no time passes, and the click
        // below is still ignored because the end step has not run yet.
        rig.Host.Run(delay * 0.9f);
        rig.Trigger.clickMe();
        Assert.Equal("start", rig.Records);

        // The extra 0.02 s gives the zero-delay case a little time to run its end step; the other
        // case reaches 1.12 s.
        rig.Host.Run(delay * 0.2f + 0.02f);
        Assert.Equal("start end", rig.Records);
        Assert.True(rig.Trigger.click);
    }

    [Fact]
    public void The_click_group_queue_is_consumed_first_and_leaves_the_trigger_ready()
    {
        var rig = new Rig(groups: 2);
        // Both clicks land in the same frame: a queued list starts no delay, so the trigger is
        // ready again immediately.
        rig.Trigger.clickMe();
        rig.Trigger.clickMe();
        Assert.Equal("g1 g2", rig.Records);
        Assert.True(rig.Trigger.click);
        Assert.Empty(rig.Trigger.clickGroup);

        rig.Trigger.clickMe();
        rig.Host.Run(1.1f);
        Assert.Equal("g1 g2 start end", rig.Records);
    }

    [Fact]
    public void The_ab_toggle_fires_before_the_queue_and_does_not_switch_while_a_response_runs()
    {
        var rig = new Rig(groups: 1, abcheck: true);
        rig.Trigger.clickMe();
        rig.Trigger.clickMe();
        rig.Trigger.clickMe();
        // Click one turns the toggle on and takes the queue ("a g1"), click two turns it off and
        // starts the response ("b start"), and click three is dropped before the toggle, so check
        // stays false.
        Assert.Equal("a g1 b start", rig.Records);
        Assert.False(rig.Trigger.check);

        rig.Host.Run(1.1f);
        rig.Trigger.clickMe();
        Assert.Equal("a g1 b start end a start", rig.Records);
        Assert.True(rig.Trigger.check);
    }

    [Theory]
    [InlineData(true, "a b")]
    [InlineData(false, "b a")]
    public void setAbCheck_enters_the_side_and_the_next_click_enters_the_other(bool side, string expected)
    {
        var rig = new Rig(abcheck: true);
        // setAbCheck fires the list of the side it enters, so true logs "a" and the click then
        // flips to "b". The click also logs "start", hence the prefix comparison.
        rig.Trigger.setAbCheck(side);
        rig.Trigger.clickMe();
        Assert.StartsWith(expected, rig.Records);
    }

    [Fact]
    public void Without_abcheck_neither_clicks_nor_setAbCheck_touch_the_toggle()
    {
        var rig = new Rig(abcheck: false);
        rig.Trigger.setAbCheck(true);
        rig.Trigger.clickMe();
        Assert.Equal("start", rig.Records);
        Assert.False(rig.Trigger.check);
    }

    [Theory]
    [InlineData(5.99f, 6f, true)]
    [InlineData(6f, 6f, false)]       // strictly nearer than the reach
    [InlineData(null, 6f, true)]      // no camera: distance 0
    [InlineData(null, 0f, false)]     // a reach of 0 blocks every click
    public void The_reach_test(float? cameraDistance, float reach, bool accepted)
    {
        // The toggle and a queued list are both set up so that a refusal can be seen to happen
        // before either is touched.
        var rig = new Rig(groups: 1, abcheck: true, cameraDistance: cameraDistance, reach: reach);
        rig.Trigger.clickMe();
        Assert.Equal(accepted ? "a g1" : "", rig.Records);
        // A refused click leaves the toggle and the queue as they were.
        Assert.Equal(accepted, rig.Trigger.check);
        Assert.Equal(accepted ? 0 : 1, rig.Trigger.clickGroup.Count);
    }

    [Fact]
    public void A_destroyed_camera_counts_as_no_camera()
    {
        var rig = new Rig(cameraDistance: 100f);
        // At distance 100 the camera would refuse the click; once it is destroyed, the distance
        // falls back to 0, which is within the reach of 6.
        rig.Host.Engine.Destroy(rig.Camera!.SceneObject);
        rig.Host.Step();
        rig.Trigger.clickMe();
        Assert.Equal("start", rig.Records);
    }

    [Fact]
    public void The_object_s_own_active_flag_gates_clicks_not_the_hierarchy()
    {
        var rig = new Rig();
        var parent = rig.Host.Engine.CreateObject("Cabinet");
        rig.Trigger.SceneObject.SetParent(parent);
        // The parent makes the drawer inactive in the hierarchy while its own flag stays true, so
        // the click is accepted and its end step still runs. Clearing the drawer's own flag is
        // what refuses the next click.
        parent.SetActive(false);
        rig.Trigger.clickMe();
        Assert.Equal("start", rig.Records);

        rig.Host.Run(1.1f);
        rig.Trigger.SceneObject.SetActive(false);
        rig.Trigger.clickMe();
        Assert.Equal("start end", rig.Records);
    }

    [Fact]
    public void The_Click_button_clicks_every_enabled_trigger_wherever_the_pointer_is()
    {
        var rig = new Rig();
        // The mouse is put at an arbitrary spot because the button path does not look at what lies
        // under the pointer.
        rig.Host.Engine.Input.Script.SetMouse(new Vector2(3, 700));
        rig.Host.Tap("Click");
        Assert.Equal("start", rig.Records);
    }

    [Fact]
    public void A_disabled_trigger_gets_neither_automatic_click_but_still_answers_clickMe()
    {
        var rig = new Rig(groups: 3);
        rig.Trigger.Enabled = false;
        // Tries both automatic sources, button and pointer; the direct call afterwards takes g1,
        // proving that neither had used up the queue.
        rig.Host.Tap("Click").Click("Drawer");
        Assert.Equal("", rig.Records);
        rig.Trigger.clickMe();
        Assert.Equal("g1", rig.Records);

        rig.Trigger.Enabled = true;
        rig.Host.Click("Drawer");
        Assert.Equal("g1 g2", rig.Records);
    }

    [Theory]
    [InlineData(1, "g1 start")]   // the second source takes the response after the queue's last list
    [InlineData(0, "start")]      // the second is ignored while the response runs
    public void Pointer_and_button_in_the_same_frame_are_two_clicks(int groups, string expected)
    {
        var rig = new Rig(groups: groups);
        // The press gets a frame of its own, so the step after the release is the one that follows
        // both the pointer click and the button's release.
        rig.Host.Press("Click").Step();
        rig.Host.Engine.Pointer.ClickObject(rig.Trigger.SceneObject);
        rig.Host.Release("Click").Step();
        Assert.Equal(expected, rig.Records);
    }

    [Fact]
    public void Switched_off_end_entries_are_skipped_until_switched_on()
    {
        var rig = new Rig();
        rig.Trigger.delayEnd.Add(rig.Log, "record", "end2");
        // Index 0 is "end", wired by the rig, and index 1 is "end2". The indexes 5 and -1 lie
        // outside their lists and are ignored without an exception.
        rig.Trigger.setDelayEndEventOff(0);
        rig.Trigger.setDelayEndEventOff(5);
        rig.Trigger.setDelayStartEventOff(-1);
        rig.Trigger.clickMe();
        rig.Host.Run(1.1f);
        Assert.Equal("start end2", rig.Records);

        rig.Trigger.setDelayEndEventOn(0);
        rig.Trigger.setDelayStartEventOff(0);
        rig.Trigger.clickMe();
        rig.Host.Run(1.1f);
        // The second round adds "end end2" but no "start", since start entry 0 was switched off
        // just before the click.
        Assert.Equal("start end2 end end2", rig.Records);
    }

    [Fact]
    public void The_end_step_waits_while_time_stands_still()
    {
        var rig = new Rig();
        rig.Trigger.clickMe();
        // The delay runs on scaled time, so 3 s at scale 0 bring it no closer, and the full second
        // is still to run after the scale returns to 1.
        rig.Host.Engine.Time.TimeScale = 0;
        rig.Host.Run(3f);
        Assert.Equal("start", rig.Records);
        rig.Host.Engine.Time.TimeScale = 1;
        rig.Host.Run(1.1f);
        Assert.Equal("start end", rig.Records);
    }

    [Fact]
    public void Lists_that_click_their_own_trigger_again_do_not_loop()
    {
        var rig = new Rig(groups: 1);
        // The outer click removes g1's list before firing it, so the nested click finds an empty
        // queue and starts the response. That response clears click before firing delayStart, so
        // the click nested there is dropped. Changing either order would let the lists re-enter
        // themselves.
        rig.Trigger.clickGroup[0].Add(rig.Trigger, "clickMe");
        rig.Trigger.delayStart.Add(rig.Trigger, "clickMe");
        rig.Trigger.clickMe();
        Assert.False(rig.Trigger.click);
        rig.Host.Run(1.1f);
        Assert.Equal("g1 start end", rig.Records);
        Assert.Empty(rig.Host.Log);
    }

    public class Faulty : Component
    {
        /// <summary>
        /// The event list finds this method by its name, so the string "boom" in the test must
        /// match it.
        /// </summary>
        public void boom() => throw new InvalidOperationException("jammed");
    }

    [Fact]
    public void A_faulting_entry_is_logged_and_entries_on_destroyed_objects_are_skipped()
    {
        var rig = new Rig();
        var gone = rig.Host.Engine.CreateObject("Gone").AddComponent<Recorder>();
        var faulty = rig.Host.Engine.CreateObject("Lock").AddComponent<Faulty>();
        // The list runs "start", boom, "gone", "after": the last entry shows that neither the
        // exception nor the destroyed target ends the run.
        rig.Trigger.delayStart.Add(faulty, "boom").Add(gone, "record", "gone").Add(rig.Log, "record", "after");
        rig.Host.Engine.Destroy(gone.SceneObject);
        rig.Host.Step();

        rig.Trigger.clickMe();
        Assert.Equal("start after", rig.Records);
        // The log entry must carry both the exception's message and the name of the object that
        // holds the failing component.
        Assert.Contains(rig.Host.Log, l => l.Contains("jammed") && l.Contains("Lock"));
        Assert.Empty(gone.Records);
    }
}
