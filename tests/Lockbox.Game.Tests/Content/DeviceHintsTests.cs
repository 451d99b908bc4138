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
}
