/*
 * Checks the debug overlay and the event trace through their data, without drawing anything. Most
 * of the cases run a small scene held in a string, where a switch fires two calls and the second
 * leaves a delayed call pending; the others use the shipped Study scene for picking, wires and
 * allocations. A test attaches the overlay or a trace to the engine's authoring state first, then
 * fires events or steps frames, because the records are gathered while the game runs.
 */
using Lockbox.Game.Core;
using Lockbox.Game.Tests.Content;
using Lockbox.Platform.Authoring;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Authoring;

/// <summary>The F3 overlay's model and the event trace, read headless as the window draws them.</summary>
public class OverlayTests
{
    // A switch that, when run, writes a text and schedules its own second half a second later.
    private const string Scene = """
        { "objects": [
          { "name": "Sign", "components": [ { "type": "Label", "text": "" } ] },
          { "name": "Switch", "components": [
            { "type": "OnceRun", "runEvent": [
              { "target": "Sign", "component": "Label", "op": "setText", "text": "on" },
              { "target": "Lever", "component": "BoolClick", "op": "clickRun" } ] } ] },
          { "name": "Lever", "components": [ { "type": "BoolClick", "delay": 0.5, "operateDistance": 5 } ] },
        ] }
        """;

    /// <summary>
    /// The overlay is attached after the scene has loaded and run one frame, and it starts hidden.
    /// </summary>
    private static HeadlessHost Host()
    {
        GameContent.Catalog();
        var host = new HeadlessHost(new StringSceneCatalog().Add("Room", Scene)).Load("Room").Step();
        host.Engine.Authoring.Overlay = new DebugOverlay(host.Engine);
        return host;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a second call is read as a new press and
    /// toggles the overlay back.
    /// </summary>
    private static void F3(HeadlessHost host)
    {
        host.Engine.Input.Script.PressKey(Key.F3);
        host.Step();
        host.Engine.Input.Script.ReleaseKey(Key.F3);
        host.Step();
    }

    [Fact]
    public void F3_shows_the_firings_as_source_list_target_operation_argument_and_the_pending_calls()
    {
        var host = Host();
        var overlay = host.Engine.Authoring.Overlay!;
        Assert.False(overlay.Visible);
        Assert.Null(host.Engine.Authoring.Trace);
        F3(host);
        Assert.True(overlay.Visible);

        host.Get<OnceRun>("Switch").run();
        host.Step();
        Assert.Equal("on", host.Get<Label>("Sign").text);
        Assert.Equal(
            ["Switch.OnceRun.runEvent → Sign:Label.setText(\"on\")", "Switch.OnceRun.runEvent → Lever:BoolClick.clickRun()"],
            overlay.Firings.Select(f => Firing.Describe(f.List, f.Entry)));
        // The lever's delay is 0.5 s and one frame has passed since the switch ran, so slightly
        // less than 0.5 s is left. The pending entry carries the operation boolClick, although the
        // list called clickRun.
        var pending = Assert.Single(overlay.Pending);
        Assert.Equal("boolClick", pending.Operation);
        Assert.InRange(pending.TimeLeft, 0.4, 0.5);
        Assert.True(overlay.FrameTimeCount > 0);

        F3(host);
        Assert.False(overlay.Visible);
        // Hiding the overlay also takes away the trace that showing it had installed.
        Assert.Null(host.Engine.Authoring.Trace);
    }

    [Fact]
    public void The_object_under_the_pointer_is_described_with_its_path_components_and_fields()
    {
        var host = GameContent.Play("Study");
        var overlay = new DebugOverlay(host.Engine);
        host.Engine.Authoring.Overlay = overlay;
        overlay.Toggle();
        // The middle of the screen is what the starting view looks at, so an object is expected
        // under the pointer there.
        host.Engine.Input.Script.SetMouse(new System.Numerics.Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f));
        host.Step(2);
        Assert.NotNull(overlay.UnderPointer);
        var text = overlay.DescribeUnderPointer();
        Assert.StartsWith(overlay.UnderPointer!.Path, text);
        Assert.Contains(overlay.UnderPointer.Components[0].GetType().Name, text);
        // Colliders and trigger volumes of the room, to be drawn as wires.
        Assert.Contains(overlay.Wires, w => w.Trigger);
        Assert.Contains(overlay.Wires, w => !w.Trigger);
    }

    [Fact]
    public void Trace_events_writes_every_firing_to_its_file()
    {
        GameContent.Catalog();
        var host = new HeadlessHost(new StringSceneCatalog().Add("Room", Scene)).Load("Room");
        var file = new StringWriter();
        // A trace works without an overlay; here it writes to a string in place of a file.
        host.Engine.Authoring.Trace = new EventTrace(host.Engine, file);
        host.Get<OnceRun>("Switch").run();
        // One second outlasts the lever's 0.5 s delay. Two lines are still expected, since the
        // delayed call is not itself a firing from an event list.
        host.Run(1f);
        var lines = file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("Switch.OnceRun.runEvent → Lever:BoolClick.clickRun()", lines[1]);
    }

    [Fact]
    public void Hidden_the_overlay_allocates_nothing_per_frame()
    {
        var host = GameContent.Play("Study");
        host.Engine.Authoring.Overlay = new DebugOverlay(host.Engine);
        // These frames run before the measurement, so what the scene allocates while starting up
        // is not counted.
        host.Step(120);
        Assert.Equal(0, Allocations.Least(() => host.Step(120)));
    }
}
