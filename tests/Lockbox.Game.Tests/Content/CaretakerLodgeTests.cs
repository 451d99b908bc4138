using System.Numerics;
using Lockbox.Game.Dialogue;
using Lockbox.Game.Inventory;
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>A gamepad for walkthroughs: what its buttons and axes hold is what the next frame reads.</summary>
public sealed class Pad : IInputDevice
{
    /// <summary>
    /// Tests write here; the engine sees the values when it next polls.
    /// </summary>
    public readonly GamepadState State = new() { Name = "Xbox Controller", Connected = true };

    public void Poll(RawInput raw)
    {
        // Copies into the engine's first gamepad slot and does not share the arrays, so a change
        // to State stays invisible until the next poll. The lengths come from the target, so
        // State's arrays must be at least as long.
        var pad = raw.Gamepads[0];
        pad.Name = State.Name;
        pad.Connected = true;
        Array.Copy(State.Buttons, pad.Buttons, pad.Buttons.Length);
        Array.Copy(State.Axes, pad.Axes, pad.Axes.Length);
    }

    /// <summary>Holds a button for one frame and lets go in the next.</summary>
    public void Tap(HeadlessHost host, GamepadButton button)
    {
        State.Buttons[(int)button] = true;
        host.Step();
        State.Buttons[(int)button] = false;
        // The released frame is needed: without it, two taps in a row would read as one long hold
        // and the second would be lost.
        host.Step();
    }
}

/// <summary>The caretaker's lodge as shipped, played headless through the player, real picking and the interface.</summary>
public class CaretakerLodgeTests
{
    private const string Scene = "CaretakerLodge";
    internal static readonly Vector3 KeyOnShelf = new(-3.45f, 1.0f, 1.2f);
    internal static readonly Vector3 DrawerFront = new(2.6f, 0.62f, 3.08f);
    internal static readonly Vector3 LampOnTable = new(-2.6f, 0.88f, -1.6f);
    internal static readonly Vector3 HookOnWall = new(3.9f, 1.7f, -0.5f);
    internal static readonly Vector3 CaretakerChest = new(0, 1.1f, 2.6f);
    private const string Row = "Bag UI/List/View/Viewport/Content/Row(Clone)";

    private static (HeadlessHost Host, Walker Walker) Lodge(PreferencesStore? prefs = null)
    {
        var host = GameContent.Play(Scene, prefs);
        return (host, new Walker(host));
    }

    private static string Message(HeadlessHost host) => GameContent.Text(host, "Canvas/Message");
    private static Bags Bag(HeadlessHost host) => host.Get<Bags>("Player/Bags");

    /// <summary>Turns onto the point (twice: one turn from a steep look lands a little off) and clicks it.</summary>
    private static SceneObject? Aim(Walker w, Vector3 point)
    {
        w.LookAt(point);
        return w.PointAndClick(point);
    }

    private static void Step(string name, bool ok) => Assert.True(ok, $"step \"{name}\" failed");

    /// <summary>Walks to the key on the shelf and clicks it; it goes into the bag.</summary>
    private static void TakeKey(HeadlessHost host, Walker w)
    {
        Step("walk to the shelf", w.WalkTo(-2.3f, 1.2f));
        Assert.Equal("Key", Aim(w, KeyOnShelf)?.Name);
        // Taking an item finishes some time after the click, so the bag is looked at half a second
        // later.
        host.Run(0.5f);
    }

    [Fact]
    public void The_key_goes_into_the_bag_is_viewed_turned_used_on_the_drawer_and_the_letter_is_dropped()
    {
        var (host, w) = Lodge();
        var bag = Bag(host);
        var key = host.Find("Room/Key");
        var bagCamera = host.Get<Camera>("Player/Bag Camera");

        // Without the key the drawer stays shut.
        Step("walk to the desk", w.WalkTo(2.6f, 1.7f));
        Assert.Equal("Box", Aim(w, DrawerFront)?.Name);
        Assert.Equal("抽屉锁着，得先找到钥匙。", Message(host));
        host.Run(2.5f);
        Assert.False(host.Find("Room/Desk/Drawer/Box/Letter").ActiveSelf);

        // Take the key: under the bag, on the "Bags" layer, colliders off, kinematic, hidden; the count reads 1.
        TakeKey(host, w);
        Assert.Same(bag.SceneObject, key.Parent);
        Assert.Equal(8, key.Layer);
        Assert.False(key.ActiveSelf);
        Assert.False(key.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(key.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal("1", GameContent.Text(host, "Bag UI/Bag Button/Count"));
        Assert.True(host.Get<ClueButton>("Clue Board/Frame/Clues/Lodge.Key").founded);
        Assert.True(host.Get<Lockbox.Platform.Audio.AudioSource>("Bag UI/Sounds/Take").isPlaying);
        Assert.True(host.Get<Lockbox.Platform.Audio.AudioSource>("Clue Board/Sounds/Found").isPlaying);
        Assert.Equal(-1, GameWide.Of(host).currentpriority);

        // Open the bag and choose the key's row: the key alone before the bag camera, its description shown.
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        Assert.True(host.Find("Bag UI/List").ActiveSelf);
        Assert.Equal("铜钥匙", GameContent.Text(host, Row + "/Name"));
        GameContent.ClickWidget(host, Row);
        Assert.True(key.ActiveSelf);
        Assert.True(bagCamera.Enabled);
        Assert.Equal(1f, bagCamera.depth);
        Assert.True(host.Find("Bag UI/Options").ActiveSelf);
        Assert.StartsWith("一把旧铜钥匙", GameContent.Text(host, "Bag UI/Options/Desc"));
        // The room camera and its picking leave the bag's layer out.
        Assert.False(w.Camera.SeesLayer(key.Layer));
        Assert.True(bagCamera.SeesLayer(key.Layer));

        // Turn it: dragging with the left button held, then the right stick.
        var before = key.Transform.Rotation;
        var script = host.Engine.Input.Script;
        script.SetMouse(new Vector2(640, 420));
        script.PressMouse(0);
        script.SetAxis("Mouse X", 3);
        host.Step();
        script.ReleaseMouse(0);
        script.SetAxis("Mouse X", 0);
        host.Step();
        Assert.NotEqual(before, key.Transform.Rotation);
        var afterMouse = key.Transform.Rotation;
        host.SetAxis("Mouse XT", 1).Step().SetAxis("Mouse XT", 0).Step();
        Assert.NotEqual(afterMouse, key.Transform.Rotation);

        // Used from the bag by the shelf, it says where it belongs and stays in the bag; the bag closes onto the room.
        GameContent.ClickWidget(host, "Bag UI/Options/Use");
        Assert.Equal("这里用不上铜钥匙。书桌的抽屉上有个锁孔，走到桌前再用。", Message(host));
        Assert.False(bagCamera.Enabled);
        Assert.False(host.Find("Bag UI/Options").ActiveSelf);
        Assert.False(host.Find("Bag UI/List").ActiveSelf);
        host.Run(1.5f);
        var letter = host.Find("Room/Desk/Drawer/Box/Letter");
        Assert.False(letter.ActiveSelf);
        Assert.Same(bag.SceneObject, key.Parent);

        // The drawer clicked with the key in the bag does not open by itself: it says how.
        Step("walk to the desk with the key", w.WalkTo(2.6f, 1.7f));
        Assert.Equal("Box", Aim(w, DrawerFront)?.Name);
        Assert.Equal("抽屉锁着。打开背包，选中铜钥匙，再选「使用」。", Message(host));
        host.Run(2.5f);
        Assert.False(letter.ActiveSelf);

        // Used from the bag in front of the desk: it turns, the drawer opens after the delay, the key stays in the lock.
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        GameContent.ClickWidget(host, Row);
        GameContent.ClickWidget(host, "Bag UI/Options/Use");
        Assert.Equal("钥匙插进锁孔，咔哒一声转开了。", Message(host));
        host.Run(1.5f);
        Assert.True(letter.ActiveSelf);
        Assert.Equal("抽屉开了，里面躺着一封旧信。", Message(host));
        Assert.NotSame(bag.SceneObject, key.Parent);
        Assert.False(key.ActiveSelf);
        Assert.Equal("0", GameContent.Text(host, "Bag UI/Bag Button/Count"));

        // Take the letter, view it and drop it.
        Step("walk back to the desk", w.WalkTo(2.6f, 1.7f));
        Assert.Equal("Letter", Aim(w, host.Find("Room/Desk/Drawer/Box/Letter").Transform.Position)?.Name);
        host.Run(0.5f);
        Assert.Same(bag.SceneObject, letter.Parent);
        Assert.Equal("1", GameContent.Text(host, "Bag UI/Bag Button/Count"));

        // Closing the list puts a viewed item away.
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        GameContent.ClickWidget(host, Row);
        Assert.True(letter.ActiveSelf);
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        host.Step();   // the switch's closing list runs in the frame after the click
        Assert.False(host.Find("Bag UI/List").ActiveSelf);
        Assert.False(letter.ActiveSelf);
        Assert.False(bagCamera.Enabled);

        // Viewed again and dropped: back in the world where the bag is, falling, on its own layer again.
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        GameContent.ClickWidget(host, Row);
        GameContent.ClickWidget(host, "Bag UI/Options/Drop");
        Assert.Null(letter.Parent);
        Assert.Equal(0, letter.Layer);
        Assert.True(letter.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(letter.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal("0", GameContent.Text(host, "Bag UI/Bag Button/Count"));
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        float y0 = letter.Transform.Position.Y;
        host.Run(0.5f);
        Assert.True(letter.Transform.Position.Y < y0 - 0.2f, "the dropped letter falls");
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_lamp_is_picked_into_the_hand_inspected_at_the_centre_dropped_and_hung_on_the_hook()
    {
        var (host, w) = Lodge();
        var lamp = host.Find("Room/Lamp");
        var held = lamp.GetComponent<GoodsController>()!;
        var camera = w.Camera;

        Step("walk to the table", w.WalkTo(-1.6f, -1.6f));
        Assert.Equal("Lamp", Aim(w, LampOnTable)?.Name);
        Assert.True(held.geted);
        Assert.Equal("Bags", lamp.Parent?.Name);
        // The lamp hangs under a holder that is a child of the camera, so a fixed local position
        // keeps it in the same place in view while the player turns.
        Assert.Same(camera.SceneObject, lamp.Parent!.Parent);
        Assert.Equal(12, lamp.Layer);
        Assert.Equal(new Vector3(-1.04f, -0.78f, 1.08f), lamp.Transform.LocalPosition);

        // "Look" brings it to the centre: the player stands still, the camera shows the hand's layer only.
        host.Tap("Look");
        Assert.True(held.center);
        Assert.Equal(new Vector3(0, 0, 1), lamp.Transform.LocalPosition);
        Assert.True(w.Player.stop);
        // The mask has one bit per layer: 4096 is 1 << 12, the lamp's layer in the hand, so the
        // rest of the room is not drawn.
        Assert.Equal(4096, camera.cullingMask);
        Assert.Equal("灯座底下刻着一个小小的箭头，指向右边。", Message(host));
        var before = lamp.Transform.Rotation;
        host.SetAxis("Mouse YT", 0.5f).Step().SetAxis("Mouse YT", 0).Step();
        Assert.NotEqual(before, lamp.Transform.Rotation);
        host.Tap("DropGoods");
        Assert.True(held.geted);   // a centred item is not dropped
        host.Tap("Look");
        Assert.False(held.center);
        Assert.False(w.Player.stop);
        // -257 has every bit set but bit 8 (256), so the camera again sees all layers apart from
        // the bag's layer 8.
        Assert.Equal(-257, camera.cullingMask);

        // "DropGoods" puts it back into the world with its own layer and scale, falling.
        var scale = lamp.Transform.LocalScale;
        host.Tap("DropGoods");
        Assert.False(held.geted);
        Assert.Null(lamp.Parent);
        Assert.Equal(0, lamp.Layer);
        Assert.Equal(Vector3.One, lamp.Transform.LocalScale);
        Assert.NotEqual(scale, lamp.Transform.LocalScale);
        Assert.False(lamp.GetComponent<Rigidbody>()!.isKinematic);
        // Lets the lamp come to rest, because the next click aims at wherever it has landed.
        host.Run(1.5f);

        // Picked up again and clicked on the hook: it hangs there and the carving shows.
        Step("pick the lamp up again", Aim(w, lamp.Transform.Position)?.Name == "Lamp" && held.geted);
        Step("walk to the hook", w.WalkTo(2.6f, -0.5f));
        Assert.Equal("Hook", Aim(w, HookOnWall)?.Name);
        // The lamp's destruction is checked one frame after the click on the hook.
        host.Step();
        Assert.True(lamp.IsDestroyed);
        Assert.True(host.Find("Room/Hook/Carving").ActiveSelf);
        Assert.True(host.Get<ClueButton>("Clue Board/Frame/Clues/Lodge.Carving").founded);
        Assert.Empty(host.Log);
    }

    /// <summary>Starts the caretaker's talk with "Click" from where he is in reach.</summary>
    private static Talk Greet(HeadlessHost host, Walker w)
    {
        Step("walk to the caretaker", w.WalkTo(0, 1.0f));
        host.Step();
        // Someone with a talk is talked to, not used.
        Assert.Equal("E  交谈", GameContent.Shown(host, "Canvas/Dot/Prompt"));
        host.Tap("Click");
        return host.Get<Talk>("Room/Caretaker/Talks/Greet");
    }

    [Fact]
    public void Talking_by_keyboard_the_second_answer_leads_to_the_key_and_by_pointer_the_first_to_his_story()
    {
        var (host, w) = Lodge();
        Greet(host, w);
        var panel = host.Find("Talk UI/Panel");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("看守人：哟，又来了个迷路的。", GameContent.Text(host, "Talk UI/Panel/Line"));
        Assert.Equal("Talk", host.Get<Lockbox.Platform.Animation.Animator>("Room/Caretaker").GetCurrentStateName(0));
        host.Tap("Click");
        Assert.StartsWith("看守人：这小屋我守了三十年", GameContent.Text(host, "Talk UI/Panel/Line"));
        host.Tap("Click");
        // Children also hold entries that are inactive or already destroyed; the filter leaves the
        // answers on offer now.
        var choices = host.Find("Talk UI/Panel/Choices").Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
        Assert.Equal(2, choices.Count);
        Assert.Equal("你在这里做什么？", Items.FirstLabel(choices[0])!.text);
        // The second answer lies 50 units below the template it is made from, compared to three
        // decimals.
        Assert.Equal(50, host.Get<UIRect>("Talk UI/Panel/Choices/Choice").anchoredPosition.Y - choices[1].GetComponent<UIRect>()!.anchoredPosition.Y, 3);
        host.Tap("Down");
        // The first answer is selected to begin with, so one press of "Down" lands on the second.
        Assert.Same(choices[1], host.Engine.UI.Selected);
        host.Tap("Click");
        Assert.Equal("看守人：钥匙？我老了，总随手放在书架上。", GameContent.Text(host, "Talk UI/Panel/Line"));
        host.Tap("Click");
        host.Tap("Click");
        Assert.False(panel.ActiveSelf);
        Assert.Equal("钥匙在左边的书架上。", Message(host));
        host.Run(0.5f);

        // Again, choosing the first answer with the pointer.
        host.Tap("Click");
        // A pointer click on the panel moves the talk on by a line, as "Click" does from the
        // keyboard.
        GameContent.ClickWidget(host, "Talk UI/Panel");
        GameContent.ClickWidget(host, "Talk UI/Panel");
        // Fetched again, because the list from the first talk may hold answers that are gone by
        // now.
        choices = host.Find("Talk UI/Panel/Choices").Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
        host.ClickAt(UIRect.Layout(choices[0]).Center);
        Assert.Equal("看守人：守着这片林子，也守着一盏灯。", GameContent.Text(host, "Talk UI/Panel/Line"));
        GameContent.ClickWidget(host, "Talk UI/Panel");
        GameContent.ClickWidget(host, "Talk UI/Panel");
        Assert.False(panel.ActiveSelf);
        Assert.True(host.Get<ClueButton>("Clue Board/Frame/Clues/Lodge.Caretaker").founded);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void A_bag_row_chosen_after_a_talk_hides_the_talk_point_but_the_next_talk_still_offers_its_answers()
    {
        var (host, w) = Lodge();
        Greet(host, w);
        host.Tap("Click");
        host.Tap("Click");
        host.Tap("Down");
        host.Tap("Click");
        host.Tap("Click");
        host.Tap("Click");
        host.Run(0.5f);
        var bag = Bag(host);
        var key = host.Find("Room/Key");
        key.GetComponent<Lockbox.Game.Core.DelayClick>()!.setEnabled(false);
        bag.setReadyGoods(key);
        bag.intoBags();
        bag.setReadyGoods(host.Find("Room/Caretaker/Talks/Where"));
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        GameContent.ClickWidget(host, Row);
        Assert.False(host.Find("Room/Caretaker/Talks/Where").ActiveSelf);
        GameContent.ClickWidget(host, "Bag UI/Bag Button");
        host.Step();   // the switch's closing list, which gives the dot back, runs in the frame after the click

        host.Tap("Click");
        host.Tap("Click");
        host.Tap("Click");
        host.Tap("Down");
        host.Tap("Click");
        Assert.Equal("看守人：钥匙？我老了，总随手放在书架上。", GameContent.Text(host, "Talk UI/Panel/Line"));
        Assert.True(host.Find("Room/Caretaker/Talks/Where").ActiveSelf);
        Assert.Empty(host.Log);
    }

    /// <summary>The way out of a talk: Escape, or the gamepad's B.</summary>
    public static TheoryData<string> BackPresses => ["Escape", "pad B"];

    private static void PressBack(HeadlessHost host, string how, Pad pad)
    {
        if (how == "Escape") { host.Engine.Input.Script.TapKey(Key.Escape); host.Step(2); }
        else
        {
            var keys = host.Engine.Device;
            host.Engine.Device = pad;
            pad.Tap(host, GamepadButton.B);
            host.Engine.Device = keys;
        }
        host.Step();
    }

    [Theory]
    [MemberData(nameof(BackPresses))]
    public void The_caretaker_is_named_for_talking_and_the_back_press_ends_a_talk_without_opening_the_menu(string how)
    {
        var (host, w) = Lodge();
        var pad = new Pad();
        var panel = host.Find("Talk UI/Panel");
        var menu = host.Get<Lockbox.Game.Shell.GUIController>("Game UI");
        Step("walk to the caretaker", w.WalkTo(0, 1.0f));
        w.LookAt(CaretakerChest);
        host.Step(2);
        Assert.EndsWith("交谈", GameContent.Text(host, "Canvas/Dot/Prompt"));

        // Out of his greeting, and out of the answers.
        host.Tap("Click");
        Assert.True(panel.ActiveSelf);
        PressBack(host, how, pad);
        Assert.False(panel.ActiveSelf, "the talk is closed");
        Assert.False(menu.menuon, "the menu stays shut");
        host.Run(0.5f);
        host.Tap("Click").Run(0.3f).Tap("Click").Tap("Click");
        Assert.Equal(2, host.Find("Talk UI/Panel/Choices").Children.Count(c => c.ActiveSelf && !c.IsDestroyed));
        PressBack(host, how, pad);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, host.Find("Talk UI/Panel/Choices").Children.Count(c => c.ActiveSelf && !c.IsDestroyed));
        Assert.False(menu.menuon);

        // With no talk open the same press opens the menu.
        host.Run(0.5f);
        PressBack(host, how, pad);
        Assert.True(menu.menuon, "the menu opens");
        host.Step(20);   // past the menu's key pause, in real time (the open menu stops game time)
        PressBack(host, how, pad);
        Assert.False(menu.menuon);

        // With the letter and the lamp hung, left at his first line and then heard to the end; his last line does
        // not start him over.
        host.Get<Lockbox.Game.Core.Saver>("Room/Caretaker/Talks").save("hung");
        var letter = host.Find("Room/Desk/Drawer/Box/Letter");
        letter.SetActive(true);
        Bag(host).setReadyGoods(letter);
        Bag(host).intoBags();
        host.Run(0.5f);
        // Left at his first line, the letter's talk finishes nothing.
        host.Tap("Click").Run(0.3f);
        Assert.Equal("看守人：这……这是我的信！", GameContent.Text(host, "Talk UI/Panel/Line"));
        PressBack(host, how, pad);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, host.Engine.Prefs.GetInt("Caretaker_Complete", 0));
        host.Run(0.5f);
        host.Tap("Click").Run(0.3f).Tap("Click").Tap("Click").Tap("Click");
        Assert.Equal(1, host.Engine.Prefs.GetInt("Caretaker_Complete"));
        host.Run(1f);
        Assert.False(panel.ActiveSelf, "the finished talk stays closed");
        // The level's end is up, its way back selected; the back press now opens the menu.
        Assert.True(host.Find("Canvas/Done").ActiveSelf);
        Assert.Equal("Canvas/Done/Leave", host.Engine.UI.Selected?.Path);
        PressBack(host, how, pad);
        Assert.True(menu.menuon);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void By_gamepad_the_dpad_moves_between_the_answers_and_a_takes_one()
    {
        var (host, w) = Lodge();
        var pad = new Pad();
        // The walker still moves the player with the pad installed; the pad supplies the button
        // presses.
        host.Engine.Device = pad;
        Step("walk to the caretaker", w.WalkTo(0, 1.0f));
        // Three taps: the first opens the talk, the next two go through its lines until the
        // answers appear.
        pad.Tap(host, GamepadButton.A);
        pad.Tap(host, GamepadButton.A);
        pad.Tap(host, GamepadButton.A);
        var choices = host.Find("Talk UI/Panel/Choices").Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
        Assert.Equal(2, choices.Count);
        Assert.Same(choices[0], host.Engine.UI.Selected);
        // Held for one frame and released in the next, so the selection moves by a single answer.
        pad.State.Buttons[(int)GamepadButton.DpadDown] = true;
        host.Step();
        pad.State.Buttons[(int)GamepadButton.DpadDown] = false;
        host.Step();
        Assert.Same(choices[1], host.Engine.UI.Selected);
        pad.Tap(host, GamepadButton.A);
        Assert.Equal("看守人：钥匙？我老了，总随手放在书架上。", GameContent.Text(host, "Talk UI/Panel/Line"));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_level_is_finished_with_the_gamepad_alone()
    {
        var host = GameContent.Play(Scene);
        var p = new GamepadScheme(host);
        var key = host.Find("Room/Key");
        var letter = host.Find("Room/Desk/Drawer/Box/Letter");
        Step("walk to the shelf", p.WalkTo(-2.3f, 1.2f));
        Step("aim at the key", p.AimAt(KeyOnShelf));
        p.Press(GamepadButton.A);
        host.Run(0.5f);
        Assert.Same(Bag(host).SceneObject, key.Parent);

        Step("walk to the desk", p.WalkTo(2.6f, 1.7f));
        Step("aim at the drawer", p.AimAt(DrawerFront));
        p.UseFromBag("铜钥匙");
        host.Run(2f);
        Assert.True(letter.ActiveSelf);
        Step("aim at the letter", p.AimAt(letter.Transform.Position));
        p.Press(GamepadButton.A);
        host.Run(0.5f);
        Assert.Same(Bag(host).SceneObject, letter.Parent);

        Step("walk to the table", p.WalkTo(-1.6f, -1.6f));
        Step("aim at the lamp", p.AimAt(LampOnTable));
        p.Press(GamepadButton.A);
        host.Run(0.4f);
        Step("walk to the hook", p.WalkTo(2.6f, -0.5f));
        Step("aim at the hook", p.AimAt(HookOnWall));
        p.Press(GamepadButton.A);
        host.Run(1.5f);
        Assert.True(host.Find("Room/Hook/Hung Lamp").ActiveSelf);

        Step("walk to the caretaker", p.WalkTo(0, 1.0f));
        Step("aim at the caretaker", p.AimAt(CaretakerChest));
        p.Press(GamepadButton.A);
        Assert.Equal("看守人：这……这是我的信！", GameContent.Text(host, "Talk UI/Panel/Line"));
        for (int i = 0; i < 3; i++) p.Press(GamepadButton.A);
        Assert.Equal(1, host.Engine.Prefs.GetInt("Caretaker_Complete"));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void With_the_letter_in_the_bag_his_lines_change_and_the_level_is_finished()
    {
        var (host, w) = Lodge();
        var letter = host.Find("Room/Desk/Drawer/Box/Letter");
        letter.SetActive(true);
        Bag(host).setReadyGoods(letter);
        Bag(host).intoBags();
        host.Step();
        // Before the lamp hangs in its place again he knows the letter, but asks for the lamp first.
        Greet(host, w);
        host.Run(0.3f);
        Assert.Equal("看守人：这……这是我的信！", GameContent.Text(host, "Talk UI/Panel/Line"));
        host.Tap("Click").Tap("Click").Tap("Click");
        Assert.False(host.Find("Talk UI/Panel").ActiveSelf);
        Assert.Equal(0, host.Engine.Prefs.GetInt("Caretaker_Complete", 0));
        Assert.Equal("先把油灯挂回原处，再把信拿给看守人。", Message(host));

        // Once it hangs there, the letter's talk tells all and finishes the level.
        host.Get<Lockbox.Game.Core.Saver>("Room/Caretaker/Talks").save("hung");
        host.Run(0.5f);
        host.Tap("Click").Run(0.3f);
        Assert.Equal("看守人：这……这是我的信！", GameContent.Text(host, "Talk UI/Panel/Line"));
        host.Tap("Click");
        Assert.StartsWith("你：抽屉里找到的。", GameContent.Text(host, "Talk UI/Panel/Line"));
        host.Tap("Click");
        host.Tap("Click");
        Assert.False(host.Find("Talk UI/Panel").ActiveSelf);
        Assert.Equal(1, host.Engine.Prefs.GetInt("Caretaker_Complete"));
        Assert.Equal("看守人的心事了结了。本关完成！", Message(host));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Clues_are_found_combined_after_their_flight_a_hint_shown_and_the_percentage_kept_after_a_restart()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lockbox-lodge-{Guid.NewGuid():N}.json");
        try
        {
            var prefs = PreferencesStore.Open(path, _ => { });
            var (host, _) = Lodge(prefs);
            const string clues = "Clue Board/Frame/Clues/";
            host.Get<ClueButton>(clues + "Lodge.Letter").foundCondition();
            host.Get<ClueButton>(clues + "Lodge.Carving").foundCondition();
            host.Step();
            Assert.Equal("33%", GameContent.Text(host, "Clue Board/Frame/Progress"));   // 2 of 6

            GameContent.ClickWidget(host, "Canvas/Clues");
            Assert.True(host.Get<Canvas>("Clue Board").Enabled);
            GameContent.ClickWidget(host, clues + "Lodge.Letter");
            Assert.True(host.Find("Clue Board/Frame/More Btn").ActiveSelf);
            Assert.Equal("抽屉里的旧信，落款是守林人老周。", GameContent.Text(host, "Clue Board/Frame/More Panel/Text"));
            Assert.True(host.Find("Clue Board/Frame/More Panel/Shelf/Card 1").ActiveSelf);

            // The hint, once and for all.
            GameContent.ClickWidget(host, "Clue Board/Frame/More Panel/Bp Show");
            Assert.True(host.Find("Clue Board/Frame/More Panel/Bp").ActiveSelf);
            Assert.Equal("信里提到“灯”和“墙”。", GameContent.Text(host, "Clue Board/Frame/More Panel/Bp/Text"));
            Assert.Equal(1, prefs.GetInt("Lodge.Lettertips"));

            // Combine the two: copies fly to the combine button over frames, and only then is the truth found.
            GameContent.ClickWidget(host, clues + "Lodge.Carving");
            var truth = host.Get<ClueButton>(clues + "Lodge.Truth");
            GameContent.ClickWidget(host, "Clue Board/Frame/Combine");
            Assert.Equal(2, truth.conditionObjs.Count);
            Assert.False(truth.founded);
            int frames = 0;
            while (!truth.founded && frames++ < 300)
            {
                Assert.True(truth.conditionObjs.Count > 0);
                host.Step();
            }
            Assert.True(frames > 10, $"the flight took {frames} frames");
            Assert.True(truth.founded);
            Assert.Equal("真相", GameContent.Text(host, clues + "Lodge.Truth/Text"));
            Assert.Equal("线索连起来了：真相。", GameContent.Text(host, "Clue Board/Frame/Status"));
            host.Step();
            int stored = prefs.GetInt(Scene);
            Assert.InRange(stored, 50, 100);
            host.Engine.Shutdown();

            // A restart with the same file: the found clues, the hint and the percentage are all there.
            var again = PreferencesStore.Open(path, _ => { });
            // Progress is the open save slot's, read once the slots beside the file are open (as the game opens them).
            SaveSlots.Open(again, GameContent.Catalog().Project.SlotSettings!);
            Assert.Equal(stored, again.GetInt(Scene));
            var (next, _) = Lodge(again);
            Assert.True(next.Get<ClueButton>(clues + "Lodge.Truth").founded);
            Assert.True(next.Get<ClueButton>(clues + "Lodge.Letter").bpTips);
            Assert.Equal("真相", GameContent.Text(next, clues + "Lodge.Truth/Text"));
            Assert.Empty(host.Log);
            Assert.Empty(next.Log);
            // The last writes land before the files go.
            next.Engine.Shutdown();
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileNameWithoutExtension(path) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void A_frame_with_the_clue_board_and_the_talk_panel_open_allocates_nothing()
    {
        var (host, w) = Lodge();
        Greet(host, w);
        host.Get<ClueButton>("Clue Board/Frame/Clues/Lodge.Letter").foundCondition();
        GameContent.ClickWidget(host, "Canvas/Clues");
        GameContent.ClickWidget(host, "Clue Board/Frame/Clues/Lodge.Letter");
        host.Tap("Click");
        host.Tap("Click");
        Assert.Equal(2, host.Get<Talk>("Room/Caretaker/Talks/Greet").chooseBtns.Count);
        Assert.True(host.Get<Canvas>("Clue Board").Enabled);
        host.Step(60);
        Assert.Equal(0, Allocations.Least(() => host.Step(300)));
    }

    [Fact]
    public void The_level_list_offers_the_lodge_once_the_laser_room_is_finished()
    {
        var prefs = PreferencesStore.InMemory();
        var list = GameContent.Play("GameLevelsScene", prefs);
        Assert.False(list.Find("Canvas/Levels/Lodge/Open").ActiveSelf);
        prefs.SetInt("Laser_Complete", 1);
        // The lodge's percentage is stored under its scene name, apart from the completion flags,
        // and appears on the level button as 67%.
        prefs.SetInt(Scene, 67);
        list = GameContent.Play("GameLevelsScene", prefs);
        Assert.True(list.Find("Canvas/Levels/Lodge/Open").ActiveSelf);
        Assert.Equal("67%", GameContent.Text(list, "Canvas/Levels/Lodge/Open/Percent"));
        GameContent.ClickWidget(list, "Canvas/Levels/Lodge/Open");
        Assert.True(GameContent.StepUntilActive(list, Scene, maxFrames: 600));

        // By keyboard: one step down from the study, then E.
        list = GameContent.Play("GameLevelsScene", prefs);
        list.Tap("Down");
        Assert.Same(list.Find("Canvas/Levels/Lodge/Open"), list.Engine.UI.Selected);
        list.Tap("Click");
        Assert.True(GameContent.StepUntilActive(list, Scene, maxFrames: 600));
        // One more frame runs after the scene becomes active before the last level is read from
        // the preferences.
        list.Step();
        Assert.Equal(Scene, prefs.GetString("LastLevel"));
    }
}
