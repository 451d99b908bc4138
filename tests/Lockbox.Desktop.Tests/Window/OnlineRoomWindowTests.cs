using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.TableService;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>The online room drawn in a real window, with the table service up and with it down.</summary>
[Collection(WindowCollection.Name)]
public sealed class OnlineRoomWindowTests
{
    [WindowTheory]
    [InlineData(true, "谜题：什么东西越洗越脏？")]
    [InlineData(false, "今天的谜题还没送到。")]
    public void The_radio_room_draws_and_fetches_its_riddle_or_says_it_cannot(bool serviceUp, string riddle)
    {
        ComponentTypes.Register(typeof(Lockbox.Game.Core.Reactions).Assembly);
        var project = ProjectSettings.Load(Screenshot.Root);
        var dir = Directory.CreateTempSubdirectory("lockbox-window-online-");
        var service = serviceUp
            ? TableServer.Start(new ServiceOptions
            {
                Port = 0, SqliteFile = Path.Combine(dir.FullName, "tables.db"), AccessValue = project.Online.AccessValue,
                DocumentsFolder = Path.Combine(Screenshot.Content, "online"), LogRequests = false,
            }).GetAwaiter().GetResult()
            : null;
        try
        {
            var e = EngineFactory.Create(new EngineOptions { Content = Screenshot.Root, Project = project, Scenes = new ContentSceneCatalog(Screenshot.Root, project) });
            e.Web.ServiceAddress = service?.BaseAddress.ToString() ?? "http://127.0.0.1:1";
            Assert.True(e.Scenes.LoadNow("RadioRoom"));
            // The answer (or the failure) is waited for before the window opens, so the window shows a few frames only.
            var board = e.Find("Riddle/Text")!.GetComponent<TextMesh>()!;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            e.Step(1f / 60);
            while ((e.Web.UnderWay > 0 || e.Routines.Count > 0) && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(5);
                e.Step(1f / 60);
            }
            Assert.Equal(riddle, board.text);
            var shot = Screenshot.Take(e, frames: 3, width: 640, height: 360);
            // The board (upper left of the middle) shows bright text on its dark green.
            Assert.True(shot.CountDifferent(0.25f, 0.4f, 0.45f, 0.6f, shot.At(0.29f, 0.44f)) > 20, "the riddle's text on the board");
            Assert.DoesNotContain(e.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        }
        finally
        {
            service?.Stop().GetAwaiter().GetResult();
        }
    }
}
