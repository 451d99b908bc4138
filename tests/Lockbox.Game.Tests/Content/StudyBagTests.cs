using Lockbox.Game.Core;
using Lockbox.Game.Inventory;
using Lockbox.Game.Player;
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Audio;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The study's bag and clue board, played through the player's own input on the shipped scene.</summary>
public class StudyBagTests
{
    private const string Clues = "Clue Board/Frame/Clues/";

    private static (HeadlessHost Host, Walker Walker) Study(PreferencesStore prefs, params (string, string)[] made)
    {
        foreach (var (k, v) in made) prefs.SetString(k, v);
        var host = GameContent.Play("Study", prefs);
        return (host, new Walker(host));
    }

    /// <summary>
    /// Two straight legs, each asserted, so that a blocked path fails here and not later as a
    /// drawer that does not react. The walk ends at z 2.6, from where the drawer can be used.
    /// </summary>
    private static void WalkToTheDesk(Walker w)
    {
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(0, 2.6f));
    }

    /// <summary>
    /// Turns the view onto the drawer's front before tapping E, since E acts on what is in view.
    /// One frame is enough for the message to appear, but not for the drawer to finish opening, so
    /// callers wait for that themselves.
    /// </summary>
    private static void PressOnDrawer(HeadlessHost host, Walker w)
    {
        w.LookAt(host.Find("Room/Desk/Drawer/Box/Front").Transform.Position);
        host.Engine.Input.Script.TapKey(Key.E);
        host.Step();
    }

    private const string KeyRow = "Bag UI/List/View/Viewport/Content/Row(Clone)";

    /// <summary>Opens the bag, chooses its one row and presses 使用.</summary>
    private static void UseTheOnlyItem(HeadlessHost host)
    {
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        GameContent.ClickWidget(host, KeyRow);
        GameContent.ClickWidget(host, "Bag UI/Options/Use");
    }

    [Fact]
    public void The_drawer_opens_only_on_the_key_chosen_in_the_bag_in_front_of_the_desk_and_the_key_stays_in_its_lock()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs);
        WalkToTheDesk(w);
        // Without the key: locked, and it says a key is wanted.
        PressOnDrawer(host, w);
        Assert.Equal("抽屉锁着……咔哒，咔哒。得找到钥匙。", GameContent.Text(host, "Canvas/Message"));
        Assert.True(host.Get<AudioSource>("Bag UI/Sounds/Locked").isPlaying);
        host.Run(1.5f);
        Assert.Equal("", prefs.GetString("Study.Drawer", ""));

        // A key taken in an earlier run is back in the bag; the drawer, clicked, still stays shut and says how.
        (host, w) = Study(prefs, ("Study.ClockKey", "taken"));
        var key = host.Find("Small Key");
        Assert.Equal("Bags", key.Parent?.Name);
        Assert.True(w.WalkTo(0, -3));
        // Used from the bag away from the desk, it says where it belongs and stays in the bag.
        UseTheOnlyItem(host);
        Assert.StartsWith("这里用不上小钥匙", GameContent.Text(host, "Canvas/Message"));
        host.Run(1.5f);
        Assert.Equal("", prefs.GetString("Study.Drawer", ""));
        Assert.Equal("Bags", key.Parent?.Name);

        Assert.True(w.WalkTo(0, 2.6f));
        PressOnDrawer(host, w);
        Assert.Equal("抽屉锁着。打开背包，选中小钥匙，再选「使用」。", GameContent.Text(host, "Canvas/Message"));
        host.Run(1.5f);
        Assert.Equal("", prefs.GetString("Study.Drawer", ""));

        // Chosen in the bag and used in front of the desk, it turns: the drawer opens and the key leaves the bag.
        UseTheOnlyItem(host);
        Assert.Equal("小钥匙插进锁孔，一转——", GameContent.Text(host, "Canvas/Message"));
        Assert.True(host.StepUntil(() => prefs.GetString("Study.Drawer", "") == "open", 120));
        Assert.True(host.StepUntil(() => host.Find("Room/Desk/Drawer/Box/Note").ActiveSelf, 10));
        Assert.NotEqual("Bags", key.Parent?.Name);
        Assert.False(key.ActiveSelf);
        Assert.Equal("0", GameContent.Text(host, "Bag UI/Bag Button/Count"));
        Assert.Empty(host.Log);

        // Nor does it come back into the bag on a later visit.
        Assert.True(host.Engine.Scenes.LoadScene("GameLevelsScene"));
        host.Step(2);
        Assert.True(host.Engine.Scenes.LoadScene("Study"));
        host.Step(2);
        Assert.Equal("0", GameContent.Text(host, "Bag UI/Bag Button/Count"));
        Assert.NotEqual("Bags", host.Find("Small Key").Parent?.Name);
        Assert.True(host.Find("Room/Desk/Drawer/Box/Note").ActiveSelf);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_valve_wheel_goes_into_the_bag_and_fits_the_tank_only_when_used_in_front_of_it()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs, ("Study.Wheel", "taken"));
        var wheel = host.Find("Player/Bags").Children.Single(c => c.Name == "Wheel");   // from the dials' cabinet
        Assert.Equal("Bags", wheel.Parent?.Name);
        Assert.False(host.Find("Puzzles/WaterTank/Valve/Wheel").ActiveSelf);

        Assert.True(w.WalkTo(0, -3));
        UseTheOnlyItem(host);
        Assert.StartsWith("这里用不上阀门手轮", GameContent.Text(host, "Canvas/Message"));
        host.Run(1f);
        Assert.Equal("taken", prefs.GetString("Study.Wheel", ""));
        Assert.Equal("Bags", wheel.Parent?.Name);

        // The bare valve, pressed, says what it lacks and how the wheel goes on.
        Assert.True(w.WalkTo(-3.2f, 3.5f));
        w.LookAt(host.Find("Puzzles/WaterTank/Valve").Transform.Position);
        host.Engine.Input.Script.TapKey(Key.E);
        host.Step();
        Assert.StartsWith("阀门上少了手轮", GameContent.Text(host, "Canvas/Message"));
        host.Run(1f);
        Assert.Equal("taken", prefs.GetString("Study.Wheel", ""));

        UseTheOnlyItem(host);
        Assert.Equal("手轮装上了阀门。拧开它放水。", GameContent.Text(host, "Canvas/Message"));
        Assert.False(host.Find("Puzzles/WaterTank/Valve/Stuck").ActiveSelf);
        Assert.Equal("fitted", prefs.GetString("Study.Wheel", ""));
        Assert.True(host.Find("Puzzles/WaterTank/Valve/Wheel").ActiveSelf);
        Assert.True(host.Get<DelayClick>("Puzzles/WaterTank/Valve").Enabled);
        Assert.False(wheel.ActiveSelf);
        Assert.Equal("0", GameContent.Text(host, "Bag UI/Bag Button/Count"));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void By_keyboard_the_bag_s_item_is_chosen_with_down_and_used_with_enter_not_what_the_dot_is_on()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs, ("Study.ClockKey", "taken"));
        var script = host.Engine.Input.Script;
        void Tap(Key k) { script.TapKey(k); host.Run(0.3f); }
        // The dot rests on a crate within reach, which Enter would push.
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(0.1f, -3f));
        w.LookAt(host.Find("Room/Rail A/Crate").Transform.Position);
        host.Step();
        Assert.Equal("Crate", host.Get<AimController>("Canvas/Dot").Target?.Name);

        Tap(Key.Tab);
        Tap(Key.Down);
        Assert.True(host.Find("Bag UI/Options").ActiveInHierarchy, "the key's options show");
        Assert.Equal(host.Find("Bag UI/Options/Use"), host.Engine.UI.Selected);
        Tap(Key.Enter);
        Assert.StartsWith("这里用不上小钥匙", GameContent.Text(host, "Canvas/Message"));
        Assert.False(host.Find("Bag UI/Options").ActiveInHierarchy);
        Assert.True(host.Get<DelayClick>("Room/Rail A/Crate").click, "the crate was not pushed");
        Assert.Empty(host.Log);
    }

    [Fact]
    public void A_key_dropped_from_the_bag_no_longer_opens_the_drawer_and_taken_again_it_does()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs, ("Study.ClockKey", "taken"));
        var key = host.Find("Small Key");
        // Dropped in the middle of the room (the E that takes it again reaches every trigger within reach, so not
        // beside the drawer), it falls at the player's feet.
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(0, -1.5f));
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        GameContent.ClickWidget(host, KeyRow);
        GameContent.ClickWidget(host, "Bag UI/Options/Drop");
        host.Run(1f);
        Assert.Null(key.Parent);
        Assert.Equal("0", GameContent.Text(host, "Bag UI/Bag Button/Count"));
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        var dropped = key.Transform.Position;
        Assert.InRange(dropped.Y, -0.05f, 0.5f);

        WalkToTheDesk(w);
        PressOnDrawer(host, w);
        Assert.Equal("抽屉锁着……咔哒，咔哒。得找到钥匙。", GameContent.Text(host, "Canvas/Message"));
        host.Run(1.5f);
        Assert.Equal("", prefs.GetString("Study.Drawer", ""));

        // Taken again with a click, it opens the drawer.
        Assert.True(w.WalkTo(dropped.X, dropped.Z - 0.9f));
        w.LookAt(key.Transform.Position);
        host.Engine.Input.Script.TapKey(Key.E);
        Assert.True(host.StepUntil(() => key.Parent?.Name == "Bags", 60), $"the key at {key.Transform.Position}, dot on {host.Engine.Pointer.DotHovered?.Path}");
        Assert.True(w.WalkTo(0, 2.6f));
        UseTheOnlyItem(host);
        Assert.True(host.StepUntil(() => prefs.GetString("Study.Drawer", "") == "open", 120));
        Assert.Empty(host.Log);
    }

    /// <summary>Presses the lockbox's keys in turn; gives what the message line said after the first.</summary>
    private static string PressTheLockbox(HeadlessHost host, Walker w, params string[] keys)
    {
        string said = "";
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(3.7f, 1.2f));
        host.Run(1);   // the plates' cabinet door swings out of the way
        foreach (var key in keys)
        {
            w.LookAt(host.Find("Puzzles/Lockbox/Keys/" + key).Transform.Position);
            host.Engine.Input.Script.TapKey(Key.E);
            host.Run(0.7f);
            if (said.Length == 0) said = GameContent.Text(host, "Canvas/Message");
        }
        host.Run(1);
        return said;
    }

    [Fact]
    public void The_lockbox_keys_stay_dead_saying_a_clue_is_missing_until_the_box_marks_are_seen_and_this_is_remembered()
    {
        // Straight after the crates, the one right order of six is no answer.
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs, ("Study.Plates", "down"), ("Study.Closet", "open"));
        string said = PressTheLockbox(host, w, "Sun", "Moon", "Star");
        Assert.Equal("", prefs.GetString("Study.Lockbox", ""));
        Assert.Equal("", host.Get<Lockbox.Platform.Rendering.TextMesh>("Puzzles/Lockbox/Display").text);
        Assert.StartsWith("三个键怎么也按不下去", said);

        // The box turned over in the hand: its marks are seen and stored.
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(3.9f, -1.8f));
        w.LookAt(host.Find("Decor/Puzzle Box/Box").Transform.Position + new System.Numerics.Vector3(0, 0.07f, 0));
        host.Engine.Input.Script.TapKey(Key.E);
        Assert.True(host.StepUntil(() => host.Find("Decor/Puzzle Box/Inspect UI").ActiveSelf, 60));
        host.Engine.Input.Script.TapKey(Key.Escape);
        host.Step(3);
        Assert.Equal("seen", prefs.GetString("Study.BoxMarks", ""));

        // Entered again, the keys answer.
        host = GameContent.Play("Study", prefs);
        w = new Walker(host);
        PressTheLockbox(host, w, "Sun", "Moon", "Star");
        Assert.Equal("open", prefs.GetString("Study.Lockbox", ""));
        Assert.Empty(host.Log);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("E")]
    [InlineData("pad A")]
    public void The_end_panel_opens_with_its_button_selected_so_the_confirm_button_leaves_for_the_list(string press)
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs, ("Study.Plates", "down"), ("Study.BoxMarks", "seen"));
        PressTheLockbox(host, w, "Sun", "Moon", "Star");
        Assert.True(host.StepUntil(() => host.Find("Canvas/Ending").ActiveInHierarchy, 180));
        host.Step(2);
        Assert.Same(host.Find("Canvas/Ending/Leave"), host.Engine.UI.Selected);
        var script = host.Engine.Input.Script;
        if (press == "pad A")
        {
            script.PressPad(GamepadButton.A);
            host.Step(2);
            script.ReleasePad(GamepadButton.A);
        }
        else script.TapKey(Enum.Parse<Key>(press));
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveSceneName == "GameLevelsScene", 300), $"{press} left the ending in place");
    }

    [Fact]
    public void The_box_bottom_and_the_portrait_found_in_the_room_combine_into_the_lockbox_order_with_its_hint()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs, ("Study.Closet", "open"));
        var bottom = host.Get<ClueButton>(Clues + "Study.BoxBottom");
        var portrait = host.Get<ClueButton>(Clues + "Study.Portrait");
        var order = host.Get<ClueButton>(Clues + "Study.Order");

        // The box turned over in the hand finds its bottom's marks.
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(3.9f, -1.8f));
        // Aims 0.07 above the box's own position.
        w.LookAt(host.Find("Decor/Puzzle Box/Box").Transform.Position + new System.Numerics.Vector3(0, 0.07f, 0));
        host.Engine.Input.Script.TapKey(Key.E);
        Assert.True(host.StepUntil(() => host.Find("Decor/Puzzle Box/Inspect UI").ActiveSelf, 60));
        // Opening the inspection is enough to find the clue; no turning of the box is needed here.
        Assert.True(bottom.founded);
        host.Engine.Input.Script.TapKey(Key.Escape);
        host.Step(3);

        // The portrait, faded, finds its words.
        Assert.True(w.WalkTo(2.6f, 3.4f));
        w.LookAt(host.Find("Decor/Ghost Frame/Picture").Transform.Position);
        host.Engine.Input.Script.TapKey(Key.E);
        Assert.True(host.StepUntil(() => portrait.founded, 30));
        // Holding both parts does not find the order by itself; they still have to be combined on
        // the board.
        Assert.False(order.founded);
        host.Step();
        Assert.Equal("33%", GameContent.Text(host, "Clue Board/Frame/Progress"));   // 2 of 6

        // On the board: the two selected and combined; the copies fly first, then the order is found.
        GameContent.ClickWidget(host, "Canvas/Clues");
        Assert.True(host.Get<Canvas>("Clue Board").Enabled);
        GameContent.ClickWidget(host, Clues + "Study.BoxBottom");
        Assert.Equal("漆木盒翻过来，盒底刻着：日 → 月 → 星。", GameContent.Text(host, "Clue Board/Frame/More Panel/Text"));
        GameContent.ClickWidget(host, Clues + "Study.Portrait");
        GameContent.ClickWidget(host, "Clue Board/Frame/Combine");
        // Checked straight after the click, when the copies are still flying, so the order must
        // not be found too early; up to 300 frames are then allowed for it.
        Assert.False(order.founded);
        Assert.True(host.StepUntil(() => order.founded, 300));
        Assert.Equal("金盒", GameContent.Text(host, Clues + "Study.Order/Text"));
        Assert.Equal("线索连起来了：金盒的顺序。", GameContent.Text(host, "Clue Board/Frame/Status"));
        // The clue is stored under its own name, and its revealed hint under that name with "tips"
        // added.
        Assert.Equal(1, prefs.GetInt("Study.Order"));

        // Its hint, revealed once and for all.
        GameContent.ClickWidget(host, Clues + "Study.Order");
        GameContent.ClickWidget(host, "Clue Board/Frame/More Panel/Bp Show");
        Assert.Equal("金盒在右墙的柜子里。", GameContent.Text(host, "Clue Board/Frame/More Panel/Bp/Text"));
        Assert.Equal(1, prefs.GetInt("Study.Ordertips"));
        host.Step();
        // Progress is read after one more frame. It has to exceed the 33% from before, and the
        // range leaves its exact value open; the board must then show the very number that is
        // stored.
        int stored = prefs.GetInt("Study");
        Assert.InRange(stored, 34, 100);
        Assert.Equal($"{stored}%", GameContent.Text(host, "Clue Board/Frame/Progress"));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_corridor_letter_is_picked_into_the_hand_looked_at_the_centre_and_slipped_into_the_rack()
    {
        var (host, w) = Study(PreferencesStore.InMemory());
        var letter = host.Find("Corridor/Letter");
        var held = letter.GetComponent<GoodsController>()!;
        Assert.True(w.WalkTo(0, -6.8f));
        w.LookAt(letter.Transform.Position);
        w.PointAndClick(letter.Transform.Position);
        Assert.True(host.StepUntil(() => held.geted, 30), $"dot on {host.Engine.Pointer.DotHovered?.Path}");
        // Picked up, the letter is in the hand but not yet at the centre. The bag is a child of
        // the camera, so what it holds moves with the view.
        Assert.False(held.center);
        Assert.Equal("Bags", letter.Parent?.Name);
        Assert.Same(w.Camera.SceneObject, letter.Parent!.Parent);
        Assert.Equal(12, letter.Layer);

        // "Look" brings it to the centre, where the look axes turn it and the player stands still.
        host.Tap("Look");
        Assert.True(held.center);
        Assert.True(w.Player.stop);
        Assert.Equal("信封上写着：“请放回走廊尽头的信插。”", GameContent.Text(host, "Canvas/Message"));
        // Rotation is a struct, so this keeps the old value while the letter turns. The axis goes
        // back to 0 after one frame, or the letter would go on turning.
        var before = letter.Transform.Rotation;
        host.SetAxis("Mouse YT", 0.5f).Step().SetAxis("Mouse YT", 0).Step();
        Assert.NotEqual(before, letter.Transform.Rotation);
        host.Tap("Look");
        Assert.False(held.center);
        Assert.False(w.Player.stop);
        // In binary, -257 is every bit set except bit 8 (256), so after the look has ended the
        // camera draws everything but that one layer.
        Assert.Equal(-257, w.Camera.cullingMask);

        // Used on the rack at the corridor's end: it is filed there.
        Assert.True(w.WalkTo(0, -8.8f));
        w.LookAt(host.Find("Corridor/Rack").Transform.Position);
        w.PointAndClick(host.Find("Corridor/Rack").Transform.Position);
        host.Step();
        // The carried letter is destroyed, and the rack's own Filed object is shown in its place.
        Assert.True(letter.IsDestroyed);
        Assert.True(host.Find("Corridor/Rack/Filed").ActiveSelf);
        Assert.Equal("信插回了信插里。", GameContent.Text(host, "Canvas/Message"));
        Assert.Empty(host.Log);
    }
}
