using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>The first room as shipped, played headless through the player body and real picking.</summary>
public class StudyTests
{
    private const string Greeting = "欢迎来到书房。书桌的抽屉锁着，也许别处有线索。";
    private const string Rattle = "抽屉锁着……咔哒，咔哒。";
    private const string DrawerOpen = "抽屉开了，里面有一张纸条。";
    private const string PlatesDown = "两块压板都压下去了。右边的柜子里传来咔哒一声。";

    // The face of the drawer under the desk top, and the crates at rest.
    private static readonly Vector3 DrawerFront = new(0, 0.6f, 3.26f);
    private static readonly Vector3 CrateA = new(-1.0f, 0.3f, -2.5f);
    private static readonly Vector3 CrateB = new(-1.0f, 0.3f, 0.5f);

    private static (HeadlessHost Host, Walker Walker) Study(PreferencesStore? prefs = null)
    {
        var host = GameContent.Play("Study", prefs);
        return (host, new Walker(host));
    }

    [Fact]
    public void Walking_in_greets_the_player_and_the_greeting_goes_a_second_after_walking_out()
    {
        var (host, w) = Study();
        host.Step(10);
        Assert.Equal("", GameContent.Text(host, "Canvas/Greeting"));

        Assert.True(w.WalkTo(0, -6.5f));
        Assert.Equal("", GameContent.Text(host, "Canvas/Greeting"));   // still in the corridor

        Assert.True(w.WalkTo(0, -3));
        Assert.Equal(Greeting, GameContent.Text(host, "Canvas/Greeting"));
        host.Run(3);
        Assert.Equal(Greeting, GameContent.Text(host, "Canvas/Greeting"));   // stays while in the room

        Assert.True(w.WalkTo(0, -7));
        Assert.Equal(Greeting, GameContent.Text(host, "Canvas/Greeting"));
        host.Run(1.1f);
        Assert.Equal("", GameContent.Text(host, "Canvas/Greeting"));

        // Back in: greeted again.
        Assert.True(w.WalkTo(0, -3));
        Assert.Equal(Greeting, GameContent.Text(host, "Canvas/Greeting"));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_walls_the_furniture_and_the_floor_hold_the_player()
    {
        var (host, w) = Study();
        float startY = w.Body.Transform.Position.Y;

        // Straight at the corridor's side wall (inner face x = -1, capsule radius 0.35).
        Assert.False(w.WalkTo(-3, -8.5f, seconds: 1));
        Assert.InRange(w.Position.X, -0.66f, -0.6f);

        // Through the door, then into the desk (front edge z = 3.2).
        Assert.True(w.WalkTo(0, -8.5f));
        Assert.True(w.WalkTo(0, -3));
        Assert.False(w.WalkTo(0, 4.5f, seconds: 1));
        Assert.InRange(w.Position.Y, 2.8f, 2.86f);   // z

        // Into the cabinet on the right (its front at x = 4.4).
        Assert.True(w.WalkTo(3, 1.5f));
        Assert.False(w.WalkTo(5, 1.5f, seconds: 1));
        Assert.InRange(w.Position.X, 4.0f, 4.06f);

        Assert.True(host.Get<Lockbox.Platform.Physics.CharacterController>("Player").IsGrounded);
        Assert.InRange(w.Body.Transform.Position.Y, startY - 0.05f, startY + 0.01f);
    }

    [Fact]
    public void The_player_looks_with_the_right_mouse_button_and_the_gamepad_stick_runs_and_zooms()
    {
        var (host, w) = Study();
        var script = host.Engine.Input.Script;

        // Mouse movement turns the view only while the right button is held.
        script.SetAxis("Mouse X", 6);
        host.Step();
        Assert.Equal(0, Angles.Wrap180(w.Body.Transform.EulerAngles.Y), 3);
        script.PressMouse(1);
        host.Step();
        script.ReleaseMouse(1);
        script.SetAxis("Mouse X", 0);
        host.Step();
        Assert.Equal(30, Angles.Wrap180(w.Body.Transform.EulerAngles.Y), 2);   // 6 x sensitivity 5

        // The gamepad's right stick turns at twice the rate; pushed down it tilts the camera.
        script.SetAxis("Mouse YT", -1);
        host.Step();
        script.SetAxis("Mouse YT", 0);
        Assert.Equal(10, Angles.Wrap180(w.Camera.Transform.LocalEulerAngles.X), 2);

        // The run button runs, and walks again on the next press.
        Assert.Equal(10, w.Player.moveSpeed);
        GameContent.ClickWidget(host, "Canvas/Run");
        Assert.Equal(20, w.Player.moveSpeed);
        Assert.Equal("步行", GameContent.Text(host, "Canvas/Run/Text"));
        GameContent.ClickWidget(host, "Canvas/Run");
        Assert.Equal(14, w.Player.moveSpeed);
        Assert.Equal("奔跑", GameContent.Text(host, "Canvas/Run/Text"));

        // The zoom button eases the view to 34 degrees and back to 60.
        GameContent.ClickWidget(host, "Canvas/Zoom");
        host.Step(20);
        Assert.Equal(34, w.Camera.fieldOfView);
        GameContent.ClickWidget(host, "Canvas/Zoom");
        host.Step(20);
        Assert.Equal(60, w.Camera.fieldOfView);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void By_touch_the_on_screen_stick_walks_and_a_drag_on_the_right_half_looks()
    {
        var (host, w) = Study();
        var script = host.Engine.Input.Script;
        var stick = GameContent.CentreOf(host, "Canvas/Stick");

        // Finger 1 holds the stick and pushes it forward: the body walks along the corridor.
        float z0 = w.Position.Y;
        script.BeginTouch(1, stick);
        host.Step();
        script.MoveTouch(1, stick + new Vector2(0, 60));
        host.Run(0.3f);
        Assert.True(w.Position.Y > z0 + 1, $"walked from z {z0} to {w.Position.Y}");
        Assert.Equal(0, w.Position.X, 2);

        // Finger 2 drags to the right on the right half of the screen: the body turns right.
        script.BeginTouch(2, new Vector2(900, 360));
        host.Step();
        script.MoveTouch(2, new Vector2(904, 360));
        host.Step();
        // The menu restores the stored look sensitivity (9 when none is stored): 0.5 + 0.5 x 9 = 5 per pixel.
        Assert.Equal(20, Angles.Wrap180(w.Body.Transform.EulerAngles.Y), 1);   // 4 px x 5
        script.EndTouch(1);
        script.EndTouch(2);
        host.Step(2);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_drawer_opens_when_clicked_within_reach_and_stays_open_in_the_next_run()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs);
        var note = host.Find("Room/Desk/Drawer/Box/Note");
        var box = host.Find("Room/Desk/Drawer/Box");

        // From the door the drawer is out of reach: the click lands on it but nothing happens.
        Assert.True(w.WalkTo(0, -4));
        Assert.Same(box, w.PointAndClick(DrawerFront));
        host.Run(1.5f);
        Assert.Equal("书房", GameContent.Text(host, "Canvas/Message"));

        // In front of the desk: it rattles, and a second later it opens and is remembered.
        Assert.True(w.WalkTo(0, 2.4f));
        Assert.Same(box, w.PointAndClick(DrawerFront));
        Assert.Equal(Rattle, GameContent.Text(host, "Canvas/Message"));
        Assert.False(note.ActiveSelf);
        host.Run(1.1f);
        Assert.True(note.ActiveSelf);
        Assert.Equal(DrawerOpen, GameContent.Text(host, "Canvas/Message"));
        Assert.Equal("open", prefs.GetString("Study.Drawer", ""));
        host.Run(1);
        Assert.Equal(0.4f, box.Transform.LocalPosition.Z, 3);
        // The box slides out towards the room.
        Assert.True(box.Transform.Position.Z < 3.6f - 0.35f);

        // A second run on the same store: open from the start, and clicking it does nothing more.
        var (again, w2) = Study(prefs);
        Assert.True(again.Find("Room/Desk/Drawer/Box/Note").ActiveSelf);
        Assert.False(again.Get<DelayClick>("Room/Desk/Drawer").Enabled);
        again.Run(1);
        Assert.Equal(0.4f, again.Find("Room/Desk/Drawer/Box").Transform.LocalPosition.Z, 3);
        Assert.Equal(DrawerOpen, GameContent.Text(again, "Canvas/Message"));
        Assert.Empty(host.Log);
        Assert.Empty(again.Log);
    }

    [Fact]
    public void The_Click_button_opens_the_drawer_within_reach_only()
    {
        var (host, w) = Study();
        Assert.True(w.WalkTo(2, -1));
        host.Tap("Click");
        host.Run(1.5f);
        Assert.False(host.Find("Room/Desk/Drawer/Box/Note").ActiveSelf);

        Assert.True(w.WalkTo(0, 2.4f));
        host.Tap("Click");
        Assert.Equal(Rattle, GameContent.Text(host, "Canvas/Message"));
        host.Run(1.1f);
        Assert.True(host.Find("Room/Desk/Drawer/Box/Note").ActiveSelf);
    }

    [Fact]
    public void Both_crates_on_the_plates_light_the_cabinet_and_open_it()
    {
        var (host, w) = Study();
        var plates = host.Get<MutilTriger>("Room/Plates");
        var crateA = host.Find("Room/Rail A/Crate");
        var crateB = host.Find("Room/Rail B/Crate");
        var light = host.Get<Light>("Room/Cabinet/Cabinet Light");
        var lockbox = host.Find("Room/Cabinet/Lockbox");
        var cabinet = host.Get<Animator>("Room/Cabinet");

        // Crate A, clicked from beside it, slides onto its plate; one crate is not enough.
        Assert.True(w.WalkTo(0.2f, -2.5f));
        Assert.Same(crateA, w.PointAndClick(CrateA));
        host.Run(2);
        Assert.Equal(-2.2f, crateA.Transform.Position.X, 2);
        Assert.Equal([crateA], plates.targetedObjs);
        Assert.False(light.Enabled);

        // Walking over the plates does not count either.
        Assert.True(w.WalkTo(-2.2f, -1));
        Assert.False(light.Enabled);

        // Crate B, pushed with the "Click" button: the set is complete.
        Assert.True(w.WalkTo(0.2f, 0.5f));
        host.Tap("Click");
        host.Run(0.3f);
        Assert.False(light.Enabled);   // still sliding, not yet on the plate
        host.Run(1);
        Assert.Equal(-2.2f, crateB.Transform.Position.X, 1);
        Assert.True(light.Enabled);
        Assert.Equal(PlatesDown, GameContent.Text(host, "Canvas/Message"));
        Assert.False(lockbox.ActiveSelf);

        // A second later the cabinet swings open on the lockbox.
        host.Run(1.2f);
        Assert.True(lockbox.ActiveSelf);
        Assert.Equal("Open", cabinet.GetCurrentStateName(0));
        host.Run(1.2f);
        var leaf = host.Find("Room/Cabinet/Hinge/Leaf").Transform.Position;
        Assert.True(leaf.X < 4.4f - 0.3f, $"the door leaf should stand out into the room, at x {leaf.X}");
        Assert.Empty(host.Log);
    }
}
