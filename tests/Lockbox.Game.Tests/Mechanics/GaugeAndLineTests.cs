/*
 * Covers two visual parts: LaserProcess, a gauge that fills an Image in steps and then fires
 * timeOutEvent, and LineController, which keeps a LineRenderer stretched between two objects.
 * Gauge tests get their rig from Gauge and read the fired events through rig.Text; line tests use
 * LineRig, which adds two end objects. Both parts are also run without the component they need,
 * where they must log one message and not throw.
 */
using System.Numerics;
using Lockbox.Game.Mechanics;
using Lockbox.Game.Tests.Core;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Mechanics;

public class GaugeAndLineTests
{
    /// <summary>
    /// The settings go in through the rig's setup callback, before the test touches the part.
    /// Passing false for image leaves the component out, for the test of that fault.
    /// </summary>
    private static Rig<LaserProcess> Gauge(float timerCount, bool image = true) => new((g, rig) =>
    {
        g.timerCount = timerCount;
        if (image) g.SceneObject.AddComponent<Image>().filled = true;
        rig.Wire(g.timeOutEvent, "full");
    });

    /// <summary>
    /// The fill per step is 0.1 divided by timerCount, here 0.1, with steps about 0.1 seconds
    /// apart. After 0.45 seconds the immediate step and four more make about 0.5, inside the
    /// checked range. By 1.1 seconds the gauge has filled, gone back to 0 and cleared run.
    /// </summary>
    [Fact]
    public void A_one_second_gauge_fills_in_ten_steps_then_empties_and_fires()
    {
        var rig = Gauge(1);
        var image = rig.Part.GetComponent<Image>()!;
        Assert.Equal(0.1f, rig.Part.fillAmountCount, 6);
        rig.Part.runProcess();
        Assert.Equal(0.1f, image.fillAmount, 6);   // the first step runs at once
        rig.Host.Run(0.45f);
        Assert.InRange(image.fillAmount, 0.45f, 0.65f);
        Assert.True(rig.Part.run);
        rig.Host.Run(0.65f);
        Assert.Equal("full", rig.Text);
        Assert.Equal(0f, image.fillAmount);
        Assert.False(rig.Part.run);
    }

    [Fact]
    public void A_reset_mid_way_empties_the_gauge_and_no_time_out_fires()
    {
        var rig = Gauge(1);
        rig.Part.runProcess();
        rig.Host.Run(0.5f);
        rig.Part.resetProcess();
        Assert.Equal(0f, rig.Part.GetComponent<Image>()!.fillAmount);
        // Longer than the whole one-second fill, so a process that had survived the reset would
        // have fired by now.
        rig.Host.Run(2f);
        Assert.Equal("", rig.Text);
        Assert.Equal(0f, rig.Part.GetComponent<Image>()!.fillAmount);
    }

    /// <summary>
    /// For 5 seconds the step is 0.1 / 5 = 0.02, which makes 50 steps. Checking at 4.8 and 5.2
    /// seconds brackets the end without tying it to an exact frame.
    /// </summary>
    [Fact]
    public void The_default_gauge_fills_in_about_five_seconds()
    {
        var rig = Gauge(5);
        Assert.Equal(0.02f, rig.Part.fillAmountCount, 6);
        rig.Part.runProcess();
        rig.Host.Run(4.8f);
        Assert.Equal("", rig.Text);
        rig.Host.Run(0.4f);
        Assert.Equal("full", rig.Text);
    }

    /// <summary>
    /// Running, waiting and resetting each meet the same fault, yet one line is logged. Zero and
    /// negative times are refused because the fill per step is derived by dividing by timerCount.
    /// </summary>
    [Theory]
    [InlineData(1f, false, "no Image on the object")]
    [InlineData(0f, true, "timerCount 0 is not a positive time")]
    [InlineData(-2f, true, "timerCount -2 is not a positive time")]
    public void A_gauge_without_an_image_or_a_time_says_so_once_and_nothing_throws(float timerCount, bool image, string line)
    {
        var rig = Gauge(timerCount, image);
        rig.Part.runProcess();
        rig.Host.Run(1f);
        rig.Part.resetProcess();
        var log = Assert.Single(rig.Host.Log);
        Assert.Contains(line, log);
    }

    // ---- the line ------------------------------------------------------------------------------------

    private sealed class LineRig
    {
        public readonly Rig<LineController> Rig = new((l, rig) =>
        {
            l.SceneObject.AddComponent<LineRenderer>();
            // Starts inactive, so a test can tell that setEndObj is what shows the line.
            l.SceneObject.SetActive(false);
        });
        public readonly Lockbox.Platform.Scene.SceneObject A, B;

        public LineRig()
        {
            (A, B) = Rig.Host.Build(e =>
            {
                var a = e.CreateObject("A");
                a.Transform.Position = new Vector3(1, 2, 3);
                var b = e.CreateObject("B");
                b.Transform.Position = new Vector3(-4, 0, 5);
                return (a, b);
            });
        }

        public LineController Line => Rig.Part;
        public LineRenderer Renderer => Rig.Part.GetComponent<LineRenderer>()!;
    }

    /// <summary>
    /// Point 0 belongs to the start and point 1 to the end. The setters place them at once, without
    /// a frame, whereas a later move of an end is picked up by the next step. clear drops the end,
    /// puts point 1 back on the start at (1, 2, 3) and hides the object.
    /// </summary>
    [Fact]
    public void The_line_shows_between_its_ends_follows_them_and_collapses_on_clear()
    {
        var l = new LineRig();
        l.Line.setStartObj(l.A);
        Assert.Equal(l.A.Transform.Position, l.Renderer.GetPosition(0));
        l.Line.setEndObj(l.B);
        Assert.True(l.Line.SceneObject.ActiveSelf);
        Assert.Equal(l.B.Transform.Position, l.Renderer.GetPosition(1));

        l.B.Transform.Position = new Vector3(7, 7, 7);
        l.Rig.Host.Step();
        Assert.Equal(new Vector3(7, 7, 7), l.Renderer.GetPosition(1));

        l.Line.clear();
        Assert.Null(l.Line.endObj);
        Assert.Equal(l.A.Transform.Position, l.Renderer.GetPosition(1));
        Assert.False(l.Line.SceneObject.ActiveSelf);
        Assert.Empty(l.Rig.Host.Log);
    }

    /// <summary>
    /// The end is remembered, but with no start there is nothing to draw from: point 1 stays put
    /// and the object stays hidden. clear must also work in this half-set state, without a message.
    /// </summary>
    [Fact]
    public void setEndObj_without_a_start_keeps_the_new_end_and_stops_there()
    {
        var l = new LineRig();
        var before = l.Renderer.GetPosition(1);
        l.Line.setEndObj(l.B);
        Assert.Same(l.B, l.Line.endObj);
        Assert.Equal(before, l.Renderer.GetPosition(1));
        Assert.False(l.Line.SceneObject.ActiveSelf);
        l.Line.clear();
        Assert.Null(l.Line.endObj);
        Assert.Empty(l.Rig.Host.Log);
    }

    /// <summary>
    /// setStartObj refuses its argument when the renderer is missing, so startObj stays null. Three
    /// calls and three frames together may log the fault only once.
    /// </summary>
    [Fact]
    public void A_line_controller_without_a_line_renderer_names_the_fault_once_and_does_nothing()
    {
        var rig = new Rig<LineController>();
        var a = rig.Host.Engine.CreateObject("A");
        rig.Part.setStartObj(a);
        rig.Part.setEndObj(a);
        rig.Part.clear();
        rig.Host.Step(3);
        Assert.Null(rig.Part.startObj);
        Assert.Contains("no LineRenderer", Assert.Single(rig.Host.Log));
    }
}
