using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Dialogue;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// The puzzles of the first room, as shipped in Study and its prefabs, solved headless: the player stands in front of
/// each (the reach tests measure from the player's camera) and clicks its parts. A puzzle that waits for an earlier
/// step of the room's chain starts from a store where that step is made.
/// </summary>
public class PuzzleSceneTests
{
    private const string Keypad = "Puzzles/Keypad";
    private const string Clock = "Puzzles/StopClock";
    private const string Dials = "Puzzles/Dials";
    private const string Lamp = "Puzzles/LampSwitch";
    private const string Closet = "Puzzles/Closet";
    private const string Tank = "Puzzles/WaterTank";

    /// <summary>Study, loaded through the content catalog, with the player standing at (x, z) facing <paramref name="face"/>.</summary>
    private static (HeadlessHost Host, Walker Walker) StandAt(float x, float z, string face, params (string Key, string Value)[] made)
    {
        var prefs = PreferencesStore.InMemory();
        foreach (var (key, value) in made) prefs.SetString(key, value);
        var host = GameContent.Play("Study", prefs);
        var walker = new Walker(host);
        var body = walker.Body.Transform;
        body.Position = new Vector3(x, body.Position.Y, z);
        host.Step();
        walker.LookAt(host.Find(face).Transform.Position);
        return (host, walker);
    }

    private static string Sign(HeadlessHost host, string puzzle) => host.Get<TextMesh>(puzzle + "/Sign").text;

    private static void Press(HeadlessHost host, string path, float wait = 0.15f)
    {
        host.Click(path);
        host.Run(wait);
    }

    // ---- keypad ------------------------------------------------------------------------------------------------

    private static string Display(HeadlessHost host) => host.Get<TextMesh>(Keypad + "/Panel/Display").text;

    private static void Type(HeadlessHost host, string digits)
    {
        foreach (char d in digits) Press(host, $"{Keypad}/Panel/{d}");
    }

    [Fact]
    public void The_keypad_opens_its_drawer_on_2719_and_locks_its_check_key()
    {
        var (host, _) = StandAt(-4.1f, 2.8f, Keypad + "/Panel");
        var drawer = host.Get<Animator>(Keypad + "/Drawer");
        var box = host.Find(Keypad + "/Drawer/Box");
        Assert.Equal("请输入四位密码", Sign(host, Keypad));

        Type(host, "27");
        Assert.Equal("27", Display(host));
        Press(host, Keypad + "/Panel/Clear");
        Assert.Equal("", Display(host));

        Type(host, "2719");
        Assert.Equal("2719", Display(host));
        Press(host, Keypad + "/Panel/Enter", wait: 0.1f);
        Assert.Equal("咔哒——密码正确。", Sign(host, Keypad));
        Assert.Equal(1f, host.Get<MeshRenderer>(Keypad + "/Panel/Led").color.G, 3);   // the lamp turns green
        Assert.Equal("Closed", drawer.GetCurrentStateName(0));

        // Half a second later the drawer slides out into the room (the keypad hangs on the left wall, x = -5).
        host.Run(0.5f);
        Assert.Equal("Open", drawer.GetCurrentStateName(0));
        Assert.Equal("密码正确，小抽屉开了", Sign(host, Keypad));
        Assert.Equal("转盘：右　下　左", host.Get<TextMesh>(Keypad + "/Drawer/Box/Card/Text").text);
        host.Run(1);
        Assert.Equal(0.4f, box.Transform.LocalPosition.Z, 3);
        Assert.True(box.Transform.Position.X > -4.99f + 0.5f, $"the drawer box should stand out into the room, at x {box.Transform.Position.X}");

        // The check key is locked now: a wrong code typed afterwards is not checked.
        Type(host, "0");
        Press(host, Keypad + "/Panel/Enter");
        Assert.Equal("密码正确，小抽屉开了", Sign(host, Keypad));
        Assert.False(host.Find(Keypad + "/Panel/Error").ActiveSelf);
        Assert.Empty(host.Log);
    }

    [Theory]
    [InlineData(Key.Enter, "Panel/5")]         // the dot on a digit: Enter confirms, it types no 5
    [InlineData(Key.KeypadEnter, "Panel/Plate")]
    public void Before_the_keypad_a_typed_code_is_confirmed_by_enter_wherever_the_dot_rests_on_it(Key enter, string dotOn)
    {
        var (host, w) = StandAt(-4.1f, 2.8f, Keypad + "/Panel");
        var script = host.Engine.Input.Script;
        w.LookAt(host.Find(Keypad + "/" + dotOn).Transform.Position);
        host.Step();
        foreach (var k in new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4 }) { script.TapKey(k); host.Run(0.15f); }
        script.TapKey(enter);
        host.Run(1);
        Assert.Equal("密码不对，再想想。", Sign(host, Keypad));
        Assert.Equal("", Display(host));
        foreach (var k in new[] { Key.Alpha2, Key.Alpha7, Key.Alpha1, Key.Alpha9 }) { script.TapKey(k); host.Run(0.15f); }
        Assert.Equal("2719", Display(host));
        script.TapKey(enter);
        host.Run(1);
        Assert.Equal("密码正确，小抽屉开了", Sign(host, Keypad));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Before_the_keypad_the_number_keys_type_the_digits_and_backspace_clears_but_not_from_across_the_room()
    {
        var (host, w) = StandAt(-4.1f, 2.8f, Keypad + "/Panel");
        var script = host.Engine.Input.Script;
        void Tap(Key key) { script.TapKey(key); host.Run(0.15f); }

        Tap(Key.Alpha2); Tap(Key.Keypad7);
        Assert.Equal("27", Display(host));
        Tap(Key.Backspace);
        Assert.Equal("", Display(host));
        foreach (var k in new[] { Key.Alpha2, Key.Alpha7, Key.Alpha1, Key.Alpha9 }) Tap(k);
        Assert.Equal("2719", Display(host));
        Press(host, Keypad + "/Panel/Clear");

        // From the middle of the room the keypad shows, but it is out of reach: nothing is typed.
        w.Body.Transform.Position = new Vector3(0.5f, w.Body.Transform.Position.Y, 2.8f);
        host.Step();
        w.LookAt(host.Find(Keypad + "/Panel").Transform.Position);
        Tap(Key.Alpha5);
        Assert.Equal("", Display(host));
        Assert.Equal("太远了，走近一点", GameContent.Text(host, "Canvas/Dot/Prompt"));   // and it says why
        Assert.Empty(host.Log);
    }

    [Fact]
    public void A_wrong_code_clears_the_display_and_blinks_the_error_then_the_right_one_still_opens()
    {
        var (host, _) = StandAt(-4.1f, 2.8f, Keypad + "/Panel");
        var error = host.Find(Keypad + "/Panel/Error");
        var led = host.Get<MeshRenderer>(Keypad + "/Panel/Led");
        var drawer = host.Get<Animator>(Keypad + "/Drawer");

        Type(host, "1234");
        host.Click(Keypad + "/Panel/Enter");
        Assert.Equal("", Display(host));
        Assert.Equal("密码不对，再想想。", Sign(host, Keypad));

        // It blinks: on, off, on within the first half second, red on the lamp while on.
        var seen = new List<bool>();
        for (int i = 0; i < 36; i++)
        {
            host.Step();
            if (seen.Count == 0 || seen[^1] != error.ActiveSelf) seen.Add(error.ActiveSelf);
            if (error.ActiveSelf) Assert.Equal(1f, led.color.R, 3);
        }
        Assert.Equal([true, false, true, false], seen);
        host.Run(0.8f);
        Assert.False(error.ActiveSelf);
        Assert.Equal(0.35f, led.color.R, 3);
        Assert.Equal("Closed", drawer.GetCurrentStateName(0));

        // Too long a code is wrong as well; then the right one opens.
        Type(host, "27190");
        Press(host, Keypad + "/Panel/Enter", wait: 1.3f);
        Assert.Equal("Closed", drawer.GetCurrentStateName(0));
        Type(host, "2719");
        Press(host, Keypad + "/Panel/Enter", wait: 0.6f);
        Assert.Equal("Open", drawer.GetCurrentStateName(0));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Keys_are_picked_through_the_camera_and_only_within_reach()
    {
        // From a few steps back the keypad (about 3.5 from the eyes) is out of reach.
        var (host, walker) = StandAt(-1.5f, 2.8f, Keypad + "/Panel/5");
        var five = host.Find(Keypad + "/Panel/5");
        Assert.Same(five, walker.PointAndClick(five.Transform.Position));
        host.Run(0.2f);
        Assert.Equal("", Display(host));

        // In front of it, a real click on the key's face types its digit.
        walker.Body.Transform.Position = new Vector3(-4.1f, walker.Body.Transform.Position.Y, 2.8f);
        host.Step();
        Assert.Same(five, walker.PointAndClick(five.Transform.Position));
        host.Run(0.2f);
        Assert.Equal("5", Display(host));
        Assert.Empty(host.Log);
    }

    // ---- stop clock (timed) ------------------------------------------------------------------------------------

    private static string ClockText(HeadlessHost host) => host.Get<TextMesh>(Clock + "/Clock").text;
    private static string SecondsLeft(HeadlessHost host) => host.Get<TextMesh>(Clock + "/Left").text;

    [Fact]
    public void The_clock_counts_up_the_seconds_left_count_down_and_stopping_at_05_opens_the_hatch()
    {
        var (host, _) = StandAt(4.1f, 3.5f, Clock + "/Clock", ("Study.Plates", "down"));
        var prize = host.Find(Clock + "/Prize");

        // Stop does nothing before the clock runs.
        Press(host, Clock + "/Stop");
        Assert.Equal("在第五秒按下停止", Sign(host, Clock));

        // Every shown number is the whole seconds since the press, and the seconds left what remains of ten.
        host.Click(Clock + "/Start");
        Assert.Equal("计时中……", Sign(host, Clock));
        for (int second = 0; second <= 5; second++)
        {
            Assert.Equal(second.ToString("00", System.Globalization.CultureInfo.InvariantCulture), ClockText(host));
            Assert.Equal((10 - second).ToString(System.Globalization.CultureInfo.InvariantCulture), SecondsLeft(host));
            if (second < 5) host.Run(second == 0 ? 1.02f : 1f);
        }
        host.Run(0.5f);
        Assert.Equal("05", ClockText(host));

        host.Click(Clock + "/Stop");
        Assert.Equal("正好五秒！", Sign(host, Clock));
        // The room says what happened, not only the clock's small sign.
        Assert.Equal("正好停在五秒！座钟下面的小门弹开了，里面有一把小钥匙。", GameContent.Text(host, "Canvas/Message"));
        Assert.False(prize.ActiveSelf);
        host.Run(0.5f);
        Assert.True(prize.ActiveSelf);
        Assert.False(host.Find(Clock + "/Hatch").ActiveSelf);
        Assert.Equal("正好五秒！小门开了", Sign(host, Clock));

        // Stopped for good: the display holds and both buttons stay dead.
        host.Run(3);
        Assert.Equal("05", ClockText(host));
        Assert.False(host.Get<BoolClick>(Clock + "/Start").Enabled);
        Assert.False(host.Get<BoolClick>(Clock + "/Stop").Enabled);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Before_the_plates_are_down_the_start_button_says_what_must_come_first_and_the_clock_stays_still()
    {
        var (host, _) = StandAt(4.1f, 3.5f, Clock + "/Clock");
        host.Click(Clock + "/Start");
        host.Run(1.2f);
        Assert.Equal("座钟的开关卡住了。也许要先把屋里的两只箱子推到压板上。", GameContent.Text(host, "Canvas/Message"));
        Assert.Equal("按不动——先把两只箱子推上压板", Sign(host, Clock));
        Assert.True(host.Get<TimerController>(Clock).finish);

        // Once the plates are down the same button starts the clock, and the excuse is gone.
        host.Get<Saver>("Progress/Plates").save("down");
        host.Step();
        host.Click(Clock + "/Start");
        host.Run(0.1f);
        Assert.Equal("计时中……", Sign(host, Clock));
        Assert.False(host.Get<DelayClick>(Clock + "/Start").Enabled);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Stopping_the_clock_early_or_letting_it_run_out_lets_the_player_start_again()
    {
        var (host, _) = StandAt(4.1f, 3.5f, Clock + "/Clock", ("Study.Plates", "down"));

        // Stopped at 03: wrong, and the clock can be started again.
        host.Click(Clock + "/Start");
        host.Run(3.05f);
        host.Click(Clock + "/Stop");
        Assert.Equal("没停在五秒，再试一次。", Sign(host, Clock));
        host.Run(2);
        Assert.Equal("03", ClockText(host));

        // Left running it gives up at ten seconds, after showing 09.
        Press(host, Clock + "/Start", wait: 0);
        Assert.Equal("00", ClockText(host));
        host.Run(9.05f);
        Assert.Equal("09", ClockText(host));
        Assert.Equal("1", SecondsLeft(host));
        host.Run(1);
        Assert.Equal("00", ClockText(host));
        Assert.Equal("0", SecondsLeft(host));
        Assert.Equal("太慢了，再来一次。", Sign(host, Clock));
        Assert.False(host.Get<BoolClick>(Clock + "/Stop").Enabled);

        // And the next run still counts once a second (one tick chain, not two).
        host.Click(Clock + "/Start");
        host.Run(2.05f);
        Assert.Equal("02", ClockText(host));
        Assert.Equal("8", SecondsLeft(host));
        Assert.False(host.Find(Clock + "/Prize").ActiveSelf);
        Assert.Empty(host.Log);
    }

    // ---- dials -------------------------------------------------------------------------------------------------

    private static void Turn(HeadlessHost host, int dial, int times)
    {
        for (int i = 0; i < times; i++) Press(host, $"{Dials}/Dial {dial}", wait: 0.35f);
    }

    [Fact]
    public void Turning_the_dials_to_right_down_left_opens_the_cabinet()
    {
        var (host, walker) = StandAt(-4.0f, -2.0f, Dials + "/Dial 2");
        var cabinet = host.Get<Animator>(Dials + "/Cabinet");
        var dial1 = host.Find(Dials + "/Dial 1");

        // A quarter turn clockwise as the player sees it: the needle points right.
        Turn(host, 1, 1);
        Assert.Equal(1, host.Get<ArrayItem>(Dials + "/Dial 1").status);
        var centre = walker.OnScreen(dial1.Transform.Position);
        var needle = walker.OnScreen(host.Find(Dials + "/Dial 1/Face/Needle").Transform.Position);
        Assert.True(needle.X > centre.X + 5 && MathF.Abs(needle.Y - centre.Y) < 3, $"needle at {needle}, dial at {centre}");

        // Two of three in place is not enough; going round past the target and back is fine.
        Turn(host, 2, 2);
        Turn(host, 3, 2);
        Assert.Equal("", Sign(host, Dials));
        Turn(host, 1, 4);
        Turn(host, 3, 1);
        Assert.Equal([1, 2, 3], new[] { 1, 2, 3 }.Select(k => host.Get<ArrayItem>($"{Dials}/Dial {k}").status));
        Assert.Equal("咔——柜门松开了。", Sign(host, Dials));
        Assert.Equal("Closed", cabinet.GetCurrentStateName(0));

        host.Run(1);
        Assert.Equal("Open", cabinet.GetCurrentStateName(0));
        host.Run(1.1f);
        var leaf = host.Find(Dials + "/Cabinet/Hinge/Leaf").Transform.Position;
        // Swung back beside the cabinet (0.8 wide along z), off the wall, so the wheel inside shows.
        Assert.True(leaf.Z > -2.0f + 0.6f && leaf.X > -4.99f + 0.2f, $"the cabinet door should lie beside the cabinet, at {leaf}");

        // Solved once: turning on does not open the door again (that would restart the swing from shut).
        Turn(host, 3, 4);
        host.Run(1.2f);
        Assert.Equal("Open", cabinet.GetCurrentStateName(0));
        Assert.True(cabinet.GetCurrentAnimatorStateInfo(0).NormalizedTime > 3, "the swing was started again");
        Assert.Empty(host.Log);
    }

    // ---- lamp switch -------------------------------------------------------------------------------------------

    [Fact]
    public void The_lamp_switch_turns_the_wall_lamp_on_and_off()
    {
        var (host, _) = StandAt(1.2f, -4.1f, Lamp + "/Switch");
        var light = host.Get<Light>(Lamp + "/Lamp/Bulb");
        var up = host.Find(Lamp + "/Switch/Up");
        Assert.False(light.Enabled);

        for (int round = 0; round < 2; round++)
        {
            host.Click(Lamp + "/Switch");
            Assert.False(up.ActiveSelf);          // the rocker flips at once
            Assert.False(light.Enabled);          // the lamp follows a moment later
            host.Run(0.2f);
            Assert.True(light.Enabled);
            Assert.True(host.Find(Lamp + "/Lamp/Glow").ActiveSelf);

            host.Click(Lamp + "/Switch");
            Assert.True(up.ActiveSelf);
            host.Run(0.2f);
            Assert.False(light.Enabled);
            Assert.False(host.Find(Lamp + "/Lamp/Glow").ActiveSelf);
        }
        Assert.Empty(host.Log);
    }

    // ---- closet door -------------------------------------------------------------------------------------------

    [Fact]
    public void The_closet_is_locked_without_the_key_and_with_it_opens_a_second_after_the_turn_and_stays_open()
    {
        var (host, _) = StandAt(4.0f, -1.8f, Closet + "/Hinge/Leaf");
        host.Click(Closet + "/Hinge/Leaf");
        Assert.Equal("衣柜锁着。", GameContent.Text(host, "Canvas/Message"));
        host.Run(1.2f);
        Assert.Equal("Closed", host.Get<Animator>(Closet).GetCurrentStateName(0));

        (host, _) = StandAt(4.0f, -1.8f, Closet + "/Hinge/Leaf", ("Study.ClosetKey", "taken"));
        var closet = host.Get<Animator>(Closet);
        var leaf = host.Find(Closet + "/Hinge/Leaf");
        var shut = leaf.Transform.Position;
        var box = host.Get<DelayClick>("Decor/Puzzle Box/Box");
        Assert.False(box.Enabled);

        host.Tap("Click");                           // the "Click" button within reach, as a pointer click would
        Assert.Equal("铜钥匙一转，衣柜开了。架子上放着一只漆木盒。", GameContent.Text(host, "Canvas/Message"));
        Assert.False(box.Enabled);                   // the same press never reaches the box behind the door
        host.Run(1.1f);
        Assert.Equal("Open", closet.GetCurrentStateName(0));
        Assert.True(host.Get<Light>(Closet + "/Inside Light").Enabled);
        Assert.True(box.Enabled);
        host.Run(1.1f);
        // Swung back beside the closet, nearly flat to the wall, clear of the opening (the closet is 0.9 wide along z).
        var open = leaf.Transform.Position;
        Assert.True(open.Z < shut.Z - 0.7f && open.X > shut.X - 0.2f, $"the door should lie beside the closet, from {shut} to {open}");

        // Open for good.
        host.Click(Closet + "/Hinge/Leaf");
        host.Run(1.2f);
        Assert.Equal("Open", closet.GetCurrentStateName(0));
        Assert.Empty(host.Log);
    }

    // ---- water tank (status bar) -------------------------------------------------------------------------------

    [Fact]
    public void Draining_the_tank_in_four_turns_fills_the_bar_down_and_shows_the_key()
    {
        var (host, _) = StandAt(-3.2f, 4.1f, Tank + "/Valve", ("Study.Wheel", "fitted"));
        var gauge = host.Find(Tank + "/Gauge");
        var fill = host.Get<Image>(Tank + "/Gauge/Bar/Fill");
        var key = host.Find(Tank + "/Key");
        Assert.False(gauge.ActiveSelf);

        (float Level, string Sign)[] turns =
        [
            (0.75f, "哗……"),
            (0.5f, "水位降到一半了。"),
            (0.25f, "水快放完了。"),
            (0f, "水放干了。"),
        ];
        for (int i = 0; i < turns.Length; i++)
        {
            if (i == 1) host.Tap("Click");           // the "Click" button turns it as well
            else host.Click(Tank + "/Valve");
            Assert.Equal("哗……", Sign(host, Tank));
            host.Run(0.65f);
            Assert.True(gauge.ActiveSelf);
            Assert.Equal(turns[i].Level, fill.fillAmount, 3);
            Assert.Equal(turns[i].Sign, Sign(host, Tank));
            Assert.False(host.Find($"{Tank}/Window/Level {4 - i}").ActiveSelf);   // the water in the window drops
        }

        // Empty: the valve is locked, and a second later the key shows and the bar goes.
        Assert.False(host.Get<DelayClick>(Tank + "/Valve").Enabled);
        Assert.False(key.ActiveSelf);
        host.Run(0.9f);
        Assert.True(key.ActiveSelf);
        Assert.False(gauge.ActiveSelf);
        Assert.Equal("水放干了，托盘上有一把钥匙", Sign(host, Tank));
        // The key lies on the tray, not in the air.
        float trayTop = host.Find(Tank + "/Tray").Transform.Position.Y + 0.015f;
        Assert.Equal(trayTop, host.Find(Tank + "/Key/Bit").Transform.Position.Y - 0.01f, 2);
        host.Click(Tank + "/Valve");
        host.Run(1);
        Assert.Equal(0f, host.Get<StatusController>(Tank).blood);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_dials_and_the_stop_clock_take_their_pattern_and_camera_from_the_placement()
    {
        using var content = new Authoring.TempContent();
        File.WriteAllText(content.PathOf("scenes/Placed.scene.json"), """
            { "objects": [
              { "name": "Eye", "components": [ { "type": "Camera" } ] },
              { "prefab": "Dials", "parameters": { "pattern": [3, 0, 2], "camera": "Eye" } },
              { "prefab": "StopClock", "parameters": { "camera": "Eye" } },
              { "prefab": "Dials", "name": "Plain Dials" },
            ] }
            """);
        GameContent.Catalog();
        var host = new HeadlessHost(new Platform.Content.ContentSceneCatalog(content.Root)).Load("Placed").Step();
        var eye = host.Get<Camera>("Eye");
        Assert.Equal([3, 0, 2], host.Get<ArrayController>("Dials").status);
        Assert.Equal([1, 2, 3], host.Get<ArrayController>("Plain Dials").status);
        foreach (var path in new[] { "Dials/Dial 1", "Dials/Dial 3", "StopClock/Start", "StopClock/Stop" })
            Assert.Same(eye, host.Get<BoolClick>(path).mainCamera);
        foreach (var path in new[] { "Dials/Cabinet/Wheel", "StopClock/Start", "StopClock/Prize" })
            Assert.Same(eye, host.Get<DelayClick>(path).mainCamera);
        Assert.Null(host.Get<BoolClick>("Plain Dials/Dial 2").mainCamera);
    }
}
