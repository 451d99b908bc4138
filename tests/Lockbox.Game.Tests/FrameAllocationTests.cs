/*
 * Guards the rule that a running scene allocates no managed memory per frame. The title-screen
 * objects from Shell are built into the same host as BusyScene, pending clicks and a held stick
 * keep work going, and allocations are then measured over 300 frames.
 */
using Lockbox.Game.Shell;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests;

public class FrameAllocationTests
{
    /// <summary>The title screen's per-frame work: Escape watch, hint, gamepad navigation.</summary>
    private static void Shell(Engine e)
    {
        e.CreateObject("Flow").AddComponent<SceneController>();
        var main = e.CreateObject("Main").AddComponent<MainController>();
        for (int i = 0; i < 3; i++)
        {
            var button = e.CreateObject("Button" + i).AddComponent<Button>();
            e.CreateObject("Label", button.SceneObject).AddComponent<Label>();
            main.buttons.Add(button);
        }
    }

    [Fact]
    public void A_busy_scene_allocates_nothing_per_frame()
    {
        var host = GameHosts.New().Build(BusyScene.Build).Build(Shell).Step();
        var clicks = BusyScene.StartPending(host.Engine);
        // A held stick keeps the navigation moving and scheduling its repeat lock.
        host.Engine.Input.Script.SetJoysticks("Xbox Controller");
        host.SetAxis("UpDown", -1f);
        // Lets start-up and first-use allocations happen before measuring, so they are not counted
        // as per-frame cost.
        host.Step(60);

        Assert.Equal(0, Allocations.Least(() => host.Step(300)));
        // The clicks must still be waiting afterwards, which shows that the measured frames really
        // carried them.
        Assert.Equal(BusyScene.Pending, clicks.Count(c => !c.click));
    }
}
