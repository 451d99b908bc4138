/*
 * Compares the hint bar and the prompt in the study with the bindings and the device in use. Each
 * test starts from AtTheDrawer, which leaves the player aiming at the drawer so that the prompt
 * has an action to name. It then changes the gamepad, the pointer, the language or the bindings
 * through scripted input, the settings screen or Rebind, and steps the host before reading the
 * labels again.
 */
using System.Numerics;
using Lockbox.Game.Shell;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>Hints and prompts name the player's own binding on the device in use, as that device marks it.</summary>
public class ControlHintsTests
{
    private const string Hint = "Canvas/Hint";
    private const string Prompt = "Canvas/Dot/Prompt";

    /// <summary>The study with the player at the desk, the dot on the drawer.</summary>
    private static HeadlessHost AtTheDrawer(string? language = null)
    {
        // Preferences are held in memory, so a key rebound in one test is not saved to disk for
        // the next. With no language given, the tests expect the Chinese texts.
        var host = new HeadlessHost(GameContent.Catalog(), PreferencesStore.InMemory(), new EngineOptions { Language = language })
            .Load("Study").Step();
        var w = new Walker(host);
        // A walk that does not arrive fails here, not later as a puzzling wrong prompt.
        Assert.True(w.WalkTo(0, 2.6f));
        w.LookAt(host.Find("Room/Desk/Drawer/Box/Front").Transform.Position);
        host.Step();
        return host;
    }

    /// <summary>A pad button that nothing in the study answers: it only makes the gamepad the device in use.</summary>
    private static void UsePad(HeadlessHost host, string name)
    {
        var script = host.Engine.Input.Script;
        // The name is set before the press, since the expected marks depend on which pad the press
        // comes from. Press and release each get their own step, so the input sees the button go
        // down and come up again.
        script.SetJoysticks(name);
        script.PressPad(GamepadButton.RightStick);
        host.Step();
        script.ReleasePad(GamepadButton.RightStick);
        host.Step();
    }

    /// <summary>
    /// The null case stays on the keyboard. The button that uses things is marked A, ✕ or B
    /// depending on the pad's name, and the bag and menu buttons change with it. Two of the names
    /// share the words "Wireless Controller" but expect different marks, so those words alone
    /// cannot decide. The plain "USB Gamepad" gets the A, X and B marks.
    /// </summary>
    [Theory]
    [InlineData(null, "WASD 移动 · 按住右键或 IJKL 环顾 · 对准后按 E 或点击使用 · Tab 背包 · Esc 菜单", "E  拉抽屉")]
    [InlineData("Xbox Wireless Controller", "左摇杆 移动 · 右摇杆 环顾 · 对准后按 A 使用 · X 背包 · B 菜单", "A  拉抽屉")]
    [InlineData("PS5 Controller", "左摇杆 移动 · 右摇杆 环顾 · 对准后按 ✕ 使用 · □ 背包 · ○ 菜单", "✕  拉抽屉")]
    [InlineData("Sony Interactive Entertainment Wireless Controller", "左摇杆 移动 · 右摇杆 环顾 · 对准后按 ✕ 使用 · □ 背包 · ○ 菜单", "✕  拉抽屉")]
    [InlineData("Nintendo Switch Pro Controller", "左摇杆 移动 · 右摇杆 环顾 · 对准后按 B 使用 · Y 背包 · A 菜单", "B  拉抽屉")]
    [InlineData("USB Gamepad", "左摇杆 移动 · 右摇杆 环顾 · 对准后按 A 使用 · X 背包 · B 菜单", "A  拉抽屉")]
    public void The_hint_bar_and_the_prompt_name_the_controls_as_the_device_in_use_marks_them(string? pad, string hint, string prompt)
    {
        var host = AtTheDrawer();
        if (pad is not null) UsePad(host, pad);
        Assert.Equal(hint, GameContent.Shown(host, Hint));
        Assert.Equal(prompt, GameContent.Shown(host, Prompt));
    }

    [Fact]
    public void While_the_mouse_pointer_leads_the_prompt_asks_for_a_click_since_the_button_uses_only_what_the_dot_is_on()
    {
        var host = AtTheDrawer();
        var w = new Walker(host);
        var front = host.Find("Room/Desk/Drawer/Box/Front").Transform.Position;
        // The dot on the floor beside the desk, the drawer still in view; the mouse moved onto it over a still view.
        w.LookAt(front + new Vector3(0.9f, -0.6f, 0));
        host.Step();
        // With the dot on the floor and the mouse not yet moved, there is nothing to prompt for,
        // so the later text can come only from the pointer.
        Assert.Equal("", GameContent.Shown(host, Prompt));
        var script = host.Engine.Input.Script;
        // The pointer is first put 0.3 to the side and moved to the centre after a step, so that
        // the second position counts as a movement while the view stands still.
        script.SetMouse(w.OnScreen(front + new Vector3(0.3f, 0, 0)));
        host.Step();
        script.SetMouse(w.OnScreen(front));
        host.Step(2);
        Assert.Equal("点击  拉抽屉", GameContent.Shown(host, Prompt));
        // A turn of the view gives the lead back to the dot, and the prompt names the button again.
        w.LookAt(front);
        host.Step(2);
        Assert.Equal("E  拉抽屉", GameContent.Shown(host, Prompt));
    }

    [Fact]
    public void In_English_the_controls_are_named_in_the_translated_texts_too()
    {
        var host = AtTheDrawer("en");
        Assert.Equal("WASD move · right-drag or IJKL to look · aim and press E or click to use · Tab bag · Esc menu", GameContent.Shown(host, Hint));
        // Only the control's name and the two spaces after it are checked, which leaves the
        // translated action free to change.
        Assert.StartsWith("E  ", GameContent.Shown(host, Prompt));
        UsePad(host, "PS4 Controller");
        Assert.Equal("Left stick move · Right stick look · aim and press ✕ to use · □ bag · ○ menu", GameContent.Shown(host, Hint));
        Assert.StartsWith("✕  ", GameContent.Shown(host, Prompt));
    }

    [Fact]
    public void A_key_rebound_in_the_settings_is_named_at_once_by_the_prompt_and_the_hint_bar()
    {
        var host = AtTheDrawer();
        var settings = host.Get<SettingsController>("Game UI/Settings");
        settings.open();
        host.Step(2);
        // Rows: full screen, size, language, render scale, inversion, then the first action's key ("Click").
        for (int i = 0; i < 5; i++) Tap(host, Key.Down);
        // Five presses of Down lead from the first row to the sixth. If a row is added or moved,
        // this fails before another action gets rebound.
        Assert.Equal("Game UI/Settings/Panel/Click Key", host.Engine.UI.Selected?.Path);
        // Enter makes the row wait for a key, and the R that follows becomes the first key of
        // "Click".
        Tap(host, Key.Enter, 2);
        Tap(host, Key.R, 2);
        Assert.Equal(Key.R, host.Engine.Input.Bindings.Buttons["Click"].Keys[0]);
        Tap(host, Key.Escape);
        Assert.False(settings.IsOpen);

        Assert.Equal("R  拉抽屉", GameContent.Shown(host, Prompt));
        Assert.Contains("对准后按 R 或点击使用", GameContent.Shown(host, Hint));
        // The spaces matter: a bare "E" would also match the "Esc" that the hint bar still shows.
        Assert.DoesNotContain(" E ", GameContent.Shown(host, Hint));
    }

    [Fact]
    public void Movement_keys_of_another_layout_and_swapped_sticks_are_named_as_bound()
    {
        var host = AtTheDrawer();
        var input = host.Engine.Input;
        var b = input.Bindings;
        // Replaces only the two key lists and keeps the rest of the axis, such as its gamepad
        // axis. It reads the variable b when called, so it works on whatever bindings b holds at
        // that moment.
        AxisBinding Keys(string axis, Key negative, Key positive) =>
            b.Axes[axis] with { NegativeKeys = [negative], PositiveKeys = [positive] };
        // Z and S are the positive and negative vertical keys, D and Q the horizontal ones. The
        // hint lists them as up, left, down, right, which gives ZQSD just as the default gives
        // WASD.
        input.Rebind(b.WithAxis("Vertical", Keys("Vertical", Key.S, Key.Z)).WithAxis("Horizontal", Keys("Horizontal", Key.Q, Key.D))
            .WithButton("Cancel", b.Buttons["Cancel"] with { Keys = [Key.Backspace] }));
        host.Step();
        Assert.StartsWith("ZQSD 移动 · 按住右键或 IJKL 环顾 ·", GameContent.Shown(host, Hint));
        Assert.EndsWith("· Backspace 菜单", GameContent.Shown(host, Hint));

        // Read again so that the second Rebind builds on the keys just set and does not bring back
        // the earlier ones.
        b = input.Bindings;
        // Both axes of both sticks are swapped, so each stick as a whole has one job and the hint
        // can name it.
        input.Rebind(b.WithAxis("Horizontal", b.Axes["Horizontal"] with { GamepadAxis = GamepadAxis.RightX })
            .WithAxis("Vertical", b.Axes["Vertical"] with { GamepadAxis = GamepadAxis.RightY })
            .WithAxis("Mouse XT", b.Axes["Mouse XT"] with { GamepadAxis = GamepadAxis.LeftX })
            .WithAxis("Mouse YT", b.Axes["Mouse YT"] with { GamepadAxis = GamepadAxis.LeftY }));
        UsePad(host, "Xbox Controller");
        Assert.StartsWith("右摇杆 移动 · 左摇杆 环顾 ·", GameContent.Shown(host, Hint));
    }

    private static void Tap(HeadlessHost host, Key key, int wait = 14) => GameContent.TapKey(host, key, wait);
}
