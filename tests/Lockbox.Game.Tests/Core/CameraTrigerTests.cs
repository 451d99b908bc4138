/*
 * Moves a drawn box in and out of a camera's view and checks which lists its CameraTriger fires.
 * Rendering a step reveals the change of visibility; the start list fires in that step, and the
 * matching end list follows through the scheduler about a second later. Each test therefore sets a
 * position, steps the host, and reads the shared Recorder.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

public class CameraTrigerTests
{
    private static readonly Vector3 InView = new(0, 0, 5), Behind = new(0, 0, -5);

    /// <summary>A camera looking along +Z and a drawn box behind it carrying the trigger; lists record "in", "inEnd", "out", "outEnd".</summary>
    private static (HeadlessHost Host, CameraTriger Trigger, SceneObject Box, Recorder Log) Make(bool enabled = true)
    {
        var host = new HeadlessHost();
        var (t, log, box) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            e.CreateObject("Camera").AddComponent<Camera>();
            var box = e.CreateObject("Box");
            box.Transform.Position = Behind;
            box.AddComponent<MeshRenderer>();
            var t = box.AddComponent<CameraTriger>();
            t.Enabled = enabled;
            t.delayStart.Add(log, "record", "in");
            t.delayEnd.Add(log, "record", "inEnd");
            t.delayExitStart.Add(log, "record", "out");
            t.delayExitEnd.Add(log, "record", "outEnd");
            return (t, log, box);
        });
        // The box begins behind the camera and gets one frame there, so the tests start from a
        // settled "not visible" state with an empty log.
        host.Step();
        return (host, t, box, log);
    }

    [Fact]
    public void Coming_into_view_and_leaving_it_run_one_delayed_response_each()
    {
        var (host, _, box, log) = Make();
        Assert.Equal("", log.ToString());
        box.Transform.Position = InView;
        host.Step();
        Assert.Equal("in", log.ToString());
        // The two runs bracket the trigger's own delay, which Make leaves unset: nothing at 0.9 s,
        // the end list by 1.1 s.
        host.Run(0.9f);
        Assert.Equal("in", log.ToString());
        host.Run(0.2f);
        Assert.Equal("in inEnd", log.ToString());

        box.Transform.Position = Behind;
        host.Step();
        host.Run(1.1f);
        Assert.Equal("in inEnd out outEnd", log.ToString());
    }

    [Fact]
    public void Quick_changes_each_schedule_their_own_end_step()
    {
        var (host, _, box, log) = Make();
        foreach (var p in new[] { InView, Behind, InView })
        {
            box.Transform.Position = p;
            host.Step();
        }
        // A new change does not cancel the pending end step. Three changes in consecutive frames
        // leave three steps waiting, and they finish in the order they were scheduled.
        Assert.Equal("in out in", log.ToString());
        host.Run(1.1f);
        Assert.Equal("in out in inEnd outEnd inEnd", log.ToString());
    }

    [Fact]
    public void A_disabled_trigger_fires_and_schedules_nothing()
    {
        var (host, t, box, log) = Make(enabled: false);
        // Taken as a baseline because the host may have work of its own pending; only a difference
        // would come from the trigger.
        int pending = host.Engine.Scheduler.PendingCount;
        box.Transform.Position = InView;
        host.Step();
        box.Transform.Position = Behind;
        host.Step();
        Assert.Equal(pending, host.Engine.Scheduler.PendingCount);
        host.Run(1.5f);
        Assert.Equal("", log.ToString());

        // Changes missed while disabled are not replayed on enabling; the box is out of view here,
        // and only the next entry logs "in".
        t.Enabled = true;
        box.Transform.Position = InView;
        host.Step();
        Assert.Equal("in", log.ToString());
    }
}
