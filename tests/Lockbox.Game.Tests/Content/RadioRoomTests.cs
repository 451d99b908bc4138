using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using Lockbox.Game.Tests.Online;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Storage;
using Lockbox.TableService;

namespace Lockbox.Game.Tests.Content;

/// <summary>The online room as shipped, played with the player's input only, with the table service up and down.</summary>
public sealed class RadioRoomTests : IDisposable
{
    private static readonly Vector3 Book = new(-3.3f, 1.05f, 0.5f);
    internal static readonly Vector3 RadioSet = new(3.3f, 0.95f, 0);

    private readonly ProjectSettings _project = ProjectSettings.Load(GameContent.Root);
    private readonly TableServer _service;

    public RadioRoomTests() => _service = OnlineRig.GameService();

    public void Dispose() => _service.Stop().GetAwaiter().GetResult();

    /// <summary>The room loaded, its "service:" addresses reaching the service, or a port where nothing listens.</summary>
    private (HeadlessHost Host, Walker Walker) Play(PreferencesStore prefs, bool serviceUp)
    {
        var host = new HeadlessHost(GameContent.Catalog(), prefs);
        host.Engine.Web.ServiceAddress = serviceUp ? _service.BaseAddress.ToString() : "http://127.0.0.1:1";
        host.Load("RadioRoom").Step();
        return (host, new Walker(host));
    }

    private static string Message(HeadlessHost host) => GameContent.Text(host, "Canvas/Message");
    private static string Board(HeadlessHost host) => host.Get<TextMesh>("Riddle/Text").text;

    private JsonElement Guestbook()
    {
        using var http = new HttpClient { BaseAddress = _service.BaseAddress };
        http.DefaultRequestHeaders.Add(_project.Online.HeaderName, _project.Online.AccessValue);
        return http.GetFromJsonAsync<JsonElement>("/find?table=guestbook").GetAwaiter().GetResult();
    }

    /// <summary>Picks an answer: its reply shows under it (and only then), then the next step comes.</summary>
    private static string Answer(HeadlessHost host, int panel)
    {
        var reply = host.Find($"Canvas/Radio/Answer {panel}/Ans");
        Assert.False(reply.ActiveInHierarchy, "a reply shows before its answer is chosen");
        GameContent.ClickWidget(host, $"Canvas/Radio/Answer {panel}");
        host.Run(0.5f);
        Assert.True(reply.ActiveInHierarchy, "the chosen answer's reply shows");
        string text = reply.GetComponent<Lockbox.Platform.UI.Label>()!.text;
        host.Settle().Run(1.3f);
        return text;
    }

    private static string Asks(HeadlessHost host) => string.Join(" / ",
        new[] { 1, 2 }.Select(i => host.Find($"Canvas/Radio/Answer {i}"))
                      .Where(p => p.ActiveSelf).Select(p => p.Children[0].GetComponent<Lockbox.Platform.UI.Label>()!.text));

    [Fact]
    public void With_the_service_up_the_guest_book_riddle_hints_radio_and_door_all_answer_and_the_exit_finishes_the_room()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Play(prefs, serviceUp: true);
        host.Settle("today's riddle");
        Assert.Equal("谜题：什么东西越洗越脏？", Board(host));

        // Sign the guest book twice: one entry, found again.
        Assert.True(w.WalkTo(-2.2f, 0.5f));
        Assert.Equal("Guestbook", w.PointAndClick(Book)?.Path);
        Assert.Equal("你在留言簿上写下：来过。", Message(host));
        host.Run(0.3f).Settle("signing");
        Assert.Equal("留言簿上写着：你来过这里。", Message(host));
        Assert.Equal("你来过", host.Get<TextMesh>("Guestbook/Page").text);
        host.Run(0.3f);
        w.PointAndClick(Book);
        host.Run(0.3f).Settle("signing again");
        var book = Guestbook();
        Assert.Equal(1, book.GetProperty("count").GetInt32());
        Assert.Equal(prefs.GetString("UID"), book.GetProperty("records")[0].GetProperty("UID").GetString());

        // Super hints: one marker over each of the three things, each with its clue's text.
        GameContent.ClickWidget(host, "Canvas/Super Hint");
        host.Settle("the clues' texts");
        var markers = host.Find("Hints").Children.Where(c => c.Name == "Marker(Clone)").Select(c => c.GetComponent<TextMesh>()!.text).ToArray();
        Assert.Equal(["留言簿：点一下，写下你来过。", "谜题板：答案就是暗号。", "电台：和守门人说话，说出暗号。"], markers);
        // Each stands out from its thing towards the player (the board's would sink half into its wall), turned to them.
        var board = host.Find("Hints").Children.First(c => c.Name == "Marker(Clone)" && c.GetComponent<TextMesh>()!.text.StartsWith("谜题板", StringComparison.Ordinal));
        host.Step();
        Assert.True(board.Transform.Position.Z < 4.0f - 0.3f, $"the board's marker stands in the room, at {board.Transform.Position}");
        var toEye = Vector3.Normalize(w.Camera.Transform.Position - board.Transform.Position);
        Assert.True(Vector3.Dot(board.Transform.Forward, toEye) > 0.99f, "the marker is turned to the player");

        // The radio: the conversation runs from the service's document, and the door opens on the right password.
        Assert.True(w.WalkTo(2.2f, 0));
        // A half turn and a look down: the first turn leaves the pitch short, a second one settles it.
        w.LookAt(RadioSet);
        Assert.Equal("Radio", w.PointAndClick(RadioSet)?.Path);
        host.AwaitAnswers("the radio").Run(1.1f);
        Assert.True(host.Find("Canvas/Radio").ActiveSelf);
        Assert.Equal("沙沙……这里是守门人的电台。听得到吗？", GameContent.Text(host, "Canvas/Radio/Line"));
        Assert.Equal("听得到。你是谁？ / 我想出去。", Asks(host));
        Assert.Equal("那就先说出暗号。", Answer(host, 2));
        Assert.True(host.Find("Door/Leaf").ActiveSelf, "the door waits for the password");
        Assert.Equal("暗号是：水。 / 暗号是：火。", Asks(host));
        Assert.Equal("不对，再看看墙上的谜题。", Answer(host, 2));
        Assert.True(host.Find("Door/Leaf").ActiveSelf, "a wrong password opens nothing");
        Assert.Equal("暗号是：水。 / 暗号是：火。", Asks(host));
        Assert.Equal("对了！门已经为你打开。", Answer(host, 1));
        Assert.False(host.Find("Door/Leaf").ActiveSelf);
        Assert.Equal("电台收到了信号，北边的门开了。", Message(host));
        Assert.Equal("谢谢你！", Asks(host));
        Answer(host, 1);
        Assert.Equal("", Asks(host));

        // Out through the door to the end of the corridor.
        Assert.True(w.WalkTo(0, 2.5f));
        Assert.True(w.WalkTo(0, 6.3f, seconds: 6));
        host.Run(0.6f);
        Assert.Equal(1, prefs.GetInt("Online_Complete"));
        // A clear end: the room's panel, its button selected for keys and pads, leads back to the level list.
        Assert.True(host.Find("Canvas/Done").ActiveSelf);
        Assert.Equal("Canvas/Done/Leave", host.Engine.UI.Selected?.Path);
        host.Tap("Click");
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", 10));
        Assert.DoesNotContain(host.Log, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_service_down_every_request_fails_into_a_message_and_an_earlier_run_is_remembered()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Play(prefs, serviceUp: false);
        host.Settle("the riddle's failure");
        Assert.Equal("今天的谜题还没送到。", Board(host));

        Assert.True(w.WalkTo(-2.2f, 0.5f));
        w.PointAndClick(Book);
        host.Run(0.3f).Settle();
        Assert.Equal("连不上服务器，留言簿打不开。", Message(host));

        Assert.True(w.WalkTo(2.2f, 0));
        w.LookAt(RadioSet);
        w.PointAndClick(RadioSet);
        host.Settle().Run(1.1f);
        Assert.True(host.Find("Door/Leaf").ActiveSelf);
        Assert.Equal("沙沙……电台没有声音。", GameContent.Text(host, "Canvas/Radio/Line"));
        Assert.Equal("", Asks(host));
        Assert.Contains(host.Log, l => l.StartsWith("online: ", StringComparison.Ordinal) && l.Contains("/docs/radio: no answer"));
        Assert.DoesNotContain(host.Log, l => l.StartsWith("online: ", StringComparison.Ordinal) && l.Contains('?'));
        Assert.DoesNotContain(host.Log, l => l.StartsWith("error", StringComparison.Ordinal));

        // A run with the service up fills the caches; the next run without it shows the cached riddle and the door open.
        var (online, w2) = Play(prefs, serviceUp: true);
        online.Settle();
        Assert.True(w2.WalkTo(2.2f, 0));
        w2.LookAt(RadioSet);
        w2.PointAndClick(RadioSet);
        online.AwaitAnswers().Run(1.1f);
        Answer(online, 2);
        Answer(online, 1);
        Assert.False(online.Find("Door/Leaf").ActiveSelf);

        var (offline, _) = Play(prefs, serviceUp: false);
        Assert.Equal("（旧）什么东西越洗越脏？", Board(offline));
        Assert.False(offline.Find("Door/Leaf").ActiveSelf);
        offline.Settle();
        Assert.Equal("（旧）什么东西越洗越脏？", Board(offline));
    }
}
