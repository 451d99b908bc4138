using System.Numerics;
using Lockbox.Desktop.Window;
using Lockbox.Game.Mechanics;
using Lockbox.Game.Player;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>
/// The laser room played in the real window, from the title screen, through raylib's own keyboard and mouse state
/// (its automation events): keys to start, pick the level, walk and take the pen, the left mouse button held to charge
/// the lens. From the right spots the view faces the lens and the disc, so no mouse look is needed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LaserRoomWindowPlayTests(ITestOutputHelper output)
{
    private const string Solved = "日盘亮了！星门打开了，观星台的灯全亮了。";

    /// <summary>Presses and releases raylib keys and buttons, and steers the player with WASD towards goals on the floor.</summary>
    private sealed class Pilot : Component, IUpdate
    {
        public Func<Pilot, IEnumerator<bool>>? Script;
        private IEnumerator<bool>? _run;

        public void Update()
        {
            _run ??= Script?.Invoke(this);
            if (_run is not null && !_run.MoveNext()) _run = null;
        }

        public static void Key(KeyboardKey key, bool down) => Send(down ? 2u : 1u, (int)key);
        public static void Mouse(MouseButton button, bool down) => Send(down ? 6u : 5u, (int)button);

        private static unsafe void Send(uint type, int param)
        {
            var e = new AutomationEvent { Type = type };
            e.Params[0] = param;
            Raylib.PlayAutomationEvent(e);
        }

        /// <summary>Frames that tap a key: down for a frame, then up.</summary>
        public static IEnumerable<bool> Tap(KeyboardKey key)
        {
            Key(key, true);
            yield return true;
            yield return true;
            Key(key, false);
            yield return true;
        }

        /// <summary>Frames that walk the player (facing +z) to (x, z) with W, A, S and D, easing into single-frame steps near it.</summary>
        public IEnumerable<bool> WalkTo(float x, float z)
        {
            var body = Engine.Find("Player")!;
            for (int frame = 0; frame < 600; frame++)
            {
                var p = body.Transform.Position;
                float dx = x - p.X, dz = z - p.Z;
                if (MathF.Abs(dx) < 0.15f && MathF.Abs(dz) < 0.15f) break;
                bool pulse = (frame & 1) == 0;
                Hold(KeyboardKey.D, dx > 0.15f && (dx > 0.6f || pulse));
                Hold(KeyboardKey.A, dx < -0.15f && (dx < -0.6f || pulse));
                Hold(KeyboardKey.W, dz > 0.15f && (dz > 0.6f || pulse));
                Hold(KeyboardKey.S, dz < -0.15f && (dz < -0.6f || pulse));
                yield return true;
            }
            foreach (var k in new[] { KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D }) Hold(k, false);
            yield return true;
        }

        private static void Hold(KeyboardKey key, bool down) => Key(key, down);
    }

    [WindowFact]
    public void The_laser_room_is_played_in_the_window_from_the_title_with_keys_and_the_mouse_button()
    {
        LaserClick.currentpriority = LaserClick.NoOwner;
        ComponentTypes.Register(typeof(PlayerController).Assembly);
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Study_Complete", 1);
        var host = new HeadlessHost(new ContentSceneCatalog(Screenshot.Content), prefs);
        var e = host.Engine;
        var seen = new List<string>();
        bool solved = false;

        // Each scene gets a pilot of its own (a scene change destroys every object, the pilot's included).
        e.Scenes.SceneLoaded += scene =>
        {
            seen.Add(scene);
            var pilot = e.CreateObject("Pilot").AddComponent<Pilot>();
            pilot.Script = scene switch
            {
                "TitleScene" => p => Title(),
                "GameLevelsScene" => p => Levels(),
                "Observatory" => p => Observatory(p),
                _ => null,
            };
        };
        IEnumerator<bool> Title()
        {
            for (int i = 0; i < 20; i++) yield return true;
            foreach (var f in Pilot.Tap(KeyboardKey.Enter)) yield return f;
        }
        IEnumerator<bool> Levels()
        {
            for (int i = 0; i < 20; i++) yield return true;
            foreach (var f in Pilot.Tap(KeyboardKey.Down)) yield return f;
            foreach (var f in Pilot.Tap(KeyboardKey.Enter)) yield return f;
        }
        IEnumerator<bool> Observatory(Pilot p)
        {
            for (int i = 0; i < 20; i++) yield return true;
            foreach (var f in p.WalkTo(0.7f, -3.7f)) yield return f;
            foreach (var f in Pilot.Tap(KeyboardKey.E)) yield return f;
            for (int i = 0; i < 20; i++) yield return true;
            foreach (var f in p.WalkTo(-2.5f, 0f)) yield return f;
            for (int i = 0; i < 40; i++) yield return true;
            Pilot.Mouse(MouseButton.Left, true);
            for (int i = 0; i < 90; i++) yield return true;
            Pilot.Mouse(MouseButton.Left, false);
            yield return true;
            foreach (var f in p.WalkTo(2.5f, 0f)) yield return f;
            for (int i = 0; i < 600 && e.Find("Canvas/Message")?.GetComponent<Label>()?.text != Solved; i++) yield return true;
            solved = e.Find("Canvas/Message")?.GetComponent<Label>()?.text == Solved;
            e.App.Quit();
        }

        host.Load("TitleScene");
        int code = DesktopApp.Run(e, new WindowOptions
        {
            Title = "Lockbox test", Width = 960, Height = 540, Frames = 3000, Hidden = true, Sound = false,
            ScreenshotDirectory = Path.GetTempPath(),
        });
        output.WriteLine($"scenes: {string.Join(" > ", seen)}; message: {e.Find("Canvas/Message")?.GetComponent<Label>()?.text}");
        foreach (var line in e.Log.Lines) output.WriteLine(line);
        Assert.Equal(0, code);
        Assert.Equal(["TitleScene", "GameLevelsScene", "Observatory"], seen);
        Assert.True(solved, "the laser room is solved");
        Assert.Equal(1, prefs.GetInt("Laser_Complete", 0));
    }
}
