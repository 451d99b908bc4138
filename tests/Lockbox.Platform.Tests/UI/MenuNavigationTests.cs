/*
 * Checks that MenuNavigation moves the selection over three stacked buttons, by taps or by a held
 * axis, starting from firstSelected once a frame has run.
 */
using System.Numerics;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

public class MenuNavigationTests
{
    private static UIRig Menu() => new(build: rig =>
    {
        // A is highest because y grows upwards, which makes Down go from B to C.
        foreach (var (name, y) in new[] { ("A", 100f), ("B", 0f), ("C", -100f) })
            rig.Panel(name, null, new Vector2(0, y), new Vector2(200, 60)).AddComponent<Button>();
        rig.Root.AddComponent<MenuNavigation>().firstSelected = rig.Root.FindChild("B")!.GetComponent<Button>();
    });

    [Fact]
    public void Down_and_Up_step_the_selection_from_the_first_selected()
    {
        var rig = Menu();
        rig.Host.Step();
        Assert.Equal("B", rig.Engine.UI.Selected?.Name);
        rig.Host.Tap("Down");
        Assert.Equal("C", rig.Engine.UI.Selected?.Name);
        rig.Host.Tap("Up").Tap("Up");
        Assert.Equal("A", rig.Engine.UI.Selected?.Name);
    }

    [Fact]
    public void A_held_dpad_steps_once_per_repeat_delay_even_while_paused()
    {
        var rig = Menu();
        rig.Host.Step();
        rig.Engine.Time.TimeScale = 0;
        rig.Host.SetAxis("UpDown", -1f).Step();
        Assert.Equal("C", rig.Engine.UI.Selected?.Name);
        rig.Host.Run(0.2f);
        Assert.Equal("C", rig.Engine.UI.Selected?.Name);
        // The hold has now lasted about 0.3 s, and the step came after 0.2 s of it. It comes with
        // TimeScale at 0, so the delay must run on unscaled time.
        rig.Host.Run(0.1f);
        Assert.Equal("A", rig.Engine.UI.Selected?.Name);   // wrapped round after C
        rig.Host.SetAxis("UpDown", 0.99f).Run(1f);
        Assert.Equal("A", rig.Engine.UI.Selected?.Name);   // only a full push counts
    }
}
