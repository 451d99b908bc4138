using Lockbox.Platform;
using System.Numerics;
using Lockbox.Desktop.Window;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>
/// The first room in a real window at 1280x720: from the door, aiming at a puzzle, and the ending. Each shot is kept
/// in the temporary folder ("lockbox-study-shots") to be looked at, and checked for what a player must see.
/// </summary>
/// <remarks>
/// They once crashed the software GL driver's test host now and then (models without normals, and the virtual screen
/// resetting between the display check and the window); both are mended, so they run by default.
/// LOCKBOX_STUDY_SHOTS=0 skips them, saying so.
/// </remarks>
[Collection(WindowCollection.Name)]
public sealed class StudyScreenshotTests(ITestOutputHelper output)
{
    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "lockbox-study-shots");

    private static HeadlessHost Study(params (string Key, string Value)[] made) => Study("zh", made);

    private static HeadlessHost Study(string language, params (string Key, string Value)[] made)
    {
        ComponentTypes.Register(typeof(Lockbox.Game.Core.Reactions).Assembly);
        var prefs = PreferencesStore.InMemory();
        foreach (var (k, v) in made) prefs.SetString(k, v);
        return new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), prefs, new EngineOptions { Content = Screenshot.Root, Language = language })
            .Load("Study").Step();
    }

    /// <summary>Stands the player at (x, z) looking along a yaw and a pitch (degrees; pitch down positive).</summary>
    private static void Stand(HeadlessHost host, float x, float z, float yaw, float pitch)
    {
        var body = host.Find("Player").Transform;
        body.Position = new Vector3(x, body.Position.Y, z);
        body.EulerAngles = new Vector3(0, yaw, 0);
        host.Find("Player/Main Camera").Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        host.Step(2);
    }

    private Shot Take(HeadlessHost host, string name, int frames = 4)
    {
        Directory.CreateDirectory(ShotDir);
        var path = Path.Combine(ShotDir, name + ".png");
        int code = DesktopApp.Run(host.Engine, new WindowOptions
        {
            Title = "Lockbox study", Width = 1280, Height = 720, ScreenshotPath = path, Frames = frames,
            Hidden = true, Sound = false, ScreenshotDirectory = ShotDir,
        });
        Assert.Equal(0, code);
        output.WriteLine($"kept {path}");
        return new Shot(path);
    }

    /// <summary>Pixels of the box (x0, y0)-(x1, y1), from the top left, that match.</summary>
    private static int Count(Shot shot, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(shot[x, y])) n++;
        return n;
    }

    [StudyShot]
    public void The_room_from_the_door_is_lit_to_its_corners()
    {
        var host = Study();
        Stand(host, 0, -4.7f, 8, 6);
        var shot = Take(host, "study-from-the-door");
        // No corner of the picture is black: walls, floor and ceiling are lit all round.
        foreach (var (fx, fy) in new[] { (0.03f, 0.03f), (0.97f, 0.03f), (0.03f, 0.9f), (0.97f, 0.9f) })
            Assert.True(Shot.Brightness(shot.At(fx, fy)) > 25, $"dark at ({fx}, {fy}): {shot.At(fx, fy)}");
    }

    [StudyShotTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void Aiming_at_a_key_of_the_keypad_outlines_it_and_names_the_action(string language)
    {
        var host = Study(language);
        var key = host.Find("Puzzles/Keypad/Panel/5").Transform.Position;
        var eye = new Vector3(-3.9f, 1.7f, 2.8f);
        var d = key - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180 / MathF.PI;
        Stand(host, eye.X, eye.Z, yaw, pitch);
        var shot = Take(host, language == "zh" ? "study-aiming-at-the-keypad" : "study-aiming-at-the-keypad-" + language);

        // The outline's gold shows near the dot, and the prompt's text below it.
        int gold = Count(shot, 580, 300, 700, 420, c => c.R > 200 && c.G > 160 && c.B < 140);
        Assert.True(gold > 20, $"{gold} gold pixels round the aimed key");
        Assert.True(shot.CountDifferent(0.45f, 0.64f, 0.55f, 0.69f, shot.At(0.3f, 0.665f)) > 50, "the prompt under the dot");
    }

    [StudyShot]
    public void The_ending_shows_the_open_lockbox_close_up_with_its_title()
    {
        var host = Study(("Study.Plates", "down"));
        Stand(host, 3.7f, 1.2f, 90, 30);
        host.Run(1.2f);
        foreach (var k in new[] { "Sun", "Moon", "Star" })
        {
            host.Click($"Puzzles/Lockbox/Keys/{k}");
            host.Run(0.2f);
        }
        host.Run(3);
        Assert.True(host.Find("Canvas/Ending").ActiveSelf);
        var shot = Take(host, "study-ending");
        // The title in warm yellow across the top.
        int yellow = Count(shot, 400, 80, 880, 140, c => c.R > 200 && c.G > 180 && c.B < 170);
        Assert.True(yellow > 200, $"{yellow} title pixels");
    }
}

/// <summary>A full-size window test of the study: skipped, with the reason, when there is no display or it is turned off.</summary>
public sealed class StudyShotAttribute : FactAttribute
{
    public StudyShotAttribute() => Skip = SkipReason;

    internal static string? SkipReason =>
        Screenshot.SkipReason ?? (Environment.GetEnvironmentVariable("LOCKBOX_STUDY_SHOTS") == "0"
            ? "full-size study screenshots turned off by LOCKBOX_STUDY_SHOTS=0" : null);
}

/// <summary>A study screenshot taken once per row (each language, say).</summary>
public sealed class StudyShotTheoryAttribute : TheoryAttribute
{
    public StudyShotTheoryAttribute() => Skip = StudyShotAttribute.SkipReason;
}
