using System.Runtime.InteropServices;
using Lockbox.Desktop.Window;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;
using Raylib_cs;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>
/// A click pressed and let go between two polls of the window (a quick click during a long frame, such as the title
/// screen's first ones) still counts: the X server's test extension sends both halves at once to a shown window.
/// The title's start opens the save slots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class QuickClickTests
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [WindowFact]
    public void A_click_quicker_than_a_frame_on_the_title_s_start_button_opens_the_save_slots()
    {
        ComponentTypes.Register(typeof(Lockbox.Game.Core.Reactions).Assembly);
        var host = new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), PreferencesStore.InMemory(), new EngineOptions { Content = Screenshot.Root });
        var engine = host.Engine;
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        bool opened = false;
        try
        {
            engine.Scenes.SceneLoaded += scene =>
            {
                if (scene == "TitleScene") engine.CreateObject("Pilot").AddComponent<WindowPilot>().Script = _ => Click(engine, display, () => opened = true);
            };
            host.Load("TitleScene");
            int code = DesktopApp.Run(engine, new WindowOptions
            {
                Title = "Lockbox quick click", Width = 1280, Height = 720, Frames = 900, Hidden = false, Sound = false,
                ScreenshotDirectory = Path.GetTempPath(),
            });
            Assert.Equal(0, code);
        }
        finally
        {
            XCloseDisplay(display);
        }
        Assert.True(opened, "the start button's click opened the save slots");
    }

    /// <summary>Frames that put the pointer over the start button, then press and release it at once.</summary>
    private static IEnumerator<bool> Click(Engine engine, IntPtr display, Action opened)
    {
        // The pointer is moved until the window has seen it come in (a window still being shown misses a move).
        for (int i = 0; i < 300 && !Raylib.IsCursorOnScreen(); i++)
        {
            var window = Raylib.GetWindowPosition();
            var centre = UIRect.Layout(engine.Find("Canvas/StartButton")!).Center;
            // The interface counts y up from the bottom; the screen counts it down from the top.
            XTestFakeMotionEvent(display, -1, (int)(window.X + centre.X) + (i & 1), (int)(window.Y + Raylib.GetScreenHeight() - centre.Y), 0);
            XFlush(display);
            for (int f = 0; f < 5; f++) yield return true;
        }
        Assert.True(Raylib.IsCursorOnScreen(), "the pointer is over the window");
        for (int i = 0; i < 10; i++) yield return true;
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
        for (int i = 0; i < 300 && engine.Find("Slots") is not { ActiveInHierarchy: true }; i++) yield return true;
        if (engine.Find("Slots") is { ActiveInHierarchy: true }) opened();
        engine.App.Quit();
        while (true) yield return true;
    }
}
