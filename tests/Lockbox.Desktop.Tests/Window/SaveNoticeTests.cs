using Lockbox.Platform;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Storage;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>The player sees that progress cannot be saved, in the corner of the window, for as long as it cannot.</summary>
[Collection(WindowCollection.Name)]
public sealed class SaveNoticeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lockbox-notice-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try
        {
            if (File.Exists(_dir)) File.Delete(_dir);
            else if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }

    private static Shot Frame(PreferencesStore prefs)
    {
        var e = EngineFactory.Create(new EngineOptions { Prefs = prefs });
        var cam = e.CreateObject("Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        cam.backgroundColor = Color.Black;
        prefs.SetInt("progress", 1);
        prefs.Flush();
        return Screenshot.Take(e, width: 640, height: 360);
    }

    [WindowFact]
    public void A_profile_that_cannot_be_written_shows_the_notice_in_the_corner()
    {
        // The profile folder's path is taken by a plain file, so no prefs.json can be written under it.
        File.WriteAllText(_dir, "in the way");
        var failing = PreferencesStore.Open(Path.Combine(_dir, "prefs.json"));
        var shot = Frame(failing);
        Assert.True(failing.CannotSave);
        int lit = shot.CountDifferent(0.6f, 0f, 1f, 0.15f, new Raylib_cs.Color(0, 0, 0, 255));
        output.WriteLine($"notice pixels {lit}");
        Assert.True(lit > 100, $"the notice is drawn in the top right corner ({lit} pixels)");
        Assert.True(shot.CountDifferent(0f, 0.3f, 1f, 1f, new Raylib_cs.Color(0, 0, 0, 255)) == 0, "nothing else is drawn");
        // (Every other window test draws with a sound in-memory store, so without the notice.)
    }
}
