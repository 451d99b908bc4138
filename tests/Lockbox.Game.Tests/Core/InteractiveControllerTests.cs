/*
 * Checks an interaction between two controllers, in which an initiator and its target fire their
 * lists together, then fire their delayed lists and release each other. Tests build a Rig with a
 * key aimed at a lock, start or cancel through the key, and let the pointer rig's host advance
 * time. The target's delay sets the length of the interaction, and pointer picking of 3D objects
 * is off meanwhile. Records shows the order of both sides' lists, and a clickable box shows
 * whether picking works.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Events;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

public class InteractiveControllerTests
{
    /// <summary>
    /// A key (the initiator, delay 5) aimed at a lock (the target, delay 1) under a picking main camera; a pointer
    /// trigger on the rig's box records "box" so tests can see whether 3D picking is on. Each list of each side records
    /// "key.start", "lock.delay" and so on.
    /// </summary>
    private sealed class Rig
    {
        public readonly PointerRig Pointer;
        public readonly InteractiveController Key, Lock;
        public readonly SceneObject Plain;

        public Rig(bool raycaster = true)
        {
            (Pointer, (Key, Lock, Plain)) = PointerRig.With((e, r) =>
            {
                // Switched off during the set-up, so the interaction finds picking already off
                // when it begins.
                if (!raycaster) r.Raycaster.Enabled = false;
                r.Wire(r.Box.AddComponent<PointTriger>().poinClick, "box");
                // The delays differ, 5 s for the key and 1 s for the lock, so that timing reveals
                // whose delay is used.
                var key = Controller(e.CreateObject("Key"), "key", r.Log, 5f);
                var lck = Controller(e.CreateObject("Lock"), "lock", r.Log, 1f);
                // The target is held as a scene object, which allows a test to aim the key at one
                // that has no controller.
                key.currentObj = lck.SceneObject;
                return (key, lck, e.CreateObject("Plain"));
            });
        }

        private static InteractiveController Controller(SceneObject o, string name, Lockbox.Platform.Hosting.Recorder log, float delay)
        {
            var c = o.AddComponent<InteractiveController>();
            c.delayCount = delay;
            c.interactiveStart.Add(log, "record", name + ".start");
            c.interactiveDelay.Add(log, "record", name + ".delay");
            c.interactivAction.Add(log, "record", name + ".action");
            c.interactivCancel.Add(log, "record", name + ".cancel");
            return c;
        }

        public string Records => Pointer.Records;
        public bool Picking => Pointer.Raycaster.Enabled;
    }

    [Theory]
    [InlineData(false, "key.start lock.start")]
    [InlineData(true, "key.action lock.action")]
    public void Both_sides_start_together_and_end_after_the_targets_delay(bool action, string started)
    {
        var rig = new Rig();
        if (action) rig.Key.runAction(); else rig.Key.runInteractive();
        // Both calls come while the interaction is running and are ignored, whichever way it was
        // started.
        rig.Key.runInteractive();
        rig.Key.runAction();
        Assert.Equal(started, rig.Records);
        Assert.True(rig.Key.running);

        // Passes the lock's delay of 1 s but not the key's 5 s, so both delayed lists firing now
        // means that the target's delay rules.
        rig.Pointer.Host.Run(1.1f);
        Assert.Equal(started + " key.delay lock.delay", rig.Records);
        Assert.False(rig.Key.running);
        // The target is let go at the end, so another interaction needs a new one to be set.
        Assert.Null(rig.Key.currentObj);

        // Goes past the key's own 5 s as well, to show that its delay does not fire the lists a
        // second time.
        rig.Pointer.Host.Run(5f);
        Assert.Equal(started + " key.delay lock.delay", rig.Records);
    }

    [Fact]
    public void Pointer_picking_of_3D_objects_is_off_while_the_interaction_runs()
    {
        var rig = new Rig();
        rig.Key.runInteractive();
        Assert.False(rig.Picking);
        rig.Pointer.Click();
        // The click falls on the box but is not seen, because the raycaster is disabled.
        Assert.DoesNotContain("box", rig.Records);

        rig.Pointer.Host.Run(1.1f);
        Assert.True(rig.Picking);
        rig.Pointer.Click();
        Assert.EndsWith("box", rig.Records);
    }

    [Fact]
    public void A_camera_that_does_not_pick_is_left_alone()
    {
        var rig = new Rig(raycaster: false);
        rig.Key.runInteractive();
        rig.Pointer.Host.Run(1.1f);
        // The end of an interaction must not turn on picking that was off before it.
        Assert.False(rig.Picking);
        Assert.Equal("key.start lock.start key.delay lock.delay", rig.Records);
    }

    [Fact]
    public void A_new_target_is_refused_while_running_and_accepted_after()
    {
        var rig = new Rig();
        rig.Key.runInteractive();
        rig.Key.setCurrentObj(rig.Plain);
        // Changing the target midway would send the ending to an object that never started, so the
        // old one is kept.
        Assert.Same(rig.Lock.SceneObject, rig.Key.currentObj);
        rig.Pointer.Host.Run(1.1f);
        rig.Key.setCurrentObj(rig.Plain);
        Assert.Same(rig.Plain, rig.Key.currentObj);
    }

    [Fact]
    public void A_target_without_a_controller_fires_only_the_initiators_start()
    {
        var rig = new Rig();
        rig.Key.setCurrentObj(rig.Plain);
        // Counted before the call, so the comparison below shows that no delayed ending was
        // scheduled.
        int pending = rig.Pointer.Host.Engine.Scheduler.PendingCount;
        rig.Key.runInteractive();
        Assert.Equal("key.start", rig.Records);
        // The initiator's start list has fired, but no interaction begins: it is not marked as
        // running and picking stays on.
        Assert.False(rig.Key.running);
        Assert.True(rig.Picking);
        Assert.Equal(pending, rig.Pointer.Host.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void Without_a_target_nothing_fires()
    {
        var rig = new Rig();
        rig.Key.currentObj = null;
        rig.Key.runInteractive();
        rig.Key.runAction();
        rig.Key.cancelInteractive();
        // Even the initiator's own lists stay silent, unlike the case of a target that merely
        // lacks a controller.
        Assert.Equal("", rig.Records);
    }

    [Fact]
    public void A_target_gone_during_the_interaction_is_skipped_at_the_end()
    {
        var rig = new Rig();
        rig.Key.runInteractive();
        rig.Pointer.Host.Engine.Destroy(rig.Lock.SceneObject);
        rig.Pointer.Host.Run(1.1f);
        // The ending still comes on time with the lock gone. The key's delayed list fires, the
        // lock's is skipped, and the state and picking are restored as usual.
        Assert.Equal("key.start lock.start key.delay", rig.Records);
        Assert.False(rig.Key.running);
        Assert.Null(rig.Key.currentObj);
        Assert.True(rig.Picking);
    }

    [Fact]
    public void Cancel_fires_both_cancel_lists_and_the_interaction_still_ends()
    {
        var rig = new Rig();
        rig.Key.runInteractive();
        rig.Key.cancelInteractive();
        // Cancelling only fires the cancel lists. The interaction keeps running until the target's
        // delay is over, and its delayed lists fire then.
        Assert.True(rig.Key.running);
        rig.Pointer.Host.Run(1.1f);
        Assert.Equal("key.start lock.start key.cancel lock.cancel key.delay lock.delay", rig.Records);
    }
}
