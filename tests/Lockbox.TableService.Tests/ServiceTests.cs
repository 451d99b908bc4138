/*
 * Exercises the table service over real HTTP, from a server started inside the test process on a
 * free port. Most tests call Open, which has Stores.Start build a server over a new temporary
 * folder and pairs it with a client that carries the access header; Get then turns a response into
 * a status and a JSON body to assert on. Theories with a store argument run on SQLite and, when a
 * connection string is set, on PostgreSQL too. The restart test starts its servers itself, because
 * it needs two of them over one database file.
 */
using System.Net;
using System.Text.Json;

namespace Lockbox.TableService.Tests;

// The PostgreSQL rows share one database, so the tests of this class run one after another.
[Collection("service")]
public sealed class ServiceTests
{
    /// <summary>
    /// The caller owns the returned server and must dispose it, which the tests do with await
    /// using. For "postgresql" the start drops the shared tables first, so calling this twice in
    /// one test would wipe what the first server stored.
    /// </summary>
    internal static async Task<(TableServer Server, HttpClient Http)> Open(string store, Limits? limits = null, ClientRateLimit? rate = null,
                                                                                    string[]? proxies = null)
    {
        var server = await Stores.Start(store, limits, rate, proxies);
        var http = new HttpClient { BaseAddress = server.BaseAddress };
        http.DefaultRequestHeaders.Add("vostrela", Stores.Access);
        return (server, http);
    }

    /// <summary>
    /// Does not check the status, so tests can assert on refusals as well. A body that is not JSON
    /// makes Parse throw, so each call also checks that errors are answered in JSON.
    /// </summary>
    internal static async Task<(HttpStatusCode Status, JsonElement Body)> Get(HttpClient http, string path)
    {
        using var response = await http.GetAsync(path);
        var text = await response.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        // The clone is needed because the document is disposed on return, and its elements can't
        // be read after that.
        return (response.StatusCode, doc.RootElement.Clone());
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_written_record_is_found_by_every_pair_and_updated_by_its_ID(string store)
    {
        var (server, http) = await Open(store);
        await using var _ = server;
        // Each key goes with the value after it. The third key is time=1, since only the first
        // equals sign splits a query parameter, and a%26b must arrive as a&b rather than start a
        // new parameter.
        var (status, added) = await Get(http, "/write?table=book&key=UID&value=u1&key=name&value=%E5%BC%A0&key=time=1&value=a%26b");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(added.GetProperty("created").GetBoolean());
        var id = added.GetProperty("ID").GetString();
        Assert.Equal("张", added.GetProperty("record").GetProperty("name").GetString());
        Assert.Equal("a&b", added.GetProperty("record").GetProperty("time=1").GetString());

        // Two near misses: u2 shares the name within the same table, and the other table holds the
        // same pairs as u1. The search by both pairs must return 1 record, the one by name alone
        // 2.
        await Get(http, "/write?table=book&key=UID&value=u2&key=name&value=%E5%BC%A0");
        await Get(http, "/write?table=other&key=UID&value=u1&key=name&value=%E5%BC%A0");

        var (_, found) = await Get(http, "/find?table=book&key=UID&value=u1&key=name&value=%E5%BC%A0");
        Assert.Equal(id, found.GetProperty("ID").GetString());
        Assert.Equal(1, found.GetProperty("count").GetInt32());
        var (_, both) = await Get(http, "/find?table=book&key=name&value=%E5%BC%A0");
        Assert.Equal(2, both.GetProperty("count").GetInt32());
        var (_, none) = await Get(http, "/find?table=book&key=UID&value=nobody");
        Assert.Equal("", none.GetProperty("ID").GetString());
        Assert.Equal(0, none.GetProperty("records").GetArrayLength());

        // The ID pair picks the record to change and is not an ordinary field. Only best is sent
        // as new, so name still being there shows that an update merges fields instead of
        // replacing the record.
        var (_, updated) = await Get(http, $"/write?table=book&key=UID&value=u1&key=best&value=42&key=ID&value={id}");
        Assert.False(updated.GetProperty("created").GetBoolean());
        Assert.Equal(id, updated.GetProperty("ID").GetString());
        Assert.Equal("42", updated.GetProperty("record").GetProperty("best").GetString());
        Assert.Equal("张", updated.GetProperty("record").GetProperty("name").GetString());
        // A count of 1 shows that the update did not add a second record for u1.
        var (_, again) = await Get(http, "/find?table=book&key=UID&value=u1");
        Assert.Equal(1, again.GetProperty("count").GetInt32());
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Names_and_values_are_data_never_SQL(string store)
    {
        var (server, http) = await Open(store);
        await using var _ = server;
        // The quote would end a string literal if the text were pasted into a statement. It serves
        // as table name, key and value at once, so all three places are tested.
        const string hostile = "x' OR '1'='1; DROP TABLE records; --";
        var e = Uri.EscapeDataString(hostile);
        var (status, written) = await Get(http, $"/write?table={e}&key={e}&value={e}");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(hostile, written.GetProperty("record").GetProperty(hostile).GetString());
        var (_, found) = await Get(http, $"/find?table={e}&key={e}&value={e}");
        Assert.Equal(1, found.GetProperty("count").GetInt32());
        // The only record lives in the table with the hostile name, so a hit here would mean the
        // table condition had been bypassed.
        var (_, elsewhere) = await Get(http, $"/find?table=book&key={e}&value={e}");
        Assert.Equal(0, elsewhere.GetProperty("count").GetInt32());
    }

    /// <summary>
    /// LONG, HUGE and PAIRS are placeholders that the test body expands, as attribute arguments
    /// must be constants. The second argument is only a fragment of the expected message.
    /// </summary>
    [Theory]
    [InlineData("/find", "give one table name")]
    [InlineData("/find?table=", "give one table name")]
    [InlineData("/find?table=a&table=b", "give one table name")]
    [InlineData("/find?table=t&key=a", "keys but")]
    [InlineData("/find?table=t&key=&value=1", "a key is empty")]
    [InlineData("/write?table=t&key=a&value=1&key=a&value=2", "given twice")]
    [InlineData("/write?table=t&key=ID&value=abc", "the ID must be a record number")]
    [InlineData("/find?table=t&rows=0", "rows must be")]
    [InlineData("/find?table=t&rows=101", "rows must be")]
    [InlineData("/find?table=LONG", "table name is longer")]
    [InlineData("/find?table=t&key=LONG&value=1", "a key is longer")]
    [InlineData("/find?table=t&key=k&value=HUGE", "is longer than 4096")]
    [InlineData("/find?table=t&PAIRS", "more than 32")]
    public async Task Requests_beyond_the_limits_get_400_with_a_JSON_error(string path, string error)
    {
        var (server, http) = await Open("sqlite");
        await using var _ = server;
        // HUGE becomes 4097 characters and PAIRS 33 pairs, each one over the limit named in its
        // message. The leading ampersand is trimmed because the path already has one before PAIRS.
        path = path.Replace("LONG", new string('n', 65)).Replace("HUGE", new string('v', 4097))
                   .Replace("PAIRS", string.Concat(Enumerable.Range(0, 33).Select(i => $"&key=k{i}&value=v")).TrimStart('&'));
        var (status, body) = await Get(http, path);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(error, body.GetProperty("error").GetString());
    }

    /// <summary>
    /// Null sends no header at all, unlike the empty string. The last two values differ from
    /// Stores.Access in one letter and in case only, so the comparison has to be exact.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("t3st,Kez")]
    [InlineData("T3ST,KEY")]
    public async Task A_wrong_or_missing_access_header_gets_401_and_no_data(string? access)
    {
        var (server, http) = await Open("sqlite");
        await using var _ = server;
        // Stores a key called secret, so that the check for leaked data below has something to
        // find.
        await Get(http, "/write?table=t&key=secret&value=1");
        using var stranger = new HttpClient { BaseAddress = server.BaseAddress };
        if (access is not null) stranger.DefaultRequestHeaders.TryAddWithoutValidation("vostrela", access);
        foreach (var path in new[] { "/find?table=t", "/write?table=t&key=a&value=1", "/docs/riddle", "/health" })
        {
            using var response = await stranger.GetAsync(path);
            var text = await response.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.DoesNotContain("secret", text);
        }
        // Still 1 record: the stranger's write was refused before it stored anything.
        var (_, found) = await Get(http, "/find?table=t");
        Assert.Equal(1, found.GetProperty("count").GetInt32());
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task An_update_of_a_record_that_is_not_in_the_table_is_404(string store)
    {
        var (server, http) = await Open(store);
        await using var _ = server;
        // The ID is real but belongs to table a, so using it through table b must fail just like
        // 999999, which matches no record.
        var (_, added) = await Get(http, "/write?table=a&key=k&value=1");
        var (status, body) = await Get(http, $"/write?table=b&key=k&value=2&key=ID&value={added.GetProperty("ID").GetString()}");
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Contains("no record", body.GetProperty("error").GetString());
        var (missing, _) = await Get(http, "/write?table=a&key=k&value=2&key=ID&value=999999");
        Assert.Equal(HttpStatusCode.NotFound, missing);
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_hundred_writers_racing_on_one_record_lose_nothing(string store)
    {
        // The record ends up with UID and w0 to w99, 101 fields in all, so the limit is set to 128
        // to leave room for them.
        var (server, http) = await Open(store, new Limits { MaxFieldsPerRecord = 128 });
        await using var _ = server;
        var (_, added) = await Get(http, "/write?table=race&key=UID&value=u");
        var id = added.GetProperty("ID").GetString();
        // The query is lazy; WhenAll enumerates it and so starts all the requests before any is
        // awaited. Each writer sets its own field, so a write that saved back a stale copy of the
        // record would show up as a missing field.
        var writers = Enumerable.Range(0, 100).Select(i => Get(http, $"/write?table=race&key=w{i}&value={i}&key=ID&value={id}"));
        var answers = await Task.WhenAll(writers);
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        var (_, found) = await Get(http, "/find?table=race");
        Assert.Equal(1, found.GetProperty("count").GetInt32());
        var record = found.GetProperty("records")[0];
        for (int i = 0; i < 100; i++) Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), record.GetProperty($"w{i}").GetString());
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Documents_and_health_are_served(string store)
    {
        var (server, http) = await Open(store);
        await using var _ = server;
        // The stored file ends in a comment, which Get's strict parser would reject, so the
        // service has to read past it and answer with plain JSON.
        var (status, riddle) = await Get(http, "/docs/riddle");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("谜", riddle.GetProperty("data").GetProperty("text").GetString());
        // In turn: a file that exists but does not parse, one that does not exist, an encoded
        // slash that would lead out of the folder, and a name that wrongly includes the extension.
        foreach (var name in new[] { "broken", "missing", "..%2Fproject", "riddle.json" })
        {
            var (code, body) = await Get(http, "/docs/" + name);
            Assert.Equal(HttpStatusCode.NotFound, code);
            Assert.True(body.TryGetProperty("error", out var _));
        }
        var (healthy, health) = await Get(http, "/health");
        Assert.Equal(HttpStatusCode.OK, healthy);
        Assert.Equal(store, health.GetProperty("store").GetString());
    }

    [Fact]
    public async Task Records_outlive_a_restart_and_the_log_never_holds_the_access_value_or_the_query()
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-restart-");
        var lines = new List<string>();
        // Builds new options on each call, but with the same database file, which is what lets the
        // second server see the first one's records.
        ServiceOptions Options() => new() { Port = 0, SqliteFile = Path.Combine(dir.FullName, "t.db"), AccessValue = Stores.Access };
        // The block disposes the first server before the second opens the file. Log lines can come
        // from request threads, hence the lock around the list.
        await using (var first = await TableServer.Start(Options(), l => { lock (lines) lines.Add(l); }))
        {
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            http.DefaultRequestHeaders.Add("vostrela", Stores.Access);
            (await http.GetAsync("/write?table=t&key=player&value=private-uid")).EnsureSuccessStatusCode();
        }
        await using var second = await TableServer.Start(Options());
        using var again = new HttpClient { BaseAddress = second.BaseAddress };
        again.DefaultRequestHeaders.Add("vostrela", Stores.Access);
        var (_, found) = await Get(again, "/find?table=t&key=player&value=private-uid");
        Assert.Equal(1, found.GetProperty("count").GetInt32());
        // Only the first server writes to this list. Its request line must show method, path and
        // status, but not the query, where private-uid was sent.
        Assert.Contains(lines, l => l.StartsWith("GET /write 200", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Stores.Access) || l.Contains("private-uid"));
        Assert.Contains("table service stopped", lines);
    }
}
