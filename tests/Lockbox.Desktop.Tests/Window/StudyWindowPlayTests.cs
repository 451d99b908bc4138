using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Raylib_cs;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>
/// The first minutes of the study played in the real window from the title screen, through raylib's own keyboard
/// state: Enter to start and to open the first chapter, W A S D through the corridor into the room, E beside each crate
/// to slide it onto its plate, which opens the cabinet on the lockbox.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StudyWindowPlayTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_study_is_entered_from_the_title_and_its_crates_pushed_in_the_window_with_keys()
    {
        ComponentTypes.Register(typeof(PlayerController).Assembly);
        var prefs = PreferencesStore.InMemory();
        var host = new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), prefs);
        var e = host.Engine;
        var seen = new List<string>();
        bool done = false;

        IEnumerator<bool> Confirm()
        {
            for (int i = 0; i < 20; i++) yield return true;
            foreach (var f in WindowPilot.Tap(KeyboardKey.Enter)) yield return f;
        }
        IEnumerator<bool> Study(WindowPilot p)
        {
            for (int i = 0; i < 20; i++) yield return true;
            foreach (var f in p.WalkTo(0, -3)) yield return f;
            foreach (var f in p.WalkTo(0.1f, -3.0f)) yield return f;
            foreach (var f in p.AimAt(new Vector3(-1f, 0.3f, -3f))) yield return f;
            foreach (var f in WindowPilot.Tap(KeyboardKey.E)) yield return f;
            for (int i = 0; i < 60; i++) yield return true;
            foreach (var f in p.FaceForward()) yield return f;
            foreach (var f in p.WalkTo(0.1f, 1.0f)) yield return f;
            foreach (var f in p.AimAt(new Vector3(-1f, 0.3f, 1f))) yield return f;
            foreach (var f in WindowPilot.Tap(KeyboardKey.E)) yield return f;
            for (int i = 0; i < 600 && prefs.GetString("Study.Plates", "") != "down"; i++) yield return true;
            done = prefs.GetString("Study.Plates", "") == "down";
            e.App.Quit();
        }

        int code = WindowPilot.Fly(host, new Dictionary<string, Func<WindowPilot, IEnumerator<bool>>>
        {
            ["TitleScene"] = p => WindowPilot.StartFromTheTitle().GetEnumerator(), ["GameLevelsScene"] = p => Confirm(), ["Study"] = p => Study(p),
        }, seen);
        output.WriteLine($"scenes: {string.Join(" > ", seen)}; player at {e.Find("Player")?.Transform.Position}");
        foreach (var line in e.Log.Lines) output.WriteLine(line);
        Assert.Equal(0, code);
        Assert.Equal(["TitleScene", "GameLevelsScene", "Study"], seen);
        Assert.True(done, "both crates are on their plates");
    }
}
