/*
 * Exercises saving and finding records end to end, from the game's components over HTTP to a table
 * service backed by SQLite. Add builds a component wired to a shared Recorder, a test calls its
 * save, add or find methods, and Settle steps frames until the requests are done. Records then
 * asks the service directly, so stored data is checked without relying on the components under
 * test. Each test gets its own service and game, which is why record counts can be compared with
 * exact numbers.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Lockbox.Game.Online;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.UI;
using Lockbox.TableService;

namespace Lockbox.Game.Tests.Online;

/// <summary>The record components against a real table service on a loopback port.</summary>
public sealed class RecordTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the service is already listening when
    /// the constructor asks for its address.
    /// </summary>
    private readonly TableServer _service = OnlineRig.Service();
    private readonly HeadlessHost _host;
    private readonly Recorder _log;

    public RecordTests()
    {
        _host = OnlineRig.Host(_service.BaseAddress.ToString());
        var log = _host.Build(e => e.CreateObject("Log").AddComponent<Recorder>());
        _log = log;
    }

    public void Dispose() => _service.Stop().GetAwaiter().GetResult();

    /// <summary>
    /// Builds a component with working defaults and records its events as "name:event". A frame is
    /// stepped before it is returned, and by then its UID can be read.
    /// </summary>
    private T Add<T>(string name, Action<T> setup) where T : RecordController, new()
    {
        var part = _host.Build(e =>
        {
            var part = e.CreateObject(name).AddComponent<T>();
            part.urlFindStr = "service:/find";
            part.TableName = "book";
            part.MainName = "name";
            part.expressionID = "ID";
            part.defaultEvent.Add(_log, "record", name + ":default");
            if (part is ConnectSaveController save)
            {
                save.urlStr = "service:/write";
                save.savedEvent.Add(_log, "record", name + ":saved");
            }
            if (part is ConnectFindController find)
            {
                find.hasDataEvent.Add(_log, "record", name + ":has");
                find.noDataEvent.Add(_log, "record", name + ":none");
            }
            // The caller's setup runs after the defaults, so a test can replace any of them, for
            // example with an empty or unreachable find address.
            setup(part);
            return part;
        });
        _host.Step();
        return part;
    }

    /// <summary>
    /// Queries the service with its own HTTP client and the access header, bypassing the game. The
    /// query goes into the address as given, so callers must pass it already escaped.
    /// </summary>
    private JsonElement Records(string query)
    {
        using var http = new HttpClient { BaseAddress = _service.BaseAddress };
        http.DefaultRequestHeaders.Add("vostrela", OnlineRig.Access);
        return http.GetFromJsonAsync<JsonElement>("/find?" + query).GetAwaiter().GetResult();
    }

    [Fact]
    public void A_find_then_write_updates_the_players_record_and_a_find_reads_it_back()
    {
        var save = Add<ConnectSaveController>("Save", s => { s.MainValue = "小明"; s.columns = ["best"]; s.values = ["41.5"]; });
        save.saveMain();
        _host.Settle();
        // The first find matched nothing, so the write went out without an ID and the component
        // still has none. Only the second saveMain finds the record and keeps its ID, which turns
        // that write into an update: one record, with 38.2 in place of 41.5.
        Assert.Equal("", save.ID);
        save.values[0] = "38.2";
        save.saveMain();
        _host.Settle();
        Assert.NotEqual("", save.ID);
        Assert.Equal("Save:saved Save:saved", _log.ToString());

        var book = Records("table=book");
        Assert.Equal(1, book.GetProperty("count").GetInt32());
        var record = book.GetProperty("records")[0];
        Assert.Equal("38.2", record.GetProperty("best").GetString());
        Assert.Equal(save.UID, record.GetProperty("UID").GetString());
        Assert.Equal("小明", record.GetProperty("name").GetString());

        var find = Add<ConnectFindController>("Find", f => f.MainValue = "小明");
        Assert.Equal(save.UID, find.UID);
        find.find();
        _host.Settle();
        Assert.Equal(save.ID, find.ID);
        // A find without a match must also clear the ID left by the previous find, or a stale one
        // would remain.
        find.MainValue = "nobody";
        find.find();
        _host.Settle();
        Assert.Equal("", find.ID);
        Assert.EndsWith("Find:has Find:none", _log.ToString());
    }

    [Fact]
    public void Save_finds_by_the_columns_alone_and_writes_the_ID_it_found()
    {
        var save = Add<ConnectSaveController>("Save", s => { s.MainValue = "first"; s.columns = ["room"]; s.values = ["study"]; });
        save.save();
        _host.Settle();
        // The name changes but the room stays "study". A search that included the name would miss
        // the record and add a second one.
        save.setMainValue("second");
        save.save();
        _host.Settle();
        var book = Records("table=book&key=room&value=study");
        Assert.Equal(1, book.GetProperty("count").GetInt32());
        Assert.Equal("second", book.GetProperty("records")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void The_main_value_is_read_when_each_address_is_built()
    {
        var save = Add<ConnectSaveController>("Save", s => s.MainValue = "old");
        save.saveMain();
        // No frame runs between saveMain and this call. The write's address is built only once the
        // find has answered, so it picks up the changed value.
        save.setMainValue("new");
        _host.Settle();
        // The find looked for "old" and found nothing, the write carried "new".
        var book = Records("table=book");
        Assert.Equal("new", book.GetProperty("records")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void Add_writes_a_new_record_each_time()
    {
        // The column and the value contain & and =, which separate parameters in a query.
        // Unescaped, the value would break into c=d and a separate key=e.
        var save = Add<ConnectSaveController>("Save", s => { s.MainValue = "x"; s.columns = ["a&b"]; s.values = ["c=d&key=e"]; });
        save.add();
        save.add();
        _host.Settle();
        Assert.Equal("Save:saved Save:saved", _log.ToString());
        var book = Records("table=book");
        Assert.Equal(2, book.GetProperty("count").GetInt32());
        Assert.Equal("c=d&key=e", book.GetProperty("records")[0].GetProperty("a&b").GetString());
    }

    [Fact]
    public void The_main_value_comes_from_the_label_then_the_fixed_text_then_the_linked_ID()
    {
        var save = Add<ConnectSaveController>("Save", s => s.MainValue = "fixed");
        var label = _host.Build(e => e.CreateObject("Label").AddComponent<Label>());
        save.textx = label;
        label.text = "from label";
        save.add();
        _host.Settle();
        // An empty label counts as no label, so the fixed text is used next.
        label.text = "";
        save.add();
        _host.Settle();
        save.MainValue = "";
        // The linked component has made no request and so has an empty ID. That still writes an
        // empty name, whereas with no link at all the name column is left out, shown below as
        // "(none)".
        var linked = _host.Build(e => e.CreateObject("Linked").AddComponent<ConnectTextController>());
        save.connectTextControllerx = linked;
        save.add();
        _host.Settle();
        save.connectTextControllerx = null;
        save.add();
        _host.Settle();
        var names = Records("table=book").GetProperty("records").EnumerateArray()
            .Select(r => r.TryGetProperty("name", out var n) ? n.GetString()! : "(none)").ToArray();
        Assert.Equal(["from label", "fixed", "", "(none)"], names);
    }

    [Fact]
    public void Fewer_values_than_columns_send_nothing_and_an_empty_find_address_does_nothing()
    {
        var save = Add<ConnectSaveController>("Save", s => { s.columns = ["a", "b"]; s.values = ["1"]; });
        save.add();
        save.save();
        var find = Add<ConnectFindController>("Find", f => f.urlFindStr = "");
        find.find();
        save.urlFindStr = "";
        save.saveMain();
        // Checked before any frame runs: the calls must not even have started a request. The three
        // frames after it would reveal a late event, and the default list stays silent too.
        Assert.Equal(0, _host.Engine.Web.UnderWay);
        _host.Step(3);
        Assert.Equal("", _log.ToString());
    }

    [Fact]
    public void Thirty_two_sign_ins_at_once_through_the_unique_write_leave_one_record()
    {
        // The guest book's pattern: every find answers "none yet", so every write goes out without an ID; the unique
        // path makes the service update the one record instead of adding 32.
        var saves = Enumerable.Range(0, 32).Select(i => Add<ConnectSaveController>($"Save{i}", s =>
        {
            s.urlStr = "service:/write/by/UID/name";
            s.MainValue = "来过";
            s.columns = ["room"];
            // Each write carries a different room, so the writes agree only in UID and name, the
            // two columns given in the write address.
            s.values = [$"{i}"];
        })).ToList();
        foreach (var s in saves) s.saveMain();
        _host.Settle();
        Assert.Equal(32, _log.ToString().Split(' ').Count(e => e.EndsWith(":saved", StringComparison.Ordinal)));
        Assert.Equal(1, Records("table=book").GetProperty("count").GetInt32());
    }

    [Fact]
    public void A_failed_find_fires_the_default_list_once_and_writes_nothing()
    {
        // Only the find address is unreachable; the write address still works, so a count of zero
        // shows that the write was held back after the failed find.
        var save = Add<ConnectSaveController>("Save", s => { s.MainValue = "m"; s.urlFindStr = "http://127.0.0.1:1/find"; });
        save.saveMain();
        _host.Settle();
        Assert.Equal("Save:default", _log.ToString());
        Assert.Equal(0, Records("table=book").GetProperty("count").GetInt32());
    }

    [Fact]
    public void One_player_identifier_is_made_on_the_first_start_and_kept()
    {
        // The game so far holds only the recorder, so no identifier has been stored yet; adding
        // the first record component creates it, and the second reuses it.
        Assert.False(_host.Engine.Prefs.HasKey("UID"));
        var first = Add<ConnectFindController>("A", _ => { });
        var second = Add<ConnectSaveController>("B", _ => { });
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.UID);
        Assert.Equal(first.UID, second.UID);
        Assert.Equal(first.UID, _host.Engine.Prefs.GetString("UID"));
    }
}
