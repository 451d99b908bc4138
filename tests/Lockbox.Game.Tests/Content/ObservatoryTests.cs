using Lockbox.Game.Player;
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Mechanics;
using Lockbox.Game.Tests.Mechanics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The laser room as shipped, played headless through the player body, real picking and the click paths.</summary>
public class ObservatoryTests
{
    private const string Cracked = "这块镜片裂了，光从裂缝里漏走了。";
    private const string Charging = "月镜正在聚光……按住不要松手。";
    private const string TooSoon = "松手太早，光散了。再试一次。";
    private const string Charged = "月镜亮了！一条光缆连向日盘。";
    private const string Holding = "日盘在吸收光……保持住！";
    private const string Solved = "日盘亮了！星门打开了，观星台的灯全亮了。";

    internal static readonly Vector3 PenOnStand = new(1.2f, 1.03f, -3.4f);
    internal static readonly Vector3 MoonLens = new(-2.5f, 1.8f, 5.95f);
    internal static readonly Vector3 PaneOnly = new(-3.3f, 1.8f, 4.2f);
    internal static readonly Vector3 SunDisc = new(2.5f, 1.8f, 5.95f);

    private static (HeadlessHost Host, Walker Walker) Observatory(PreferencesStore? prefs = null)
    {
        var host = GameContent.Play("Observatory", prefs);
        return (host, new Walker(host));
    }

    private static string Message(HeadlessHost host) => GameContent.Text(host, "Canvas/Message");
    private static LaserClick Target(HeadlessHost host, string name) => host.Get<LaserClick>("Room/" + name);
    private static Laser Beam(HeadlessHost host) => host.Engine.Find("Player/Main Camera/Laser Pen/Beam")!.GetComponent<Laser>()!;
    private static float Gauge(HeadlessHost host) => host.Get<Image>("Canvas/Gauge/Fill").fillAmount;

    /// <summary>Walks to the stand and takes the pen: a pointer click where it shows, or the "Click" button with the dot on it.</summary>
    internal static void TakePen(HeadlessHost host, Walker w, bool pointer = true)
    {
        Assert.True(w.WalkTo(0.7f, -3.7f), "walk to the pen stand");
        if (pointer) Assert.Equal("Pen", w.PointAndClick(PenOnStand)?.Name);
        else
        {
            w.LookAt(PenOnStand);
            w.LookAt(PenOnStand);
            host.Tap("Click");
        }
        host.Run(0.4f);
        Assert.True(host.Engine.Find("Player/Main Camera/Laser Pen") is { ActiveInHierarchy: true }, "the pen is in the hand");
    }

    /// <summary>Turns the view onto a point (a second, finer turn after a large one, as a player does) and lets the beam grow until it rests.</summary>
    internal static void Aim(HeadlessHost host, Walker w, Vector3 point)
    {
        w.LookAt(point);
        w.LookAt(point);
        host.Run(0.5f);
    }

    [Fact]
    public void On_the_lens_the_dot_asks_for_a_held_press_and_a_bar_fills_while_it_is_held()
    {
        var (host, w) = Observatory(PreferencesStore.InMemory());
        TakePen(host, w);
        Assert.True(w.WalkTo(-2.5f, 0f), "walk in front of the lens");
        Aim(host, w, MoonLens);
        Assert.Equal("按住 E  充能", GameContent.Shown(host, "Canvas/Dot/Prompt"));
        var fill = host.Find("Canvas/Dot/Hold/Fill");
        Assert.False(fill.ActiveSelf);

        host.Press("Click");
        host.Run(0.5f);
        Assert.True(fill.ActiveSelf, "the bar shows while the press is held");
        float half = host.Get<Image>("Canvas/Dot/Hold/Fill").fillAmount;
        Assert.InRange(half, 0.3f, 0.7f);
        host.Run(0.7f);
        host.Release("Click");
        host.Step();
        Assert.Equal(Charged, Message(host));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_laser_room_is_solved_with_the_click_button_and_the_mouse_after_a_wrong_target_a_blocked_beam_and_a_cancelled_hold()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Observatory(prefs);
        Assert.False(host.Engine.Find("Room/Cable")?.ActiveSelf ?? false);

        TakePen(host, w);
        Assert.Equal("你拿起了激光笔。对准镜片，按住 E、鼠标左键或手指聚光。", GameContent.Shown(host, "Canvas/Message"));
        Assert.Equal("让激光照到后墙的月镜上。", GameContent.Text(host, "Canvas/Aim Hint"));   // no more "take the pen"

        // The wrong target: the cracked pane alone, from in front of the lens.
        Assert.True(w.WalkTo(-2.5f, 0f), "walk in front of the lens");
        Aim(host, w, PaneOnly);
        Assert.True(Target(host, "Cracked Pane").lasering);
        Assert.False(Target(host, "Moon Lens").lasering);
        host.Tap("Click");
        Assert.Equal(Cracked, Message(host));
        host.Run(0.6f);

        // Through the pane onto the lens: both hold the beam, the lens owns it.
        Aim(host, w, MoonLens);
        Assert.True(Target(host, "Moon Lens").lasering);
        Assert.Equal(1, GameWide.Of(host).currentpriority);
        Assert.False(Beam(host).shoot);

        // Letting go too soon cancels; the response still ends, but charges nothing.
        host.Press("Click");
        host.Step();
        Assert.Equal(Charging, Message(host));
        host.Run(0.3f);
        host.Release("Click");
        host.Step();
        Assert.Equal(TooSoon, Message(host));
        host.Run(1f);
        Assert.Equal(TooSoon, Message(host));
        Assert.False(host.Engine.Find("Room/Cable")?.ActiveSelf ?? false);
        Assert.True(Target(host, "Moon Lens").abCheck);

        // Held for a second with the mouse button: the lens charges, the cable runs to the disc.
        host.Run(0.2f);
        host.Engine.Input.Script.PressMouse(0);
        host.Run(1.2f);
        Assert.Equal(Charged, Message(host));
        host.Engine.Input.Script.ReleaseMouse(0);
        host.Step();
        Assert.Equal(Charged, Message(host));
        var cable = host.Get<LineRenderer>("Room/Cable");
        Assert.True(cable.SceneObject.ActiveSelf);
        Assert.Equal(host.Find("Room/Sun Socket").Transform.Position, cable.GetPosition(1));
        Assert.True(Target(host, "Sun Disc").Enabled);

        // Blocked: from the stand the telescope stands between the pen and the disc. Turned off the lens, the beam
        // starts again from nothing and stops on the telescope, short of the disc; the gauge stays empty.
        Assert.True(w.WalkTo(0.7f, -3.7f), "walk back to the stand");
        Aim(host, w, SunDisc);
        host.Run(1f);
        Assert.False(Beam(host).shoot);
        Assert.InRange(Beam(host).Transform.LocalScale.Z * 6, 4.5f, 6.6f);   // the telescope at 5.3, not the disc at 9.7
        Assert.False(Target(host, "Sun Disc").lasering);
        Assert.Equal(0, Gauge(host));

        // Onto the disc from a clear spot: the gauge fills while the beam rests there.
        Assert.True(w.WalkTo(2.5f, 0f), "walk in front of the disc");
        Aim(host, w, SunDisc);
        Assert.Equal(Holding, Message(host));
        Assert.InRange(Gauge(host), 0.05f, 0.4f);
        Assert.Equal(0, prefs.GetInt("Laser_Complete", 0));
        host.Run(3f);

        Assert.Equal(Solved, Message(host));
        Assert.Equal(1, prefs.GetInt("Laser_Complete", 0));
        Assert.Equal("Open", host.Get<Animator>("Room/Star Door").GetCurrentStateName(0));
        foreach (var lamp in new[] { "Lamp W", "Lamp E", "Lamp N", "Lamp S" })
            Assert.True(host.Get<Light>("Room/" + lamp).Enabled, lamp);
        var chart = host.Find("Room/Star Chart");
        Assert.True(chart.ActiveSelf);
        Assert.Equal(0.02f, chart.Transform.Position.Y, 4);
        Assert.Equal(w.Position, new Vector2(chart.Transform.Position.X, chart.Transform.Position.Z));
        Assert.Empty(host.Log);
    }
    [Theory]
    [InlineData("Click")]
    [InlineData("mouse")]
    [InlineData("two fingers")]
    [InlineData("one finger held on it")]
    public void The_moon_lens_charges_through_each_click_path(string path)
    {
        var (host, w) = Observatory();
        TakePen(host, w, pointer: false);
        Assert.True(w.WalkTo(-2.5f, 0f), "walk in front of the lens");
        Aim(host, w, MoonLens);
        var script = host.Engine.Input.Script;
        switch (path)
        {
            case "Click":
                host.Press("Click");
                host.Run(1.2f);
                host.Release("Click");
                break;
            case "mouse":
                script.PressMouse(0);
                host.Run(1.2f);
                script.ReleaseMouse(0);
                break;
            case "one finger held on it":
                // Put on the lens where it shows, the finger holds the press until it lifts.
                script.BeginTouch(0, w.OnScreen(MoonLens));
                host.Step();
                // The touch hint offers this way, which one finger (or a mouse playing touch) can do.
                Assert.EndsWith("手指按住镜片聚光", GameContent.Shown(host, "Canvas/Hint"));
                host.Run(1.2f);
                script.EndTouch(0);
                break;
            default:
                // A touch is no mouse click: the response starts when the second finger lifts, and nothing cancels it.
                script.BeginTouch(0, new Vector2(500, 300));
                script.BeginTouch(1, new Vector2(800, 300));
                host.Step(3);
                script.EndTouch(1);
                host.Step();
                script.EndTouch(0);
                host.Run(1.2f);
                break;
        }
        host.Step();
        Assert.Equal(Charged, Message(host));
        Assert.True(Target(host, "Sun Disc").Enabled);
    }

    [Fact]
    public void With_the_charge_toggled_one_tap_charges_the_lens_and_a_second_tap_lets_go()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt(PlayerSettings.ToggleChargeKey, 1);
        var (host, w) = Observatory(prefs);
        TakePen(host, w, pointer: false);
        Assert.True(w.WalkTo(-2.5f, 0f), "walk in front of the lens");
        Aim(host, w, MoonLens);

        // Tapped twice: the second tap lets go before the second is up.
        host.Tap("Click");
        host.Step();
        Assert.Equal(Charging, Message(host));
        host.Run(0.3f);
        host.Tap("Click");
        host.Step();
        Assert.Equal(TooSoon, Message(host));
        host.Run(1.2f);

        // Tapped once: the release does not cancel, the charge runs its second.
        host.Tap("Click");
        host.Step();
        Assert.Equal(Charging, Message(host));
        host.Run(1.2f);
        Assert.Equal(Charged, Message(host));
    }

    [Fact]
    public void The_owner_s_priority_outlives_the_scene_it_was_set_in()
    {
        var (host, w) = Observatory();
        TakePen(host, w, pointer: false);
        Assert.True(w.WalkTo(-2.5f, 0f), "walk in front of the lens");
        Aim(host, w, MoonLens);
        Assert.Equal(1, GameWide.Of(host).currentpriority);

        // Every way a player confirms the menu's button is also a click, which lets the lens go: the menu's return
        // operation is called directly, since the value must outlive the scene change itself.
        host.Get<Lockbox.Game.Shell.GUIController>("Game UI").toTitle();
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", maxFrames: 3));
        host.Step(10);
        Assert.Equal(1, GameWide.Of(host).currentpriority);
    }

    [Fact]
    public void Solved_once_the_room_is_found_lit_with_the_door_open_on_the_next_visit()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Laser_Complete", 1);
        var (host, _) = Observatory(prefs);
        host.Run(1.2f);
        Assert.Equal("观星台的灯都亮着，星门开着。", Message(host));
        Assert.Equal("Open", host.Get<Animator>("Room/Star Door").GetCurrentStateName(0));
        Assert.Equal(-100, Angles.Wrap180(host.Find("Room/Star Door/Hinge").Transform.LocalEulerAngles.Y), 1);
        Assert.True(host.Get<Light>("Room/Lamp N").Enabled);
        Assert.True(host.Find("Room/Cable").ActiveSelf);
        Assert.True(host.Find("Canvas/Gauge/Full").ActiveSelf, "the gauge shows the disc lit");
        Assert.False(Target(host, "Moon Lens").Enabled);
        Assert.False(Target(host, "Sun Disc").Enabled);
        Assert.Empty(host.Log);
    }

    [Theory]
    [InlineData(false, false, "未开始")]
    [InlineData(true, false, "未开始")]
    [InlineData(true, true, "已完成")]
    public void The_level_list_opens_the_observatory_once_the_study_is_complete(bool studyDone, bool laserDone, string shown)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Study", 60);   // progress alone opens nothing
        if (studyDone) prefs.SetInt("Study_Complete", 1);
        if (laserDone) prefs.SetInt("Laser_Complete", 1);
        var host = GameContent.Play("GameLevelsScene", prefs);

        Assert.Equal(studyDone, host.Engine.Find("Canvas/Levels/Observatory/Open") is { ActiveInHierarchy: true });
        Assert.Equal(!studyDone, host.Engine.Find("Canvas/Levels/Observatory/Locked") is { ActiveInHierarchy: true });
        Assert.Equal(shown, GameContent.Text(host, "Canvas/Levels/Observatory/Open/Progress"));

        // The keyboard steps from the study to the observatory when it is open, past the locked rows to the
        // always open radio room when it is not.
        host.Tap("Down");
        Assert.Equal(studyDone ? "Canvas/Levels/Observatory/Open" : "Canvas/Levels/RadioRoom/Open", host.Engine.UI.Selected?.Path);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_open_observatory_row_loads_the_laser_room_which_becomes_the_level_to_continue()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Study_Complete", 1);
        prefs.SetString("LastLevel", "Study");
        var host = GameContent.Play("GameLevelsScene", prefs);
        GameContent.ClickWidget(host, "Canvas/Levels/Observatory/Open");
        Assert.True(GameContent.StepUntilActive(host, "Observatory"));
        host.Step();
        Assert.Equal("Observatory", prefs.GetString("LastLevel", ""));

        Assert.True(GameContent.LeaveByMenu(host), "back to the level list through the pause menu");
        Assert.Empty(host.Log);
    }
    [Fact]
    public void The_laser_room_plays_from_the_title_screen_with_a_gamepad_alone()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Study_Complete", 1);
        var host = GameContent.Play("TitleScene", prefs);
        var p = new GamepadScheme(host);
        host.Step();
        Assert.Equal("按下 A 键开始游戏", GameContent.Shown(host, "Canvas/StartButton/Hint"));

        p.Press(GamepadButton.A);
        Assert.Equal("Slots/List/Slot 1/Choose", host.Engine.UI.Selected?.Path);
        p.Press(GamepadButton.A);
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene"), "the level list");
        host.Step();
        p.Press(GamepadButton.DpadDown);
        Assert.Equal("Canvas/Levels/Observatory/Open", host.Engine.UI.Selected?.Path);
        p.Press(GamepadButton.A);
        Assert.True(GameContent.StepUntilActive(host, "Observatory"), "the observatory");
        host.Step();

        Assert.True(p.WalkTo(0.7f, -3.7f), "walk to the stand");
        Assert.True(p.AimAt(PenOnStand), "aim at the pen");
        p.Press(GamepadButton.A);
        host.Run(0.4f);
        Assert.True(host.Engine.Find("Player/Main Camera/Laser Pen") is { ActiveInHierarchy: true }, "the pen is in the hand");

        Assert.True(p.WalkTo(-2.5f, 0f), "walk in front of the lens");
        Assert.True(p.AimAt(MoonLens), "aim at the lens");
        Assert.Equal(1, GameWide.Of(host).currentpriority);
        p.Press(GamepadButton.A, frames: 75);
        Assert.Equal(Charged, Message(host));

        Assert.True(p.WalkTo(2.5f, 0f), "walk in front of the disc");
        Assert.True(p.AimAt(SunDisc), "aim at the disc");
        host.Run(3.2f);
        Assert.Equal(Solved, Message(host));
        Assert.Equal(1, prefs.GetInt("Laser_Complete", 0));
        Assert.Empty(host.Log);
    }
}
