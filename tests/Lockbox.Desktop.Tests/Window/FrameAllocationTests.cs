/*
 * Checks that drawing a varied scene allocates no managed memory once warmed up. The test fills an
 * engine with meshes, fades, outlines, effects, text and UI, runs whole frames through Frame, then
 * measures calls to the renderer alone. It opens its own hidden window, so it also has to take
 * down renderer and window in order.
 */
using System.Numerics;
using Lockbox.Desktop.Drawing;
using Lockbox.Platform;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;
using Raylib_cs;
using Color = Lockbox.Platform.Rendering.Color;
using Image = Lockbox.Platform.UI.Image;

namespace Lockbox.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class FrameAllocationTests
{
    [WindowFact]
    public void Drawing_a_busy_frame_allocates_nothing_after_warm_up()
    {
        var e = EngineFactory.Create();
        var cam = e.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -6);
        cam.AddComponent<Camera>();
        cam.AddComponent<Bloom>();
        e.CreateObject("Volume").AddComponent<PostProcessVolume>().sharedProfile.settings[2].enabled = true;
        for (int i = 0; i < 20; i++)
        {
            var o = e.CreateObject("Thing");
            // Spreads the objects over five columns, four rows and three depths: i = 7 gives (0,
            // -1, 1) and, by 7 % 4 = 3, a cylinder.
            o.Transform.Position = new Vector3(i % 5 - 2, i / 5 - 2, i % 3);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = (i % 4) switch { 0 => "cube", 1 => "sphere", 2 => "capsule", _ => "cylinder" };
            if (i % 2 == 0)
            {
                // Even objects get a half-transparent material: the cubes with the outline shader,
                // the capsules with the standard one set to fade. Spheres and cylinders get none
                // added.
                r.materials.Add(new Lockbox.Platform.Rendering.Material { color = new Color(1, 0, 0, 0.5f), shader = i % 4 == 0 ? Lockbox.Platform.Rendering.Shader.Outline : Lockbox.Platform.Rendering.Shader.Standard });
                if (i % 4 == 2) r.GetMaterial(0)!.SetFade();
            }
        }
        e.CreateObject("Lamp").AddComponent<Light>();
        var line = e.CreateObject("Laser").AddComponent<LineRenderer>();
        line.SetPosition(1, new Vector3(3, 3, 3));
        var text = e.CreateObject("Sign").AddComponent<TextMesh>();
        text.text = "抽屉 <color=red>锁</color>";
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = e.CreateObject("Label", canvas);
        label.AddComponent<UIRect>().sizeDelta = new Vector2(600, 100);
        label.AddComponent<Label>().text = "点击屏幕<color=#FFCC00>开始</color>游戏 and some words that wrap";
        var bar = e.CreateObject("Bar", canvas);
        bar.AddComponent<UIRect>();
        var img = bar.AddComponent<Image>();
        img.filled = true;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 0.3f;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when the window is created, so it must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "alloc");
        var renderer = new SceneRenderer(Screenshot.Root, e.Log.Write);
        try
        {
            e.Renderer = renderer;
            e.Screen.Width = 320;
            e.Screen.Height = 180;
            // Whole frames first, so that one-time work such as compiling methods and filling
            // caches is over before counting starts.
            for (int i = 0; i < 150; i++) Frame(e);
            // The drawing alone: the engine's own frame is checked by the engine's tests.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) { Raylib.BeginDrawing(); renderer.Render(e); Raylib.EndDrawing(); }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Exactly zero over 20 frames: a single boxed value or closure in the drawing fails
            // the test.
            Assert.Equal(0, allocated);
        }
        finally
        {
            // The engine lets go of the renderer before it is disposed, and the window closes last
            // because the renderer's graphics resources belong to it.
            e.Renderer = null;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs the engine's step between raylib's begin and end calls, since the attached renderer
    /// draws within it.
    /// </summary>
    private static void Frame(Engine e)
    {
        Raylib.BeginDrawing();
        e.Step(1 / 60f);
        Raylib.EndDrawing();
    }
}
