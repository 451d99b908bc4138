/*
 * Covers two components: FollowController, which drags an object after the pointer and fires
 * events when it is dropped on an area, and MoveToController, which puts a source object at a
 * target. Drag and VaseToShelf build the usual scenes, Area adds screen rectangles to drop on, and
 * a Recorder collects one word per fired event, so a test can compare both what fired and in which
 * order. A drag runs as follow(true), a step with the pointer moved, then follow(false), which
 * fires the drop list before it returns. Drag has already stepped the host once, while VaseToShelf
 * leaves the first step to the test.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Player;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Player;

public class FollowAndMoveToTests
{
    /// <summary>A camera at the origin looking along +Z, a 1280 x 720 screen, a cube 10 ahead with a FollowController.</summary>
    private static (HeadlessHost Host, FollowController Follow, Recorder Log) Drag(Action<FollowController, Engine>? setup = null)
    {
        var host = GameHosts.New();
        var (f, log) = host.Build(e =>
        {
            var log = MotionComponentTests.LogAndCamera(e, Vector3.Zero);
            var piece = e.CreateObject("Picture");
            piece.Transform.Position = new Vector3(0, 0, 10);
            var f = piece.AddComponent<FollowController>();
            f.eventAreaEvent.Add(log, "record", "area");
            f.eventDelayAreaEvent.Add(log, "record", "later");
            // Half a second, so a test has to run the host longer than that before "later" can
            // appear in the log.
            f.delayCount = 0.5f;
            // Runs inside the build, before the first step, so locks, limits and areas are set
            // before the component sees a frame.
            setup?.Invoke(f, e);
            return (f, log);
        });
        host.Step();
        return (host, f, log);
    }

    /// <summary>
    /// Adds a rectangle to a shared canvas, made on first use. With both anchors at zero, the
    /// anchored position is the centre in screen pixels counted from the lower left, so (640, 360)
    /// is the middle of the 1280 x 720 screen.
    /// </summary>
    private static SceneObject Area(Engine e, string name, Vector2 centre, Vector2 size)
    {
        var canvas = e.Find("Canvas") ?? e.CreateObject("Canvas");
        if (canvas.GetComponent<Canvas>() is null) canvas.AddComponent<Canvas>();
        var a = e.CreateObject(name, canvas);
        var r = a.AddComponent<UIRect>();
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.anchoredPosition = centre;
        r.sizeDelta = size;
        return a;
    }

    [Fact]
    public void A_locked_axis_stays_put_while_the_others_follow_the_pointer_at_the_objects_depth()
    {
        // Only the Y lock is set. A zero component means the axis is free, as X and Z show below.
        var (host, f, _) = Drag((f, _) => f.lockAxis = new Vector3(0, 1.5f, 0));
        host.Engine.Input.Script.SetMouse(new Vector2(900, 200));
        f.follow(true);
        host.Step();
        var p = f.Transform.Position;
        Assert.Equal(1.5f, p.Y);
        Assert.True(p.X > 1);
        // Projecting the new position back must give the pointer's X of 900, to the nearest pixel,
        // while Z stays at the starting depth of 10.
        Assert.Equal(900, host.Engine.MainCamera!.WorldToScreenPoint(p).X, 0);
        Assert.Equal(10, p.Z, 3);
    }

    [Fact]
    public void A_limit_refuses_the_whole_move_and_lets_it_go_again_when_the_pointer_comes_back()
    {
        // Only X is limited, to 4; the zeros for Y and Z set no limit, or the last move, which
        // goes below Y 0 with the pointer at 300, could not pass.
        var (host, f, _) = Drag((f, _) => f.maxAxis = new Vector3(4, 0, 0));
        var script = host.Engine.Input.Script;
        script.SetMouse(new Vector2(800, 360));
        f.follow(true);
        host.Step();
        var inside = f.Transform.Position;
        Assert.InRange(inside.X, 0.5f, 4);
        script.SetMouse(new Vector2(1200, 500));
        host.Step();
        // The pointer went up as well as right, and the whole position is compared, so the free Y
        // axis must not move on its own when X is refused.
        Assert.Equal(inside, f.Transform.Position);
        script.SetMouse(new Vector2(700, 300));
        host.Step();
        Assert.NotEqual(inside, f.Transform.Position);
    }

    [Fact]
    public void Ending_a_drag_over_two_overlapping_areas_fires_both_lists_twice()
    {
        var (host, f, log) = Drag((f, e) =>
        {
            f.eventAreaObjs.Add(Area(e, "Slot", new Vector2(640, 360), new Vector2(200, 200)));
            f.eventAreaObjs.Add(Area(e, "Frame", new Vector2(700, 360), new Vector2(300, 300)));
            f.eventAreaObjs.Add(Area(e, "Elsewhere", new Vector2(100, 100), new Vector2(50, 50)));
        });
        // The point lies in Slot, which spans 540 to 740 by 260 to 460, and in Frame, 550 to 850
        // by 210 to 510, but far from Elsewhere.
        host.Engine.Input.Script.SetMouse(new Vector2(640, 360));
        f.follow(true);
        host.Step();
        f.follow(false);
        // Checked without a step, so the first list has to fire during follow(false), once for
        // each area hit.
        Assert.Equal("area area", log.ToString());
        // Longer than the 0.5 second delay, so both delayed calls have come due.
        host.Run(0.6f);
        Assert.Equal("area area later later", log.ToString());
    }

    [Fact]
    public void A_drag_ending_outside_every_area_or_never_started_fires_nothing()
    {
        var (host, f, log) = Drag((f, e) => f.eventAreaObjs.Add(Area(e, "Slot", new Vector2(100, 100), new Vector2(50, 50))));
        f.follow(false);   // not following
        host.Engine.Input.Script.SetMouse(new Vector2(900, 500));
        f.follow(true);
        host.Step();
        f.follow(false);
        // A full second, twice the delay, so a delayed event fired by mistake would show up too.
        host.Run(1);
        Assert.Equal("", log.ToString());
    }

    [Fact]
    public void An_interface_element_follows_the_pointer_in_screen_pixels_keeping_its_grab_offset_and_drops_on_an_area()
    {
        var host = GameHosts.New();
        var (f, log) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var card = Area(e, "Card", new Vector2(200, 200), new Vector2(80, 60));
            var f = card.AddComponent<FollowController>();
            // Keeps the distance between pointer and middle at the moment of the grab, instead of
            // centring the card on the pointer.
            f.offset = true;
            f.eventAreaObjs.Add(Area(e, "Bowl", new Vector2(900, 300), new Vector2(150, 150)));
            f.eventAreaEvent.Add(log, "record", "fed");
            return (f, log);
        });
        host.Step();
        host.Engine.Input.Script.SetMouse(new Vector2(210, 190));   // grabbed 10 px right of and below the middle
        host.Step();
        f.follow(true);
        host.Engine.Input.Script.SetMouse(new Vector2(910, 290));
        host.Step();
        // At the grab the middle was 10 px left of and 10 px above the pointer, so a pointer at
        // (910, 290) puts it at (900, 300), the middle of Bowl.
        Assert.Equal(new Vector2(900, 300), UIRect.Layout(f.SceneObject).Center);
        f.follow(false);
        Assert.Equal("fed", log.ToString());
        // The reset goes back to the place before the drag, even after a successful drop.
        f.resetPosition();
        Assert.Equal(new Vector2(200, 200), UIRect.Layout(f.SceneObject).Center);
    }

    [Fact]
    public void A_drop_area_without_a_rectangle_is_skipped_with_one_log_line()
    {
        var (host, f, log) = Drag((f, e) => f.eventAreaObjs.Add(e.CreateObject("Bare")));
        for (int i = 0; i < 3; i++) { f.follow(true); host.Step(); f.follow(false); }
        Assert.Equal("", log.ToString());
        // Three drops over the same bare object must leave one line in total, not one for each
        // drop.
        Assert.Single(host.Log, l => l.Contains("'Bare' has no interface rectangle"));
    }

    [Fact]
    public void On_a_touch_screen_the_first_finger_is_the_pointer()
    {
        var (host, f, _) = Drag();
        var script = host.Engine.Input.Script;
        // The finger has number 4, so the pointer has to be found as the first touch that is down,
        // not by number 0. It is down for a frame before the drag starts.
        script.BeginTouch(4, new Vector2(640, 360));
        host.Step();
        f.follow(true);
        script.MoveTouch(4, new Vector2(1000, 500));
        host.Step();
        var s = host.Engine.MainCamera!.WorldToScreenPoint(f.Transform.Position);
        Assert.Equal(1000, s.X, 0);
        Assert.Equal(500, s.Y, 0);
        Assert.Equal(10, s.Z, 3);
    }

    [Fact]
    public void The_gamepad_stick_drags_while_Click_is_held_and_letting_go_ends_the_drag()
    {
        var (host, f, _) = Drag();
        f.follow(true);
        // The pointer is moved by the stick alone here; the script sets no mouse position. With
        // only the X axis pushed, the piece must move in X and keep Y at 0.
        host.Press("Click").SetAxis("Mouse XT", 1);
        host.Step(10);
        Assert.True(f.Transform.Position.X > 0.5f);
        Assert.Equal(0, f.Transform.Position.Y, 3);
        host.SetAxis("Mouse XT", 0).Release("Click").Step(2);
        // Nothing calls follow(false) in this test; the drag has to end by itself once the button
        // is up.
        Assert.False(f.following);
    }

    [Theory]
    [InlineData(true, "area")]    // the press on a draggable travels with the stick: the drag begins and drops
    [InlineData(false, "click")]  // the press on a clickable only stays a click, stick or no stick
    public void Held_Click_under_the_aiming_dot_with_the_stick_pushed_begins_a_drag_of_what_can_be_dragged(bool draggable, string expected)
    {
        var (host, f, log) = Drag((f, e) =>
        {
            f.SceneObject.AddComponent<BoxCollider>();
            // Both rows get the trigger and a click event, and only the draggable row gets drag
            // events. What the press turns into therefore depends on whether the drag lists are
            // filled.
            var trigger = f.SceneObject.AddComponent<PointTriger>();
            if (draggable)
            {
                trigger.beginDrag.Add(f, "follow", true);
                trigger.endDrag.Add(f, "follow", false);
            }
            // Slot spans 800 to 880, so a pointer starting at 640 has to travel between 160 and
            // 240 px to drop on it.
            f.eventAreaObjs.Add(Area(e, "Slot", new Vector2(840, 360), new Vector2(80, 80)));
            var dot = Area(e, "Dot", new Vector2(640, 360), new Vector2(10, 10));
            dot.Tag = "Dot";
        });
        f.SceneObject.GetComponent<PointTriger>()!.poinClick.Add(log, "record", "click");
        host.Engine.MainCamera!.SceneObject.AddComponent<PointerRaycaster>();
        // One frame with the button down and the stick at rest, so the press lands on the piece in
        // the middle of the screen before the pointer moves away.
        host.Press("Click").Step();
        host.SetAxis("Mouse XT", 1).Step(20);    // 600 px a second: past the threshold, then 200 px or so to the slot
        host.SetAxis("Mouse XT", 0).Release("Click").Step(2);
        // The exact text matters: a press that became a drag must not count as a click as well.
        // "later" is missing because two steps are far shorter than the 0.5 second delay.
        Assert.Equal(expected, log.ToString());
        Assert.False(f.following);
        if (draggable) Assert.True(f.Transform.Position.X > 1f, $"the piece is at {f.Transform.Position}");
        else Assert.Equal(0, f.Transform.Position.X, 3);
    }

    [Fact]
    public void Destroying_a_follower_fires_its_destroy_list_and_reset_puts_it_back()
    {
        var (host, f, log) = Drag();
        f.destoryEvent.Add(log, "record", "gone");
        f.Transform.Position = new Vector3(3, 3, 3);
        f.resetPosition();
        // The piece was moved by hand, not by a drag, and still returns to where it stood when the
        // scene started.
        Assert.Equal(new Vector3(0, 0, 10), f.Transform.Position);
        host.Engine.Destroy(f.SceneObject);
        // The destroy list is checked only after a step has run past the Destroy call.
        host.Step();
        Assert.Equal("gone", log.ToString());
    }

    [Fact]
    public void Move_to_an_empty_trigger_volume_returns_the_source_home_with_its_colliders_on_and_no_events()
    {
        var host = GameHosts.New();
        var (m, log) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var mover = e.CreateObject("Mover");
            // Mover, vase and shelf stand at three different places, (1, 2, 3), (9, 9, 9) and the
            // origin, so the assertion shows which one counts as home: the mover's.
            mover.Transform.Position = new Vector3(1, 2, 3);
            var m = mover.AddComponent<MoveToController>();
            var src = e.CreateObject("Vase");
            src.AddComponent<BoxCollider>();
            src.Transform.Position = new Vector3(9, 9, 9);
            m.sourceObj = src;
            m.targetObj = e.CreateObject("Shelf");
            var vol = e.CreateObject("Volume");
            vol.AddComponent<BoxCollider>().isTrigger = true;
            // Nothing is put in its currentTarget, which is what makes the volume empty and holds
            // back the end event.
            m.positionDelayTriger = vol.AddComponent<DelayTriger>();
            m.moveEnd.Add(log, "record", "end");
            return (m, log);
        });
        host.Step();
        m.move();
        Assert.Equal(new Vector3(1, 2, 3), m.sourceObj!.Transform.Position);
        Assert.True(m.sourceObj.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal("", log.ToString());
    }

    /// <summary>A move-to of a vase onto a shelf, with a recorder for its lists; <paramref name="arrange"/> sets the rest.</summary>
    private static (HeadlessHost Host, MoveToController Mover, Recorder Log) VaseToShelf(Action<Engine, MoveToController, Recorder> arrange)
    {
        var host = GameHosts.New();
        var (m, log) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var m = e.CreateObject("Mover").AddComponent<MoveToController>();
            m.sourceObj = e.CreateObject("Vase");
            m.targetObj = e.CreateObject("Shelf");
            // Called once source and target are set, so a test can place or change them, and
            // before the first step.
            arrange(e, m, log);
            return (m, log);
        });
        return (host, m, log);
    }

    [Fact]
    public void Move_to_a_trigger_volume_that_holds_an_object_takes_that_objects_place_and_angles()
    {
        var (host, m, log) = VaseToShelf((e, m, log) =>
        {
            var vol = e.CreateObject("Volume");
            vol.AddComponent<BoxCollider>().isTrigger = true;
            m.positionDelayTriger = vol.AddComponent<DelayTriger>();
            var held = e.CreateObject("Cushion");
            held.Transform.Position = new Vector3(1, 0.5f, 2);
            held.Transform.EulerAngles = new Vector3(0, 40, 0);
            // Set by hand, so the test does not depend on physics to notice the cushion inside the
            // volume.
            m.positionDelayTriger.currentTarget = held;
            m.lockAxis = new Vector3(0, 0.8f, 0);
            m.moveEnd.Add(log, "record", "end");
        });
        host.Step();
        m.move();
        // X and Z come from the cushion, and the lock turns its Y of 0.5 into 0.8. The shelf,
        // still at the origin, plays no part.
        Assert.Equal(new Vector3(1, 0.8f, 2), m.sourceObj!.Transform.Position);
        Assert.Equal(40, m.sourceObj.Transform.EulerAngles.Y, 3);
        Assert.Equal("end", log.ToString());
    }

    [Fact]
    public void Move_places_the_source_at_the_target_with_the_locks_then_fires_end_and_later_delay_end()
    {
        var (host, m, log) = VaseToShelf((e, m, log) =>
        {
            m.targetObj!.Transform.Position = new Vector3(4, 5, 6);
            m.lockAxis = new Vector3(0, 1, 0);
            m.lockRotation = new Vector3(0, 90, 0);
            m.moveEnd.Add(log, "record", "end");
            m.moveDelayEnd.Add(log, "record", "later");
        });
        host.Step();
        m.move();
        // Y 5 gives way to the lock of 1, while the zero locks let 4 and 6 through. The rotation
        // lock works the same way, with 90 for Y.
        Assert.Equal(new Vector3(4, 1, 6), m.sourceObj!.Transform.Position);
        Assert.Equal(90, m.sourceObj.Transform.EulerAngles.Y, 3);
        // The delay is left at its default, so that default has to stay below 1.1 seconds for
        // "later" to arrive in time.
        host.Run(1.1f);
        Assert.Equal("end later", log.ToString());
        m.sourceObj = null;
        m.move();   // no source: nothing
        Assert.Equal("end later", log.ToString());
    }

    [Fact]
    public void Comeback_sends_the_player_to_the_target_and_back_with_the_view_restored()
    {
        var rig = new PlayerRig();
        var host = rig.Host;
        var m = host.Build(e =>
        {
            var m = e.CreateObject("Lookout").AddComponent<MoveToController>();
            m.sourceObj = rig.Body;
            m.targetObj = e.CreateObject("Window");
            m.targetObj.Transform.Position = new Vector3(3, 1.02f, 4);
            return m;
        });
        host.Step(3, PlayerRig.Dt);
        // The view is split: the body carries the yaw and the camera the pitch. Both get odd
        // values so that a restore to zero would fail.
        rig.Body.Transform.EulerAngles = new Vector3(0, 37.25f, 0);
        rig.Camera!.Transform.LocalEulerAngles = new Vector3(12.5f, 0, 0);
        // Read just before leaving, after the three settling frames, so the return is compared
        // with the pose the player really left.
        var home = rig.Body.Transform.Position;
        float pitch = rig.Camera.Transform.EulerAngles.X, yaw = rig.Body.Transform.EulerAngles.Y;

        m.comeback();
        Assert.Equal(new Vector3(3, 1.02f, 4), rig.Body.Transform.Position);
        // Without this turn the yaw check below would pass even if nothing had been restored.
        rig.Body.Transform.EulerAngles = new Vector3(0, 200, 0);   // looks around over there
        m.comeback();
        Assert.True(Vector3.Distance(home, rig.Body.Transform.Position) < 1e-4f);
        // The difference is wrapped before it is compared, so 359.995 against 0 counts as 0.005
        // degrees and not as nearly a full turn.
        Assert.InRange(MathF.Abs(Angles.Wrap180(rig.Body.Transform.EulerAngles.Y - yaw)), 0, 0.01f);
        Assert.InRange(MathF.Abs(Angles.Wrap180(rig.Camera.Transform.EulerAngles.X - pitch)), 0, 0.01f);
        // The third call goes out again, so the calls keep alternating between target and home.
        m.comeback();
        Assert.True(Vector3.Distance(new Vector3(3, 1.02f, 4), rig.Body.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Move_takes_an_item_out_of_the_bag_before_placing_it()
    {
        var host = GameHosts.New();
        var (m, bag) = host.Build(e =>
        {
            var bag = e.CreateObject("Bags");
            bag.Tag = Lockbox.Game.Inventory.Bags.BagTag;
            bag.AddComponent<Lockbox.Game.Inventory.Bags>();
            var fish = e.CreateObject("Fish", bag);
            fish.AddComponent<BoxCollider>();
            var m = e.CreateObject("Mover").AddComponent<MoveToController>();
            m.sourceObj = fish;
            m.targetObj = e.CreateObject("Bowl");
            m.targetObj.Transform.Position = new Vector3(2, 0.1f, 3);
            return (m, bag);
        });
        host.Step();
        m.move();
        // Read from the mover again after the move, so the checks apply to whatever object the
        // mover now holds as its source.
        var fishNow = m.sourceObj!;
        Assert.Null(fishNow.Parent);
        Assert.Equal(new Vector3(2, 0.1f, 3), fishNow.Transform.Position);
        Assert.True(fishNow.GetComponent<BoxCollider>()!.Enabled);
        // Together with the missing parent above, this shows that the fish really left the bag and
        // no copy stayed behind.
        Assert.Empty(bag.Children);
    }

    [Fact]
    public void Comeback_does_nothing_for_a_source_not_tagged_Player()
    {
        var host = GameHosts.New();
        var m = host.Build(e =>
        {
            var m = e.CreateObject("Mover").AddComponent<MoveToController>();
            m.sourceObj = e.CreateObject("Vase");
            m.targetObj = e.CreateObject("Shelf");
            // Source and target would otherwise both sit at the origin, and a wrong move would go
            // unseen.
            m.targetObj.Transform.Position = Vector3.One;
            return m;
        });
        host.Step();
        m.comeback();
        // The flag stays as it was too, so a refused call does not count as the outward trip.
        Assert.True(m.first);
        Assert.Equal(Vector3.Zero, m.sourceObj!.Transform.Position);
    }
}
