/*
 * Runs the service as a separate process to check what survives when it is stopped, killed or
 * doubled. Both tests follow one pattern: send many writes at once, remember those the service
 * acknowledged, end the process midway, start it again and read each remembered record back. The
 * Write helper makes this work by returning an ID only for an acknowledged write. One test ends a
 * single process with a termination signal, the other kills two that share a PostgreSQL database.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;

namespace Lockbox.TableService.Tests;

/// <summary>The service as its own program: stopped by signals, and several processes sharing one PostgreSQL database.</summary>
[Collection("service")]
public sealed class ProcessTests
{
    /// <summary>
    /// Raised far above what the tests send, so that a refusal cannot pass for a lost write. The
    /// race below, for example, puts 200 columns plus UID into one record.
    /// </summary>
    private static readonly string[] Unlimited =
    [
        "--TableService:RateLimit:RequestsPerSecond=0", "--TableService:Limits:MaxFieldsPerRecord=100000",
        "--TableService:Limits:MaxRecordBytes=100000000", "--TableService:Limits:MaxAnswerBytes=100000000",
    ];

    /// <summary>
    /// Null means the write was not acknowledged: an error status, a broken connection or a
    /// timeout. It does not mean nothing was stored, since the process may end between storing and
    /// answering.
    /// </summary>
    private static async Task<string?> Write(HttpClient http, string path)
    {
        try
        {
            using var response = await http.GetAsync(path);
            if (!response.IsSuccessStatusCode) return null;
            return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("ID").GetString();
        }
        catch (HttpRequestException) { return null; }
        catch (TaskCanceledException) { return null; }
    }

    [Fact]
    public async Task SIGTERM_finishes_the_writes_under_way_exits_0_and_logs_neither_the_access_value_nor_the_query()
    {
        var content = ServiceProcess.Content();
        var db = Path.Combine(content, "data", "tables.db");
        var acknowledged = new ConcurrentBag<string>();
        int exit;
        string[] lines;
        await using (var service = await ServiceProcess.Start(content, ["--db", db, "--json-log", .. Unlimited]))
        {
            using var http = service.Client();
            // ToList starts all 400 writes at once. Left lazy, none would start before WhenAll,
            // and the loop waiting for 50 acknowledgements would never end.
            var writers = Enumerable.Range(0, 400).Select(async i =>
            {
                if (await Write(http, $"/write?table=t&key=player&value=private-{i}") is { } id) acknowledged.Add($"{id}:{i}");
            }).ToList();
            while (acknowledged.Count < 50) await Task.Delay(5);
            // At least 50 writes are answered by now and others may still be under way. Those that
            // can no longer connect give null and are not remembered.
            exit = await service.Terminate();
            await Task.WhenAll(writers);
            // Copied while the service object is still open, because the block's end disposes it.
            lines = service.Lines.ToArray();
        }
        Assert.Equal(0, exit);
        Assert.NotEmpty(acknowledged);
        // Only lines that open with a brace are held to be JSON; Parse throws on a malformed one
        // and so fails the test.
        Assert.All(lines.Where(l => l.StartsWith('{')), l => JsonDocument.Parse(l).Dispose());
        // Shows that requests are logged at all, without which the next check would prove nothing.
        Assert.Contains(lines, l => l.Contains("\"Timestamp\"") && l.Contains("GET /write 200"));
        Assert.DoesNotContain(lines, l => l.Contains(Stores.Access) || l.Contains("private-"));

        // Restarted with the database and the address from the environment, as a unit file or container gives them.
        await using var again = await ServiceProcess.Start(content,
            new Dictionary<string, string>(StringComparer.Ordinal) { ["TableService__Database"] = db, ["ASPNETCORE_URLS"] = "http://127.0.0.1:0" }, Unlimited);
        // Without --json-log: one plain line each, a UTC timestamp and the level first.
        Assert.Contains(again.Lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z info: Lockbox\.TableService\[0\] table service on "));
        using var check = again.Client();
        foreach (var entry in acknowledged)
        {
            // Entries have the form id:i, so 17:3 would mean that record 17 must hold private-3.
            var (id, i) = (entry.Split(':')[0], entry.Split(':')[1]);
            var one = JsonDocument.Parse(await check.GetStringAsync($"/find?table=t&key=ID&value={id}")).RootElement;
            Assert.Equal($"private-{i}", one.GetProperty("records")[0].GetProperty("player").GetString());
        }
    }

    [Theory, PostgresData]
    public async Task Two_processes_over_one_PostgreSQL_lose_nothing_and_never_share_an_ID_across_kills_and_restarts(string store)
    {
        Assert.Equal("postgresql", store);
        var pg = Stores.Postgres!;
        // The counts further down hold only if no records from an earlier run remain.
        await Stores.Reset(pg);
        var content = ServiceProcess.Content();
        string[] args = ["--postgres", pg, "--quiet", .. Unlimited];
        var services = new[] { await ServiceProcess.Start(content, args), await ServiceProcess.Start(content, args) };
        try
        {
            var clients = services.Select(s => s.Client()).ToArray();
            // Even numbers go to the first process and odd ones to the second, so On(i + 1) is
            // always the other one. It reads the clients variable at each call and therefore
            // follows the reassignment after the restart.
            HttpClient On(int i) => clients[i % clients.Length];

            // One record updated by writers on both processes, each with a column of its own.
            var shared = await Write(clients[0], "/write?table=race&key=UID&value=shared");
            var updates = Enumerable.Range(0, 200).Select(i => Write(On(i), $"/write?table=race&key=c{i}&value={i}&key=ID&value={shared}"));
            // Creates on both, each found at once on the other process.
            var creates = Enumerable.Range(0, 200).Select(async i =>
            {
                var id = await Write(On(i), $"/write?table=made&key=n&value={i}");
                var seen = JsonDocument.Parse(await On(i + 1).GetStringAsync($"/find?table=made&key=n&value={i}")).RootElement;
                return (id, i, seenId: seen.GetProperty("ID").GetString());
            });
            // Sign-ins racing through the unique write on both processes.
            var signIns = Enumerable.Range(0, 32).Select(i => Write(On(i), "/write/by/UID/sign?table=guestbook&key=UID&value=u&key=sign&value=x"));
            // The three sequences are lazy, so each group starts only when its WhenAll enumerates
            // it, after the group before has finished. Enumerating one again would send its
            // requests again.
            var u = await Task.WhenAll(updates);
            var c = await Task.WhenAll(creates);
            var s = await Task.WhenAll(signIns);
            // A failed write gives null, which differs from the shared ID and fails here as well.
            Assert.All(u, id => Assert.Equal(shared, id));
            Assert.All(c, r => Assert.Equal(r.id, r.seenId));
            Assert.Equal(200, c.Select(r => r.id).Distinct().Count());
            // All 32 sign-ins must get the same ID, whichever process served them.
            Assert.Single(s.Distinct());

            // A burst of creates on both, and both killed in the middle of it.
            var acknowledged = new ConcurrentDictionary<string, int>();
            var duplicate = 0;
            var burst = Enumerable.Range(0, 2000).Select(async i =>
            {
                // TryAdd fails when an ID was already handed out. Continuations may run on several
                // threads, hence the concurrent dictionary and the interlocked count.
                if (await Write(On(i), $"/write?table=burst&key=n&value={i}") is { } id && !acknowledged.TryAdd(id, i)) Interlocked.Increment(ref duplicate);
            }).ToList();
            while (acknowledged.Count < 300) await Task.Delay(2);
            // With 300 of 2000 acknowledged, both processes die without a chance to finish; the
            // writes cut off return null.
            foreach (var service in services) service.Kill();
            await Task.WhenAll(burst);
            Assert.Equal(0, duplicate);
            foreach (var client in clients) client.Dispose();

            services = [await ServiceProcess.Start(content, args), await ServiceProcess.Start(content, args)];
            clients = services.Select(p => p.Client()).ToArray();
            var record = JsonDocument.Parse(await clients[1].GetStringAsync("/find?table=race")).RootElement;
            Assert.Equal(1, record.GetProperty("count").GetInt32());
            // Each of c0 to c199 came from its own write, so a missing column would mean one
            // process overwrote the other's update.
            for (int i = 0; i < 200; i++) Assert.Equal($"{i}", record.GetProperty("records")[0].GetProperty($"c{i}").GetString());
            Assert.Equal(1, JsonDocument.Parse(await clients[0].GetStringAsync("/find?table=guestbook&key=UID&value=u")).RootElement.GetProperty("count").GetInt32());
            // Only acknowledged writes are owed; one cut off by the kill may or may not be there.
            foreach (var (id, i) in acknowledged)
            {
                var one = JsonDocument.Parse(await On(i).GetStringAsync($"/find?table=burst&key=ID&value={id}")).RootElement;
                Assert.Equal($"{i}", one.GetProperty("records")[0].GetProperty("n").GetString());
            }
            // After the restart new IDs go on past every earlier one.
            var next = long.Parse((await Write(clients[0], "/write?table=burst&key=n&value=after"))!, System.Globalization.CultureInfo.InvariantCulture);
            // IDs are compared as numbers, since as text "10" would sort before "9".
            Assert.True(acknowledged.Keys.All(id => long.Parse(id, System.Globalization.CultureInfo.InvariantCulture) < next));
            foreach (var client in clients) client.Dispose();
        }
        finally
        {
            foreach (var service in services) await service.DisposeAsync();
        }
    }
}
