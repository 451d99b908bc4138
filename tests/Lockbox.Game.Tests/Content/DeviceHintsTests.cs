using System.Numerics;
using Lockbox.Platform.Input;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>Every level's hint bar names the controls of the device in use, and its stick shows only under a finger.</summary>
public class DeviceHintsTests
{
    [Theory]
    [InlineData("Study")]
    [InlineData("Observatory")]
    [InlineData("CaretakerLodge")]
    [InlineData("RadioRoom")]
    [InlineData("Attic")]
    public void The_hint_follows_the_device_and_the_stick_hides_from_keyboard_and_gamepad_players(string scene)
    {
        var host = GameContent.Play(scene);
        host.Step();
        var stick = host.Get<Image>("Canvas/Stick");
        var script = host.Engine.Input.Script;
        Assert.StartsWith("WASD", GameContent.Shown(host, "Canvas/Hint"));
        Assert.Equal(0f, stick.color.A);

        script.SetPadAxis(GamepadAxis.LeftX, 0.8f);
        host.Step();
        script.SetPadAxis(GamepadAxis.LeftX, 0);
        Assert.StartsWith("左摇杆", GameContent.Shown(host, "Canvas/Hint"));
        Assert.Equal(0f, stick.color.A);

        script.BeginTouch(1, GameContent.CentreOf(host, "Canvas/Stick"));
        host.Step();
        Assert.StartsWith("左下摇杆", GameContent.Shown(host, "Canvas/Hint"));
        Assert.True(stick.color.A > 0);
    }

    [Fact]
    public void A_level_opens_with_the_touch_hint_and_stick_for_a_touch_player_before_the_first_touch()
    {
        var host = GameContent.Play("Study");
        host.Step();
        // A finger in one scene: the next one opens knowing it.
        var script = host.Engine.Input.Script;
        script.BeginTouch(1, new Vector2(900, 300));
        host.Step();
        script.EndTouch(1);
        host.Step(2);
        host.Load("Observatory");
        host.Step();
        Assert.StartsWith("左下摇杆", GameContent.Shown(host, "Canvas/Hint"));
        Assert.True(host.Get<Image>("Canvas/Stick").color.A > 0);

        // A window that plays touch by the mouse starts so, before any finger.
        var fresh = new Lockbox.Platform.Hosting.HeadlessHost(GameContent.Catalog());
        fresh.Engine.Input.Assume(InputDevice.Touch);
        fresh.Load("Observatory");
        fresh.Step();
        Assert.StartsWith("左下摇杆", GameContent.Shown(fresh, "Canvas/Hint"));
        Assert.True(fresh.Get<Image>("Canvas/Stick").color.A > 0);
    }
}
