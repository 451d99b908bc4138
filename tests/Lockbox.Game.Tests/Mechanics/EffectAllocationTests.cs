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
        Camera assist = null!;
        var host = new HeadlessHost().Build(e =>
        {
            e.CreateObject("Inspected").AddComponent<ViewController>();
            var main = e.CreateObject("Main Camera");
            main.Tag = "MainCamera";
            main.AddComponent<Camera>();
            main.AddComponent<PointerRaycaster>();
            main.AddComponent<ShakeCameraController>().Random = new Random(3);
            var close = e.CreateObject("Close-up");
            assist = close.AddComponent<Camera>();
            assist.Enabled = false;
            close.AddComponent<AssistCamera>();
            for (int i = 0; i < 3; i++)
            {
                var lamp = e.CreateObject("Lamp" + i);
                lamp.AddComponent<Light>();
                var pulse = lamp.AddComponent<LightShakeAni>();
                (pulse.random, pulse.continued, pulse.Random) = (i == 1, i == 2 ? 0.1f : 0f, new Random(i));
            }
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
                script.MoveTouch(1, new Vector2(100 + i % 7, 100));
                script.MoveTouch(2, new Vector2(500, 300 + i % 5));
                host.Step();
            }
        }
        Frames(120);
        // The runtime's background recompiling of hot methods can land a few one-off allocations in a window when
        // the machine is busy; allocating per frame would show in every window, so one clean window is the test.
        var windows = new List<long>();
        for (int w = 0; w < 5 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(150);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, $"bytes allocated in windows of 150 frames: {string.Join(", ", windows)}");
        Assert.True(host.Get<AssistCamera>("Close-up").showed);
    }
}
