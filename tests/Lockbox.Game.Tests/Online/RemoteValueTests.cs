/*
 * Checks how a fetched JSON value becomes fired events, shown text and a cached copy in the
 * preferences. The Controller and Text helpers build a component against the scripted server,
 * tests start it by autorun or by calling connectUrl, connectUrlAndDoEvent or doEvent, and a
 * Recorder keeps the order of what fired. Fetching and reacting are separate steps: connectUrl
 * gets an answer, doEvent reacts to the one held, and the combined call does both. Several tests
 * fill the cache beforehand, because a cached copy changes how a failed refresh is treated.
 */
using Lockbox.Game.Online;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Online;

/// <summary>ConnectController and ConnectTextController against a scripted server on a loopback port.</summary>
public sealed class RemoteValueTests : IDisposable
{
    private readonly ScriptedServer _server = new();
    private readonly HeadlessHost _host;
    private readonly Recorder _log;

    public RemoteValueTests()
    {
        _host = OnlineRig.Host(_server.Base);
        var log = _host.Build(e => e.CreateObject("Log").AddComponent<Recorder>());
        _log = log;
        // /one and /three differ only in whether their value is among the controller's values;
        // /list serves the text tests, with a count that matches its three items and a "bad"
        // member that is not a number.
        _server.Json("/one", """{ "data": { "v": "1" } }""").Json("/three", """{ "data": { "v": "3" } }""")
               .Json("/list", """{ "n": 3, "bad": "x", "id": "r7", "items": [ { "t": "甲" }, { "t": "乙" }, { "t": "丙" } ], "none": "" }""");
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The values 1, 2, 1 pair by position with the lists e0, e1, e2: an answer of 1 records "e0
    /// e2", 2 records "e1", and 3 falls to the default. With start false no frame is stepped, so
    /// the test itself decides when the component first runs.
    /// </summary>
    private ConnectController Controller(string path, Action<ConnectController>? setup = null, bool start = true)
    {
        var c = _host.Build(e =>
        {
            var c = e.CreateObject("Connect").AddComponent<ConnectController>();
            c.urlStr = "service:" + path;
            c.expression = "data.v";
            c.values = ["1", "2", "1"];
            for (int i = 0; i < 3; i++) c.events.Add(new EventList().Add(_log, "record", $"e{i}"));
            c.defaultEvent.Add(_log, "record", "default");
            setup?.Invoke(c);
            return c;
        });
        if (start) _host.Step();
        return c;
    }

    [Fact]
    public void Every_matching_value_fires_its_list_in_order_and_no_match_fires_the_default()
    {
        var c = Controller("/one");
        c.connectUrlAndDoEvent();
        _host.Settle();
        Assert.Equal("e0 e2", _log.ToString());
        c.urlStr = "service:/three";
        c.connectUrlAndDoEvent();
        _host.Settle();
        Assert.Equal("e0 e2 default", _log.ToString());
        // The cache holds the latest answer as raw text, even though its value matched nothing and
        // the default fired.
        Assert.Equal("""{ "data": { "v": "3" } }""", _host.Engine.Prefs.GetString("JsonBuffer"));
    }

    [Fact]
    public void A_match_without_its_event_list_ends_the_operation_there()
    {
        // All three values match, but only the first still has a list. The second match ends the
        // run: no later list fires, and the default does not either.
        var c = Controller("/one", c => c.events.RemoveRange(1, 2));
        c.values = ["1", "1", "1"];
        c.connectUrlAndDoEvent();
        _host.Settle();
        Assert.Equal("e0", _log.ToString());
    }

    [Fact]
    public void Autorun_with_an_empty_cache_and_no_service_fires_the_default_once()
    {
        Controller("/one", c => { c.autorun = true; c.urlStr = "http://127.0.0.1:1/x"; });
        _host.Settle();
        Assert.Equal("default", _log.ToString());
    }

    [Fact]
    public void Autorun_with_a_cache_reacts_at_once_and_a_failed_refresh_stays_silent()
    {
        _host.Engine.Prefs.SetString("Cache", """{ "data": { "v": "2" } }""");
        // Nothing has been stepped yet, so the first reaction is seen on its own: e1 comes from
        // the cached 2, while the refresh goes to an address that cannot answer.
        var c = Controller("/one", c => { c.autorun = true; c.bufferKey = "Cache"; c.urlStr = "http://127.0.0.1:1/x"; }, start: false);
        _host.Step();
        Assert.Equal("e1", _log.ToString());
        _host.Settle();
        Assert.Equal("e1", _log.ToString());

        // With the service up, the refresh only updates the cache; the next run reacts to it.
        c.urlStr = "service:/one";
        c.connectUrl();
        _host.Settle();
        Assert.Equal("e1", _log.ToString());
        Assert.Contains("\"1\"", _host.Engine.Prefs.GetString("Cache"));
        // doEvent reacts within the call, so its events are in the log without another frame.
        c.doEvent();
        Assert.Equal("e1 e0 e2", _log.ToString());
    }

    [Fact]
    public void Autoclear_deletes_the_cache_first_so_autorun_waits_for_the_service()
    {
        _host.Engine.Prefs.SetString("JsonBuffer", """{ "data": { "v": "2" } }""");
        Controller("/one", c => { c.autorun = true; c.autoclear = true; });
        // Had the cached 2 survived, autorun would have recorded e1 in the frame already stepped.
        // The later e0 and e2 come from the service's answer.
        Assert.Equal("", _log.ToString());
        _host.Settle();
        Assert.Equal("e0 e2", _log.ToString());
    }

    [Theory]
    [InlineData("""{ "data": { "v": { "deep": 1 } } }""", "no usable value at \"data.v\"")]
    [InlineData("""{ "other": { "v": "1" } }""", "no usable value at \"data.v\"")]
    [InlineData("""[ "not", "an", "object" ]""", "a JSON array, not an object")]
    [InlineData("not json at all", "not JSON")]
    [InlineData("", "an empty answer")]
    [InlineData("""{ "data": { "v": "\ud800" } }""", "not valid Unicode")]
    public void A_fresh_answer_that_does_not_parse_or_evaluate_takes_the_failure_path_once_and_is_not_cached(string answer, string cause)
    {
        _server.Json("/odd", answer);
        // The query holds a player's value. The expected log line has a colon straight after /odd,
        // so the query must be dropped from the logged address.
        var c = Controller("/odd?table=t&key=UID&value=secret-player");
        c.connectUrlAndDoEvent();
        _host.Settle();
        Assert.Equal("default", _log.ToString());
        var line = Assert.Single(_host.Log);
        Assert.StartsWith("online: service:/odd: HTTP 200: ", line);
        Assert.Contains(cause, line);
        // The request itself succeeded with status 200, yet the answer must not reach the cache,
        // where a later autorun would react to it.
        Assert.Equal("", _host.Engine.Prefs.GetString("JsonBuffer"));
    }

    [Fact]
    public void A_cached_copy_that_does_not_evaluate_fires_nothing_as_an_expression_error_does()
    {
        _host.Engine.Prefs.SetString("JsonBuffer", """{ "data": { "v": { "x": 1 } } }""");
        Controller("/none", c => c.autorun = true);
        _host.Settle();
        // The refresh failed too, but with a cached copy that stays silent (its line is in the log).
        Assert.Equal("", _log.ToString());
    }

    [Fact]
    public void A_failure_that_repeats_is_logged_at_each_doubling_of_its_count()
    {
        var c = Controller("/missing");
        for (int i = 0; i < 20; i++)
        {
            c.connectUrl();
            _host.Settle();
        }
        // Twenty failures give five lines, at counts 1, 2, 4, 8 and 16; the next would come at 32.
        // The first carries no count, so cutting each line after the common text leaves an empty
        // string there.
        Assert.Equal(["", " (2 times)", " (4 times)", " (8 times)", " (16 times)"],
                     _host.Log.Select(l => l.Split(": an error status")[1]));
        Assert.All(_host.Log, l => Assert.StartsWith("online: service:/missing: HTTP 404: an error status", l));
    }

    /// <summary>
    /// Sets up a plain and a rich text so that tests can compare what each one shows. The setup
    /// runs last and can override the address, the events or the expressions.
    /// </summary>
    private ConnectTextController Text(Action<ConnectTextController> setup)
    {
        var t = _host.Build(e =>
        {
            var o = e.CreateObject("Text");
            var mesh = o.AddComponent<TextMesh>();
            var label = e.CreateObject("Rich").AddComponent<RichLabel>();
            var t = o.AddComponent<ConnectTextController>();
            t.urlStr = "service:/list";
            t.text3D = mesh;
            t.advancedText = label;
            t.hasValueEvent.Add(_log, "record", "value");
            t.defaultEvent.Add(_log, "record", "default");
            setup(t);
            return t;
        });
        _host.Step();
        return t;
    }

    [Fact]
    public void The_number_to_pick_from_comes_from_the_document_and_the_value_shows_in_both_texts()
    {
        var t = Text(t => { t.expressionRandom = "n"; t.expression = "items[x].t"; t.expressionID = "id"; t.Random = new Random(3); });
        t.connectUrlAndDoEvent();
        _host.Settle();
        Assert.Equal(3, t.randomCount);
        Assert.Equal("r7", t.getID());
        // Any of the three items is accepted, but both texts must show the same one, so the item
        // is drawn once and not separately for each text.
        var shown = t.text3D!.text;
        Assert.Contains(shown, new[] { "甲", "乙", "丙" });
        Assert.Equal(shown, t.advancedText!.text);
        Assert.Equal("value", _log.ToString());
        Assert.Contains("丙", _host.Engine.Prefs.GetString("JsonBuffer"));
    }

    [Fact]
    public void A_count_that_is_not_a_number_shows_nothing_and_an_empty_value_clears_the_texts()
    {
        var t = Text(t => { t.expressionRandom = "bad"; t.expression = "items[x].t"; });
        // Starting from "old" makes the clearing visible. The count "x" is not a number, so
        // randomCount becomes 0, items[x] yields an empty value, and neither event list fires.
        t.text3D!.text = "old";
        t.advancedText!.text = "old";
        t.connectUrlAndDoEvent();
        _host.Settle();
        Assert.Equal(0, t.randomCount);
        Assert.Equal("", t.text3D.text);
        Assert.Equal("", t.advancedText.text);
        Assert.Equal("", _log.ToString());
    }

    [Fact]
    public void ConnectUrl_keeps_the_answer_without_touching_the_cache_or_the_texts()
    {
        var t = Text(t => t.expression = "items[1].t");
        t.connectUrl();
        _host.Settle();
        Assert.False(_host.Engine.Prefs.HasKey("JsonBuffer"));
        Assert.Equal("", t.text3D!.text);
        // The kept answer lives in the component, so doEvent can evaluate it although nothing was
        // cached.
        t.doEvent();
        Assert.Equal("乙", t.text3D.text);
        t.urlStr = "service:/missing";
        // A failed connectUrl does fire the default list, while the successful one above fired
        // nothing until doEvent was called.
        t.connectUrl();
        _host.Settle();
        Assert.Equal("value default", _log.ToString());
    }

    [Fact]
    public void The_access_header_carries_the_projects_value_unless_the_scene_gives_one()
    {
        var t = Text(t => t.expression = "n");
        t.connectUrlAndDoEvent();
        _host.Settle();
        t.headerValue = "own,Val1";
        t.connectUrlAndDoEvent();
        _host.Settle();
        Assert.Equal(new[] { OnlineRig.Access, "own,Val1" }, _server.AccessHeaders.ToArray());
        // The access value must not leak into the log, whatever else gets written there.
        Assert.DoesNotContain(_host.Log, l => l.Contains(OnlineRig.Access));
    }
}
