/*
 * Guards against per-frame garbage from the view, camera, shake and light effects by running them
 * together in one scene. Two moving touches keep input changing while frames are stepped, first as
 * a warm-up and then under measurement. A new effect belongs in the Build block, so that it is
 * covered by both.
 */
using System.Numerics;
using Lockbox.Game.Mechanics;
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;

namespace Lockbox.Game.Tests.Mechanics;

public class EffectAllocationTests
{
    [Fact]
    public void Turning_views_assist_cameras_shakes_and_pulsing_lights_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost();
        var assist = host.Build(e =>
        {
            e.CreateObject("Inspected").AddComponent<ViewController>();
            var main = e.CreateObject("Main Camera");
            main.Tag = "MainCamera";
            main.AddComponent<Camera>();
            main.AddComponent<PointerRaycaster>();
            main.AddComponent<ShakeCameraController>().Random = new Random(3);
            var close = e.CreateObject("Close-up");
            var assist = close.AddComponent<Camera>();
            assist.Enabled = false;
            close.AddComponent<AssistCamera>();
            for (int i = 0; i < 3; i++)
            {
                var lamp = e.CreateObject("Lamp" + i);
                lamp.AddComponent<Light>();
                // The three lamps cover different settings: lamp 0 plain, lamp 1 random, lamp 2
                // with continued at 0.1. Fixed seeds make the runs repeatable.
                var pulse = lamp.AddComponent<LightShakeAni>();
                (pulse.random, pulse.continued, pulse.Random) = (i == 1, i == 2 ? 0.1f : 0f, new Random(i));
            }
            return assist;
        });
        var script = host.Engine.Input.Script;
        script.BeginTouch(1, new Vector2(100, 100));
        script.BeginTouch(2, new Vector2(500, 300));
        host.Step();
        assist.Enabled = true;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The offsets cycle through 0 to 6 and 0 to 4, so both touches move from frame to
                // frame and their distance varies.
                script.MoveTouch(1, new Vector2(100 + i % 7, 100));
                script.MoveTouch(2, new Vector2(500, 300 + i % 5));
                host.Step();
            }
        }
        // Warm-up, so that one-time allocations of the first frames fall outside the measured
        // window.
        Frames(120);
        Assert.Equal(0, Allocations.Least(() => Frames(150)));
        // Proves that the assist camera was really at work; otherwise zero allocations could
        // merely mean that it stayed idle.
        Assert.True(host.Get<AssistCamera>("Close-up").showed);
    }
}
