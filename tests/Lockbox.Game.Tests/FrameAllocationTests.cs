using Lockbox.Game.Core;
using Lockbox.Game.Shell;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests;

public class FrameAllocationTests
{
    /// <summary>10,000 click triggers with stored values, 1,000 of them waiting on a far-off end step.</summary>
    internal static void BusyScene(Engine e)
    {
        for (int i = 0; i < 10_000; i++)
        {
            var o = e.CreateObject("Item" + i);
            var saver = o.AddComponent<Saver>();
            saver.key = "item" + i;
            saver.value = "0";
            var click = o.AddComponent<DelayClick>();
            click.delayCount = i < 1_000 ? 1e6f : 1f;
            click.delayEnd.Add(saver, "add", 1);
        }
    }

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
        var host = new HeadlessHost().Build(BusyScene).Build(Shell).Step();
        // A held stick keeps the navigation moving and scheduling its repeat lock.
        host.Engine.Input.Script.SetJoysticks("Xbox Controller");
        host.SetAxis("UpDown", -1f);
        var clicks = new List<DelayClick>();
        host.Engine.FindObjectsOfType(clicks);
        for (int i = 0; i < 1_000; i++) clicks[i].clickMe();
        Assert.Equal(1_000, host.Engine.Scheduler.PendingCount);
        host.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1_000, clicks.Count(c => !c.click));
    }
}
