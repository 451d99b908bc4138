using System.Numerics;
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Input;

namespace Lockbox.Game.Tests.Mechanics;

public class LaserTests
{
    // ---- the beam ------------------------------------------------------------------------------------

    [Fact]
    public void A_beam_grows_a_tenth_a_frame_shows_1_9_after_19_frames_and_0_on_the_20th()
    {
        var rig = new LaserRig();
        // The scale gains 0.1 a frame. The 20th frame would reach 2.0, but it wraps to 0 instead,
        // so 1.9 is the longest the beam gets.
        rig.Step(19);
        Assert.Equal(1.9f, rig.Beam.Transform.LocalScale.Z, 5);
        rig.Step();
        Assert.Equal(0f, rig.Beam.Transform.LocalScale.Z);
        rig.Step();
        Assert.Equal(0.1f, rig.Beam.Transform.LocalScale.Z, 6);
        Assert.Equal(new Vector2(1, 1), new Vector2(rig.Beam.Transform.LocalScale.X, rig.Beam.Transform.LocalScale.Y));
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("Visual", false)]
    [InlineData("Player", false)]
    public void A_wall_stops_the_beam_at_its_length_and_once_gone_the_beam_starts_again_from_0(string tag, bool stops)
    {
        var rig = new LaserRig();
        var wall = rig.Box("Wall", 3, tag, trigger: false);
        // The wall's front is at 2.8 m and the beam gains 0.5 m a frame, so it arrives at the
        // sixth frame. Twelve frames leave time for the contact to register and stay short of the
        // wrap at 20.
        rig.Step(12);
        if (!stops)
        {
            Assert.True(rig.Beam.shoot);
            return;
        }
        Assert.False(rig.Beam.shoot);
        float length = rig.Length;
        Assert.InRange(length, 2.8f, 3.8f);
        rig.Step(10);
        Assert.Equal(length, rig.Length);

        wall.SetActive(false);
        rig.Step();
        Assert.True(rig.Beam.shoot);
        // Either 0 or one growth step is accepted, as is 0.3 or 0.4 three frames later, so the
        // test does not depend on whether growth resumes in the frame of the reset.
        Assert.InRange(rig.Beam.Transform.LocalScale.Z, 0f, 0.1f);
        rig.Step(3);
        Assert.InRange(rig.Beam.Transform.LocalScale.Z, 0.25f, 0.45f);
    }

    [Fact]
    public void A_long_beam_that_comes_onto_a_nearer_wall_is_cut_back_to_it_and_one_held_up_by_nothing_grows_on()
    {
        var rig = new LaserRig();
        rig.Step(8);
        Assert.InRange(rig.Length, 3.9f, 4.1f);
        // The wall across the beam halfway, as a turn of the view carries a long beam onto a nearer thing: the beam
        // ends just inside its near face (at 1.8), not on through it.
        var wall = rig.Box("Wall", 2, trigger: false);
        rig.Step(2);
        Assert.False(rig.Beam.shoot);
        Assert.InRange(rig.Length, 1.8f, 1.9f);
        rig.Step(5);
        Assert.InRange(rig.Length, 1.8f, 1.9f);

        // Found held up with nothing in its way (as a later visit puts back a state noted while blocked), it grows.
        wall.SetActive(false);
        rig.Step();
        rig.Beam.shoot = false;
        rig.Step(3);
        Assert.True(rig.Beam.shoot);
        Assert.InRange(rig.Beam.Transform.LocalScale.Z, 0.15f, 0.45f);
    }

    [Fact]
    public void A_frozen_beam_keeps_its_length_and_still_starts_again_from_0_when_its_obstacle_goes()
    {
        var rig = new LaserRig();
        // Five frames make the beam 2.5 m long, so the wall placed at 1 m touches it although it
        // no longer grows.
        rig.Step(5);
        rig.Beam.stopLaser();
        float z = rig.Beam.Transform.LocalScale.Z;
        rig.Step(5);
        Assert.Equal(z, rig.Beam.Transform.LocalScale.Z);

        var wall = rig.Box("Wall", 1, trigger: false);
        rig.Step();
        Assert.False(rig.Beam.shoot);
        wall.SetActive(false);
        rig.Step();
        // Exactly 0, with no growth step allowed here: losing the obstacle resets the length but
        // does not lift the stop. Only resetLaser lets the beam grow again.
        Assert.Equal(0f, rig.Beam.Transform.LocalScale.Z);
        Assert.True(rig.Beam.stop);

        rig.Beam.resetLaser();
        Assert.False(rig.Beam.stop);
        rig.Step(2);
        Assert.Equal(0.2f, rig.Beam.Transform.LocalScale.Z, 6);
    }

    // ---- ownership by priority -----------------------------------------------------------------------

    // The near target lets the beam through ("Visual"), so both hold it; the far one stops it. Targets read the
    // input in the order they were made: "first" is the one that reads it first.
    [Theory]
    [InlineData(1, 2, "near", "far.start")]              // the higher one owns; the lower one, reading first, refuses
    [InlineData(1, 2, "far", "far.start near.start")]    // read first, the owner frees the beam for the other
    [InlineData(2, 1, "near", "near.start")]
    [InlineData(1, 1, "near", "near.start far.start")]   // equal priorities both pass
    public void Of_two_targets_in_the_beam_the_higher_priority_one_owns_it(int near, int far, string first, string started)
    {
        var rig = new LaserRig();
        if (first == "near")
        {
            rig.Target("near", 2, near, "Visual");
            rig.Target("far", 4, far);
        }
        else
        {
            rig.Target("far", 4, far);
            rig.Target("near", 2, near, "Visual");
        }
        rig.Step(15);
        Assert.Equal(Math.Max(near, far), GameWide.Of(rig.Host).currentpriority);
        rig.Take();

        rig.Host.Engine.Input.Script.PressMouse(0);
        rig.Step();
        Assert.Equal(started, rig.Take());
        Assert.Equal(LaserClick.NoOwner, GameWide.Of(rig.Host).currentpriority);
        rig.Step();
        Assert.Equal(Math.Max(near, far), GameWide.Of(rig.Host).currentpriority);   // the next stay step claims it again
    }

    [Fact]
    public void When_the_owner_leaves_the_beam_the_other_target_takes_it_over()
    {
        var rig = new LaserRig();
        var low = rig.Target("low", 2, 1, "Visual");
        var high = rig.Target("high", 4, 2, "Visual");
        rig.Box("Wall", 6, trigger: false);
        rig.Step(15);
        Assert.Equal(2, GameWide.Of(rig.Host).currentpriority);
        rig.Take();

        high.SceneObject.Transform.Position = new Vector3(5, 0, 4);
        rig.Step();
        Assert.Equal("high.outA", rig.Take());
        Assert.False(high.lasering);
        Assert.Equal(LaserClick.NoOwner, GameWide.Of(rig.Host).currentpriority);   // freed by the leave, after this step's stays
        rig.Step();
        Assert.Equal(1, GameWide.Of(rig.Host).currentpriority);   // claimed by the low one's next stay
        rig.Host.Tap("Click");
        Assert.Equal("low.start low.cancel", rig.Take());
    }

    [Fact]
    public void Anything_leaving_a_target_frees_the_beam_also_when_that_target_is_disabled()
    {
        var rig = new LaserRig();
        var target = rig.Target("t", 3, 5);
        var walker = rig.Box("Walker", 3, "Player", trigger: false);   // stands in the target's volume, not in the beam's way
        walker.Transform.Position = new Vector3(0.4f, 0, 3);
        rig.Step(10);
        Assert.Equal(5, GameWide.Of(rig.Host).currentpriority);

        target.Enabled = false;
        walker.Transform.Position = new Vector3(9, 0, 3);
        rig.Step();
        Assert.Equal(LaserClick.NoOwner, GameWide.Of(rig.Host).currentpriority);
        rig.Step(3);
        Assert.Equal(LaserClick.NoOwner, GameWide.Of(rig.Host).currentpriority);   // disabled, it claims nothing again
    }

    // ---- clicks ----------------------------------------------------------------------------------------

    [Fact]
    public void A_second_click_during_the_delay_is_ignored_and_a_release_cancels_also_while_the_response_runs()
    {
        var rig = new LaserRig();
        // With abCheck off, neither the a nor the b list takes part, leaving only start, end and
        // cancel in the record.
        rig.Target("t", 3, 0, setup: t => t.abCheck = false);
        rig.Step(10);
        rig.Take();
        rig.Host.Press("Click");
        rig.Step();
        rig.Host.Release("Click");
        rig.Step();
        Assert.Equal("t.start t.cancel", rig.Take());
        // The second press adds no "t.start", but its release still records a cancel. That cancel
        // does not stop the response: "t.end" arrives in the next run, and only then is a new
        // click accepted.
        rig.Host.Tap("Click");
        rig.Run(0.5f);
        Assert.Equal("t.cancel", rig.Take());
        rig.Run(0.6f);
        Assert.Equal("t.end", rig.Take());
        rig.Step(2);
        rig.Host.Tap("Click");
        Assert.Equal("t.start t.cancel", rig.Take());
    }

    [Fact]
    public void The_alternation_fires_a_then_b_and_setAb_fires_the_side_it_leaves()
    {
        var rig = new LaserRig();
        var t = rig.Target("t", 3, 0, setup: t => t.delayCount = 0.1f);
        rig.Step(10);
        rig.Take();
        // The run of 0.2 s outlasts the delay of 0.1 s, so each call returns one complete click.
        // The cancel comes from the tap's release, before the delayed a or b and the end.
        string Click()
        {
            rig.Host.Tap("Click");
            rig.Run(0.2f);
            return rig.Take();
        }
        Assert.Equal("t.start t.cancel t.a t.end", Click());
        Assert.Equal("t.start t.cancel t.b t.end", Click());
        Assert.Equal("t.start t.cancel t.a t.end", Click());

        // setAb fires a list at once, without a click: false fires a and leaves b for the next
        // click, true fires b. Turning the check off fires nothing, and later clicks skip both
        // lists.
        t.setAb(false);
        Assert.Equal("t.a", rig.Take());
        Assert.Equal("t.start t.cancel t.b t.end", Click());
        t.setAb(true);
        Assert.Equal("t.b", rig.Take());
        t.setAbCheck(false);
        Assert.Equal("", rig.Take());
        Assert.Equal("t.start t.cancel t.end", Click());
    }

    [Fact]
    public void A_two_finger_tap_clicks_when_the_second_finger_lifts_and_a_single_touch_is_no_mouse_click()
    {
        var rig = new LaserRig();
        rig.Target("t", 3, 0, setup: t => t.abCheck = false);
        rig.Step(10);
        rig.Take();
        var script = rig.Host.Engine.Input.Script;

        // A finger goes down together with mouse button 0. Neither the press nor its release may
        // count as a click while there is a touch.
        script.BeginTouch(0, new Vector2(100, 100));
        script.PressMouse(0);
        rig.Step();
        script.ReleaseMouse(0);
        rig.Step();
        Assert.Equal("", rig.Take());

        // The second finger's landing does nothing; its lift is the click, while the first finger
        // is still down.
        script.BeginTouch(1, new Vector2(300, 100));
        rig.Step();
        Assert.Equal("", rig.Take());
        script.EndTouch(1);
        rig.Step();
        Assert.Equal("t.start", rig.Take());
        script.EndTouch(0);
        rig.Step();
    }

    [Fact]
    public void A_holder_made_inactive_refuses_clicks_and_a_beam_without_two_ancestors_enters_but_never_stays()
    {
        var rig = new LaserRig();
        var t = rig.Target("t", 3, 0, setup: t => t.abCheck = false);
        rig.Step(10);
        // The holder is found two levels above the beam, here "Holder" in Holder/Arm/Beam.
        Assert.Same(rig.Holder, t.nowPlayer);
        rig.Take();
        // Any inactive object will do as the holder. The recorder's own object is used, and its
        // record call still works while it is inactive.
        t.nowPlayer = rig.Log.SceneObject;
        t.nowPlayer.SetActive(false);
        rig.Host.Tap("Click");
        Assert.Equal("t.cancel", rig.Take());   // the press is refused; the release only asks for the beam

        // A beam straight under the root: enter fires, the holder stays as it was, no stay step claims the beam.
        var lone = new LaserRig();
        var u = lone.Target("u", 3, 4);
        // With no parent the beam has no holder to find: nowPlayer stays null and the target never
        // counts as lasered, though the enter event still fires.
        lone.Beam.SceneObject.SetParent(null);
        lone.Step(10);
        Assert.Equal("u.inA", lone.Take());
        Assert.Null(u.nowPlayer);
        Assert.False(u.lasering);
    }

    [Fact]
    public void A_stay_hides_every_active_object_tagged_LaserOpts()
    {
        var rig = new LaserRig();
        rig.Target("t", 3, 0);
        // At 20 m the hint is out of reach, as a beam is at most 9.5 m long, so only the search by
        // tag can hide it.
        var hint = rig.Box("Hint", 20, "LaserOpts");
        Assert.True(hint.ActiveSelf);
        rig.Step(10);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void removeAbCheckEvent_switches_off_the_entries_aimed_at_objects_of_that_name_up_to_the_count_of_a()
    {
        var rig = new LaserRig();
        var t = rig.Target("t", 3, 0);
        var door = rig.Box("Door", 30);
        var recorder = door.AddComponent<Lockbox.Platform.Hosting.Recorder>();
        // Entry a0 aims at the log's object, so it must stay on. List b is one entry longer than
        // a, which shows the limit: b2 aims at the door too, but its index 2 is past a's count of
        // 2.
        t.checkA = new Lockbox.Platform.Events.EventList().Add(rig.Log, "record", "a0").Add(recorder, "record", "a1");
        t.checkB = new Lockbox.Platform.Events.EventList().Add(recorder, "record", "b0").Add(recorder, "record", "b1").Add(recorder, "record", "b2");
        t.removeAbCheckEvent(door);
        Assert.Equal([true, false], new[] { t.checkA.GetEntryState(0), t.checkA.GetEntryState(1) });
        Assert.Equal([false, false, true], new[] { t.checkB.GetEntryState(0), t.checkB.GetEntryState(1), t.checkB.GetEntryState(2) });
    }

    [Fact]
    public void Growing_beams_among_targets_and_a_batch_every_frame_allocate_nothing()
    {
        var host = GameHosts.New().Build(LaserField.Build).Step(120);
        Assert.Equal(0, Lockbox.Platform.Hosting.Allocations.Least(() => host.Step(120)));
        Assert.Empty(host.Log);
        // The field's state after a known number of frames, on a field of its own: the allocation windows above run
        // once or more (a busy machine can make the first one allocate), so their frame count is not fixed.
        var counted = GameHosts.New().Build(LaserField.Build).Step(240);
        Assert.Equal(1.9375f, counted.Find("Lamp7").GetComponent<Lockbox.Platform.Rendering.Light>()!.intensity, 4);
    }
}
