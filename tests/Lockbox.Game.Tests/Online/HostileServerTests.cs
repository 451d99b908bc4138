/*
 * Drives a headless game against a loopback server that sends malformed, oversized, slow or no
 * answers, and checks which event lists fire. Most tests script the server, let Rig build a
 * ConnectController wired to a Recorder, start a request and step frames until it settles; the
 * recorder's text then shows what fired and how often. The server must be scripted before the
 * request starts. Other tests cover record components that share an address, requests whose object
 * goes away, and the allocations of frames that run while a hundred requests are held open.
 */
using System.Text;
using Lockbox.Game.Online;
using Lockbox.Platform.Hosting;

namespace Lockbox.Game.Tests.Online;

/// <summary>Bad answers take the failure path with bounded memory, and frames go on while they arrive.</summary>
public sealed class HostileServerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scripted path or request
    /// count carries over to the next one.
    /// </summary>
    private readonly ScriptedServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Builds a game whose one ConnectController reads data.v and compares it with "1": the
    /// recorder gets "matched" on equality and "default" otherwise. One frame is stepped before
    /// returning, so callers act on components that have already been through a frame.
    /// </summary>
    private (HeadlessHost Host, ConnectController Part, Recorder Log) Rig(string path, double timeout = 15)
    {
        var host = OnlineRig.Host(_server.Base, timeout);
        var (part, log) = host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var part = e.CreateObject("Connect").AddComponent<ConnectController>();
            part.urlStr = "service:" + path;
            part.expression = "data.v";
            part.values = ["1"];
            part.events = [new Lockbox.Platform.Events.EventList().Add(log, "record", "matched")];
            part.defaultEvent.Add(log, "record", "default");
            return (part, log);
        });
        host.Step();
        return (host, part, log);
    }

    /// <summary>
    /// Nested(2) gives {"data":{"v":"1","x":[[]]}}. The value at data.v would match by itself, so a
    /// "default" can only come from the depth of x.
    /// </summary>
    private static string Nested(int depth) =>
        "{\"data\":{\"v\":\"1\",\"x\":" + string.Concat(Enumerable.Repeat("[", depth)) + new string(']', depth) + "}}";

    // "default": the request failed, or its answer did not parse or evaluate: either way the failure path, once.
    public static TheoryData<string, Action<ScriptedServer>, string> Answers => new()
    {
        { "not JSON", s => s.Json("/a", "<html>Service Unavailable</html>"), "default" },
        { "wrong types", s => s.Json("/a", """{ "data": { "v": { "a": 1 } } }"""), "default" },
        { "an array at the top", s => s.Json("/a", """[ { "data": { "v": "1" } } ]"""), "default" },
        { "10,000 levels of nesting", s => s.Json("/a", Nested(10_000)), "default" },
        { "an empty body", s => s.Json("/a", ""), "default" },
        { "a lone surrogate", s => s.Json("/a", """{ "data": { "v": "\ud800" } }"""), "default" },
        { "invalid UTF-8", s => s.Bytes("/a", [.. Encoding.UTF8.GetBytes("{\"data\":{\"v\":\""), 0xC3, 0x28, 0xFF, .. Encoding.UTF8.GetBytes("\"}}")]), "default" },
        { "a server error with a good body", s => s.Json("/a", """{ "data": { "v": "1" } }""", status: 500), "default" },
        { "a 50 MB body", s => s.Huge("/a", 50L << 20), "default" },
        { "a 50 MB body of no stated length", s => s.Huge("/a", 50L << 20, stateLength: false), "default" },
        { "no such path", _ => { }, "default" },
        { "a good answer", s => s.Json("/a", """{ "data": { "v": "1" } }"""), "matched" },
        { "a good answer in Latin-1", s => s.Bytes("/a", Encoding.Latin1.GetBytes("""{ "data": { "v": "1", "w": "é" } }"""), type: "application/json; charset=iso-8859-1"), "matched" },
    };

    [Theory, MemberData(nameof(Answers))]
    public void Each_bad_answer_takes_the_failure_path(string what, Action<ScriptedServer> answer, string expected)
    {
        answer(_server);
        var (host, part, log) = Rig("/a");
        part.connectUrlAndDoEvent();
        host.Settle(what);
        // The recorder joins its entries with spaces, so comparing the whole text also proves that
        // the list fired once: a second firing would read "default default".
        Assert.Equal(expected, log.ToString());
    }

    [Fact]
    public void A_find_answer_with_wrong_member_types_fires_each_record_components_default_list_once()
    {
        // Each member has the wrong type: an array for the ID, a text for the count and an object
        // for the records. The log lines expected below show that the ID is what gets reported.
        _server.Json("/find", """{ "ID": [1, 2], "count": "many", "records": { "ID": {} } }""");
        var host = OnlineRig.Host(_server.Base);
        Recorder log = null!;
        ConnectSaveController save = null!;
        ConnectFindController find = null!;
        host.Build(e =>
        {
            log = e.CreateObject("Log").AddComponent<Recorder>();
            save = e.CreateObject("Save").AddComponent<ConnectSaveController>();
            find = e.CreateObject("Find").AddComponent<ConnectFindController>();
            // Both components derive from RecordController, so the find settings are shared; the
            // object's name in the recorded text tells the two failures apart.
            foreach (var part in new RecordController[] { save, find })
            {
                part.urlFindStr = "service:/find";
                part.TableName = "guestbook";
                part.MainName = "sign";
                part.MainValue = "x";
                part.expressionID = "ID";
                part.defaultEvent.Add(log, "record", part.SceneObject.Name + ":default");
            }
            save.urlStr = "service:/write";
            save.savedEvent.Add(log, "record", "saved");
            find.hasDataEvent.Add(log, "record", "has");
            find.noDataEvent.Add(log, "record", "none");
        });
        host.Step();
        // saveMain starts with a find and writes only after it succeeds. Here the find fails, so
        // "saved" must not appear and /write needs no script.
        save.saveMain();
        find.find();
        host.Settle();
        // The two requests travel side by side, so either answer may be handled first.
        Assert.Equal(["Find:default", "Save:default"], log.ToString().Split(' ').Order(StringComparer.Ordinal));
        // Joining the two IDs checks both at once: the result is empty only if neither component
        // took an ID from the bad answer.
        Assert.Equal("", save.ID + find.ID);
        // Both asked the same address and failed the same way: one line, then the count at the second.
        Assert.Equal(["online: service:/find: HTTP 200: the record ID at \"ID\" is a JSON array",
                      "online: service:/find: HTTP 200: the record ID at \"ID\" is a JSON array (2 times)"], host.Log);
    }

    [Fact]
    public void A_50_MB_body_is_cut_off_near_the_size_limit()
    {
        // No length is stated, so the game has to read until its limit to find out.
        _server.Huge("/a", 50L << 20, stateLength: false);
        var (host, part, _) = Rig("/a");
        part.connectUrlAndDoEvent();
        host.Settle();
        // The server notices the hang-up in its own time, which may be after the game has settled,
        // so its counter is polled for up to ten seconds before its size is judged.
        Assert.True(SpinWait.SpinUntil(() => Interlocked.Read(ref _server.BytesSentBeforeHangUp) > 0, TimeSpan.FromSeconds(10)),
                    "the server should see the game hang up");
        // The game read up to its 1 MB limit and hung up; what the server got out beyond that sat in the kernel's
        // socket buffers (on loopback they may grow to tens of MB), never in the game.
        Assert.InRange(Interlocked.Read(ref _server.BytesSentBeforeHangUp), 1 << 20, 40 << 20);
    }

    [Fact]
    public void A_slow_drip_fails_at_the_time_limit_while_frames_go_on()
    {
        // The body would match if it arrived whole, so "default" here can only come from the
        // one-second limit set below.
        _server.Drip("/a", """{ "data": { "v": "1" } }""", TimeSpan.FromMilliseconds(300));
        var (host, part, log) = Rig("/a", timeout: 1);
        part.connectUrlAndDoEvent();
        long before = host.Engine.Time.FrameCount;
        host.Settle();
        Assert.Equal("default", log.ToString());
        // Frames kept running all the while the answer dripped in.
        Assert.True(host.Engine.Time.FrameCount - before > 20);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void A_request_of_an_object_that_goes_away_is_abandoned_and_its_answer_never_handled(string how)
    {
        _server.Drip("/a", """{ "data": { "v": "1" } }""", TimeSpan.FromMilliseconds(20));
        var (host, part, log) = Rig("/a");
        part.connectUrlAndDoEvent();
        // The request has to be under way before the object goes away; otherwise the test would
        // pass without anything to cancel.
        host.Step();
        Assert.Equal(1, host.Engine.Web.UnderWay);
        if (how == "deactivated") part.SceneObject.SetActive(false);
        else host.Engine.Destroy(part.SceneObject);
        host.Step();
        Assert.True(host.StepUntil(() => host.Engine.Web.UnderWay == 0, limit: TimeSpan.FromSeconds(5)), "the request should be cancelled");
        // Thirty further frames give an answer that slipped past the cancellation time to show up
        // in the log.
        host.Step(30);
        Assert.Equal("", log.ToString());
        if (how == "deactivated")
        {
            // Switching the object on again must neither resume the abandoned request nor deliver
            // its old answer.
            part.SceneObject.SetActive(true);
            host.Step(5);
            Assert.Equal("", log.ToString());
        }
    }

    [Fact]
    public void Addresses_that_are_not_http_fail_without_a_request()
    {
        var (host, part, log) = Rig("/a");
        foreach (var address in new[] { "", "file:///etc/passwd", "ftp://127.0.0.1/x", "not an address", "service:/a" })
        {
            part.urlStr = address;
            // The last address is well formed and works elsewhere in these tests; it fails here
            // because the game no longer has a service address to resolve it with. Clearing it on
            // the last pass leaves the other four to fail on their own.
            if (address == "service:/a") host.Engine.Web.ServiceAddress = null;
            part.connectUrlAndDoEvent();
        }
        host.Settle();
        Assert.Equal("default default default default default", log.ToString());
        Assert.Empty(_server.Requests);
    }
}

/// <summary>
/// Holds a hundred requests open on a handler that finishes only when cancelled, and measures what
/// stepping frames allocates meanwhile. Setup has to be over before measuring: first all the
/// requests reach the server, then sixty frames run unmeasured. Destroying the one object that
/// started them must then end them all.
/// </summary>
public sealed class OnlineAllocationTests
{
    [Fact]
    public void Frames_with_a_hundred_requests_under_way_allocate_nothing()
    {
        using var server = new ScriptedServer();
        server.On("/hold", (_, cancel) => Task.Delay(Timeout.Infinite, cancel));
        var host = OnlineRig.Host(server.Base);
        var text = host.Build(e =>
        {
            var text = e.CreateObject("Text").AddComponent<ConnectTextController>();
            text.urlStr = "service:/hold";
            return text;
        });
        host.Step();
        for (int i = 0; i < 100; i++) text.connectUrlAndDoEvent();
        Assert.True(host.StepUntil(() => server.Requests.Count == 100, limit: TimeSpan.FromSeconds(10)));
        host.Step(60);
        Assert.Equal(0, Allocations.Least(() => host.Step(60)));
        // Confirms that the measured frames really ran with all the requests open, since a request
        // that had ended early would make the zero meaningless.
        Assert.Equal(100, host.Engine.Web.UnderWay);
        host.Engine.Destroy(text.SceneObject);
        host.Step();
        Assert.True(host.StepUntil(() => host.Engine.Web.UnderWay == 0, limit: TimeSpan.FromSeconds(5)));
    }
}
