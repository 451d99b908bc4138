/*
 * Tests the bounds on records and answers, and what must hold when a write is refused, the
 * database disappears or clients race. Most tests run against each store offered, so that both
 * give the same status and message. Refusals are checked in two steps: first the error answer,
 * then a find showing that the stored data did not change. The vanished-file test starts its
 * server directly, because it needs to know the file's folder and collect the log.
 */
using System.Net;
using System.Text.Json;
using static Lockbox.TableService.Tests.ServiceTests;

namespace Lockbox.TableService.Tests;

[Collection("service")]
public sealed class RecordLimitTests
{
    /// <summary>
    /// Small enough to pass with a handful of requests: four fields and 600 bytes a record, 2000
    /// bytes an answer.
    /// </summary>
    private static readonly Limits Small = new() { MaxFieldsPerRecord = 4, MaxRecordBytes = 600, MaxAnswerBytes = 2000 };

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_record_cannot_outgrow_its_fields_or_bytes_and_a_refused_write_changes_nothing(string store)
    {
        var (server, http) = await Open(store, Small);
        await using var _ = server;
        var (_, added) = await Get(http, "/write?table=t&key=a&value=1&key=b&value=2");
        var id = added.GetProperty("ID").GetString();
        string big = new('x', 300);
        // In turn: two stored fields plus three new ones make five; two values of 300 reach 600
        // before names and stored fields are added, though the count is only four; a new record
        // arrives with five; and 201 characters of three UTF-8 bytes each make 603, so bytes are
        // counted and not characters.
        foreach (var (path, error) in new[]
        {
            ($"/write?table=t&key=c&value=3&key=d&value=4&key=e&value=5&key=ID&value={id}", "at most 4 keys"),
            ($"/write?table=t&key=c&value={big}&key=d&value={big}&key=ID&value={id}", "at most 600 bytes"),
            ("/write?table=t&key=a&value=1&key=b&value=2&key=c&value=3&key=d&value=4&key=e&value=5", "at most 4 keys"),
            ($"/write?table=t&key=a&value={new string('张', 201)}", "at most 600 bytes"),
        })
        {
            using var response = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            Assert.Contains(error, body.RootElement.GetProperty("error").GetString());
        }
        // Replacing a value in place stays within the count.
        var (ok, updated) = await Get(http, $"/write?table=t&key=a&value=9&key=c&value=3&key=d&value=4&key=ID&value={id}");
        Assert.Equal(HttpStatusCode.OK, ok);
        // The ID is left out of the count: a, b, c and d fill the four places.
        Assert.Equal(4, updated.GetProperty("record").EnumerateObject().Count(p => p.Name != "ID"));
        var (_, found) = await Get(http, "/find?table=t");
        // Still one record, so the two refused creates added none, and the missing e below shows
        // that the refused update was not applied in part.
        Assert.Equal(1, found.GetProperty("count").GetInt32());
        Assert.Equal("9", found.GetProperty("records")[0].GetProperty("a").GetString());
        Assert.False(found.GetProperty("records")[0].TryGetProperty("e", out var _));
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_find_whose_answer_would_pass_the_bound_is_refused_and_fewer_rows_are_answered(string store)
    {
        var (server, http) = await Open(store, Small);
        await using var _ = server;
        // Ten rows with a 300-character value each exceed 3000 bytes, past the bound of 2000,
        // while three rows carry about 900 plus names and IDs and fit.
        for (int i = 0; i < 10; i++) await Get(http, $"/write?table=t&key=k&value=same&key=v&value={new string('v', 300)}");
        var (status, body) = await Get(http, "/find?table=t&key=k&value=same");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("ask for fewer rows", body.GetProperty("error").GetString());
        var (fewer, answer) = await Get(http, "/find?table=t&key=k&value=same&rows=3");
        Assert.Equal(HttpStatusCode.OK, fewer);
        Assert.Equal(3, answer.GetProperty("count").GetInt32());
        // The ID at the top level of an answer is that of its first record.
        Assert.Equal(answer.GetProperty("records")[0].GetProperty("ID").GetString(), answer.GetProperty("ID").GetString());
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task A_NUL_in_a_name_key_or_value_is_refused_alike_on_both_stores(string store)
    {
        var (server, http) = await Open(store);
        await using var _ = server;
        // %00 decodes to a NUL, placed in turn in the table name, a key, a written value and a
        // searched value.
        foreach (var path in new[] { "/write?table=a%00b&key=k&value=v", "/write?table=t&key=k%00&value=v", "/write?table=t&key=k&value=v%00w", "/find?table=t&key=k&value=%00" })
        {
            var (status, body) = await Get(http, path);
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Contains("NUL", body.GetProperty("error").GetString());
        }
        var (_, found) = await Get(http, "/find?table=t");
        // None of the refused writes left a record in table t.
        Assert.Equal(0, found.GetProperty("count").GetInt32());
    }

    [Fact]
    public async Task A_database_file_removed_under_the_running_service_fails_writes_and_readiness_loudly()
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-vanish-");
        var file = Path.Combine(dir.FullName, "t.db");
        var lines = new List<string>();
        // Port 0 lets the system pick a free port, which is read back from BaseAddress. The log
        // callback may run on server threads, so the list is locked for both adding and reading.
        await using var server = await TableServer.Start(new ServiceOptions { Port = 0, SqliteFile = file, AccessValue = Stores.Access },
                                                         l => { lock (lines) lines.Add(l); });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        http.DefaultRequestHeaders.Add("vostrela", Stores.Access);
        Assert.Equal(HttpStatusCode.OK, (await Get(http, "/write?table=t&key=k&value=1")).Status);
        // Readiness must be good beforehand, or the failure below would not show that it noticed
        // the removal.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(TableServer.ReadyPath)).StatusCode);

        // Deletes everything in the folder, including files SQLite may keep beside the database.
        // On Unix a process can go on writing to a deleted file it holds open, so the loss has to
        // be detected and does not show by itself.
        foreach (var f in Directory.GetFiles(dir.FullName)) File.Delete(f);
        var (status, body) = await Get(http, "/write?table=t&key=k&value=2");
        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.True(body.TryGetProperty("error", out var _));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(TableServer.ReadyPath)).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Get(http, "/health")).Status);
        lock (lines) Assert.Contains(lines, l => l.Contains("was removed while the service ran"));
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Racing_sign_ins_through_a_unique_write_make_one_record_per_player(string store)
    {
        var (server, http) = await Open(store);
        await using var _ = server;
        // The guest book's pattern: find the player's entry, then write with the ID found, or through /write/by when
        // none was found yet; 32 clients at once for each of two players.
        async Task<HttpStatusCode> SignIn(string uid)
        {
            var (_, found) = await Get(http, $"/find?table=guestbook&key=UID&value={uid}&key=sign&value=x");
            var id = found.GetProperty("ID").GetString();
            // When the find gave no ID, the interpolated value is empty and the unique keys UID
            // and sign decide which record is written. Two clients that both found nothing
            // therefore end on the same record.
            var (status, _) = await Get(http, $"/write/by/UID/sign?table=guestbook&key=UID&value={uid}&key=sign&value=x&key=room&value=r&key=ID&value={id}");
            return status;
        }
        // Even numbers sign in as u1 and odd ones as u2, 32 each, all started together.
        var all = await Task.WhenAll(Enumerable.Range(0, 64).Select(i => SignIn(i % 2 == 0 ? "u1" : "u2")));
        Assert.All(all, s => Assert.Equal(HttpStatusCode.OK, s));
        foreach (var uid in new[] { "u1", "u2" })
        {
            var (_, found) = await Get(http, $"/find?table=guestbook&key=UID&value={uid}");
            Assert.Equal(1, found.GetProperty("count").GetInt32());
        }
        // Without the unique path the same race may add more than one, which is why the scene uses it.
        foreach (var (path, error) in new[] { ("/write/by/UID?table=g&key=sign&value=x", "not among"), ("/write/by/UID//sign?table=g&key=UID&value=x&key=sign&value=y", "/write/by/KEY") })
        {
            // The first path names UID as unique without writing a UID; the second has an empty
            // segment between its keys.
            var (status, body) = await Get(http, path);
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Contains(error, body.GetProperty("error").GetString());
        }
    }
}
