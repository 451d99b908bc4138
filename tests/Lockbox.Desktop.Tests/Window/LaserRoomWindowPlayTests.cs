/*
 * Plays the laser level from the title to its solution in a running window and checks the result
 * in the stored preferences. WindowPilot.Fly gets one script per scene name; the scripts are
 * iterators that press keys, walk and aim, handing control back with each yield. They share the
 * engine and the solved flag with the test, and the last one quits the app, which lets Fly return.
 */
using System.Numerics;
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
    /// <summary>
    /// Compared whole with the message label, so it must match the text the game shows to the
    /// letter.
    /// </summary>
    private const string Solved = "日盘亮了！星门打开了，观星台的灯全亮了。";

    [WindowFact]
    public void The_laser_room_is_played_in_the_window_from_the_title_with_keys_and_the_mouse_button()
    {
        ComponentTypes.Register(typeof(PlayerController).Assembly);
        var prefs = PreferencesStore.InMemory();
        // Set before the host is built, so the game starts with the study already marked complete.
        // The store is in memory and leaves no save behind.
        prefs.SetInt("Study_Complete", 1);
        var host = new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), prefs);
        var e = host.Engine;
        var seen = new List<string>();
        bool solved = false;

        IEnumerator<bool> Levels()
        {
            for (int i = 0; i < 20; i++) yield return true;
            // One press down and Enter picks the entry below the first selected one, so the script
            // depends on the order of the levels.
            foreach (var f in WindowPilot.Tap(KeyboardKey.Down)) yield return f;
            foreach (var f in WindowPilot.Tap(KeyboardKey.Enter)) yield return f;
        }
        IEnumerator<bool> Observatory(WindowPilot p)
        {
            for (int i = 0; i < 20; i++) yield return true;
            foreach (var f in p.WalkTo(0.7f, -3.7f)) yield return f;
            // An iterator's body runs only as it is stepped, so the pen is looked up once the
            // observatory is loaded and its place is current.
            foreach (var f in p.AimAt(e.Find("Room/Pen Stand/Pen")!.Transform.Position)) yield return f;
            foreach (var f in WindowPilot.Tap(KeyboardKey.E)) yield return f;
            for (int i = 0; i < 20; i++) yield return true;
            // Aiming turned the view, so it is set forward again before the next walk.
            foreach (var f in p.FaceForward()) yield return f;
            foreach (var f in p.WalkTo(-2.5f, 0f)) yield return f;
            foreach (var f in p.AimAt(e.Find("Room/Moon Lens")!.Transform.Position)) yield return f;
            for (int i = 0; i < 40; i++) yield return true;
            WindowPilot.Mouse(MouseButton.Left, true);
            // The button stays down over 90 yields to charge the lens; releasing it at once would
            // make it a click.
            for (int i = 0; i < 90; i++) yield return true;
            WindowPilot.Mouse(MouseButton.Left, false);
            yield return true;
            foreach (var f in p.FaceForward()) yield return f;
            foreach (var f in p.WalkTo(2.5f, 0f)) yield return f;
            foreach (var f in p.AimAt(e.Find("Room/Sun Disc")!.Transform.Position)) yield return f;
            // Waits at most 600 yields and stops early when the message appears. A missing label
            // gives null, which differs from the text, so the wait goes on.
            for (int i = 0; i < 600 && e.Find("Canvas/Message")?.GetComponent<Label>()?.text != Solved; i++) yield return true;
            // The loop also ends when time runs out, so the message is read again to tell the two
            // apart. The app quits either way.
            solved = e.Find("Canvas/Message")?.GetComponent<Label>()?.text == Solved;
            e.App.Quit();
        }

        int code = WindowPilot.Fly(host, new Dictionary<string, Func<WindowPilot, IEnumerator<bool>>>
        {
            ["TitleScene"] = p => WindowPilot.StartFromTheTitle().GetEnumerator(), ["GameLevelsScene"] = p => Levels(), ["Observatory"] = p => Observatory(p),
        }, seen);
        output.WriteLine($"scenes: {string.Join(" > ", seen)}; message: {e.Find("Canvas/Message")?.GetComponent<Label>()?.text}");
        foreach (var line in e.Log.Lines) output.WriteLine(line);
        Assert.Equal(0, code);
        // The scenes must come in this order with no other between them, so a detour or a second
        // load of one fails too.
        Assert.Equal(["TitleScene", "GameLevelsScene", "Observatory"], seen);
        Assert.True(solved, "the laser room is solved");
        // The message alone isn't enough: the level's completion must also have been stored.
        Assert.Equal(1, prefs.GetInt("Laser_Complete", 0));
    }
}
