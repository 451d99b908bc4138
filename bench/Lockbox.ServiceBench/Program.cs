using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Lockbox.Game.Online;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Web;
using Lockbox.TableService;

// Load on the table service over loopback, bounded in time: find and write with 64 concurrent clients on SQLite (and
// on PostgreSQL when $LOCKBOX_TEST_POSTGRES names one: tools/with-postgres.sh starts a throwaway cluster), 100
// writers racing on one record, and the game's frames while 100 requests are under way.
//   dotnet run -c Release --project bench/Lockbox.ServiceBench [-- --seconds 5]
const string Access = "b3nch,Ky";
double seconds = args.Length == 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
int failures = 0;

await Store("sqlite", null);
if (Environment.GetEnvironmentVariable("LOCKBOX_TEST_POSTGRES") is { Length: > 0 } pg)
{
    await using (var source = Npgsql.NpgsqlDataSource.Create(pg))
    await using (var drop = source.CreateCommand("DROP TABLE IF EXISTS fields; DROP TABLE IF EXISTS records;"))
        await drop.ExecuteNonQueryAsync();
    await Store("postgresql", pg);
}
else Console.WriteLine("postgresql: skipped (no $LOCKBOX_TEST_POSTGRES; run through tools/with-postgres.sh)");
GameFrames();
return failures == 0 ? 0 : 1;

async Task Store(string kind, string? pg)
{
    var dir = Directory.CreateTempSubdirectory("lockbox-bench-");
    await using var server = await TableServer.Start(new ServiceOptions
    {
        Port = 0, SqliteFile = Path.Combine(dir.FullName, "bench.db"), PostgresConnection = pg, AccessValue = Access, LogRequests = false,
    });
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = server.BaseAddress };
    http.DefaultRequestHeaders.Add("vostrela", Access);

    // Players with records to find, among many records of the same table.
    const int players = 5000;
    var seeds = Enumerable.Range(0, players).ToArray();
    await Parallel.ForEachAsync(seeds, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        (await http.GetAsync($"/write?table=scores&key=UID&value=u{i}&key=best&value={i}")).EnsureSuccessStatusCode());

    // The same load on an answer that touches no store (a request without the access header gets 401): what the
    // HTTP stack and this load generator cost on this machine now, to read the figures below against.
    if (kind == "sqlite")
    {
        using var stranger = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = server.BaseAddress };
        var (b, bs, _) = await Measure(stranger, i => "/find?table=scores", seconds);
        Console.WriteLine($"baseline (401, no store): {b.Length / bs:0} req/s, p50 {b[b.Length / 2]:0.00} ms, p99 {b[(int)(b.Length * 0.99)]:0.00} ms");
    }
    await Load(kind, "find", http, i => $"/find?table=scores&key=UID&value=u{i * 7919 % players}");
    await Load(kind, "write", http, i => $"/write?table=scores&key=UID&value=w{i % 1000}&key=best&value={i}");

    // 100 writers on one record, each its own column: every column arrives, and there is still one record.
    var added = JsonDocument.Parse(await http.GetStringAsync("/write?table=race&key=UID&value=r")).RootElement.GetProperty("ID").GetString();
    var writes = Enumerable.Range(0, 100).Select(i => http.GetAsync($"/write?table=race&key=c{i}&value={i}&key=ID&value={added}"));
    var answers = await Task.WhenAll(writes);
    var race = JsonDocument.Parse(await http.GetStringAsync("/find?table=race")).RootElement;
    int records = race.GetProperty("count").GetInt32();
    int kept = race.GetProperty("records")[0].EnumerateObject().Count(p => p.Name.StartsWith('c'));
    int ok = answers.Count(a => a.IsSuccessStatusCode);
    bool good = records == 1 && kept == 100 && ok == 100;
    if (!good) failures++;
    Console.WriteLine($"{kind} race: 100 writers on one record: {ok} answered, {records} record(s), {kept}/100 columns kept, {100 - kept} lost {(good ? "OK" : "FAIL")}");
}

async Task Load(string kind, string what, HttpClient http, Func<int, string> path)
{
    // A second of the same load first, so the figures are of the compiled code with its connections open.
    await Measure(http, path, 1);
    var (all, elapsed, errors) = await Measure(http, path, seconds);
    double rate = all.Length / elapsed;
    double p50 = all[all.Length / 2], p99 = all[(int)(all.Length * 0.99)];
    bool good = rate >= 5000 && p99 <= 10 && errors == 0;
    if (!good) failures++;
    Console.WriteLine($"{kind} {what}: 64 clients, {all.Length} requests in {elapsed:0.0} s: {rate:0} req/s, p50 {p50:0.00} ms, p99 {p99:0.00} ms, {errors} errors (target >= 5000 req/s, p99 <= 10 ms) {(good ? "OK" : "FAIL")}");
}

async Task<(double[] Latencies, double Seconds, int Errors)> Measure(HttpClient http, Func<int, string> path, double forSeconds)
{
    const int clients = 64;
    var latencies = new List<double>[clients];
    var clock = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(forSeconds);
    int counter = 0, errors = 0;
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        var mine = latencies[c] = new List<double>(50_000);
        while (clock.Elapsed < until)
        {
            int i = Interlocked.Increment(ref counter);
            long start = Stopwatch.GetTimestamp();
            using var response = await http.GetAsync(path(i), HttpCompletionOption.ResponseContentRead);
            if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
            mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    })));
    return (latencies.SelectMany(l => l).Order().ToArray(), clock.Elapsed.TotalSeconds, errors);
}

// Frames while 100 requests wait on a server that never answers: bytes the game thread allocates per frame.
void GameFrames()
{
    var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start(200);
    var held = new List<Socket>();
    var accepting = Task.Run(async () => { try { while (true) held.Add(await listener.AcceptSocketAsync()); } catch (Exception) { } });
    var host = new HeadlessHost(options: new EngineOptions
    {
        Online = new OnlineSettings { Service = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}", AccessValue = Access, TimeoutSeconds = 60 },
    });
    ConnectTextController text = null!;
    host.Build(e => { text = e.CreateObject("Text").AddComponent<ConnectTextController>(); text.urlStr = "service:/slow"; });
    host.Step();
    for (int i = 0; i < 100; i++) text.connectUrlAndDoEvent();
    host.StepUntil(() => held.Count >= 100, limit: TimeSpan.FromSeconds(10));
    host.Step(120);
    long least = Allocations.Least(() => host.Step(60));
    int underWay = host.Engine.Web.UnderWay;
    bool good = least == 0 && underWay == 100;
    if (!good) failures++;
    Console.WriteLine($"game frames: {underWay} requests under way, {least} bytes allocated on the game thread over 60 frames (target 0) {(good ? "OK" : "FAIL")}");
    host.Engine.Destroy(text.SceneObject);
    host.Step();
    listener.Stop();
    foreach (var s in held) s.Dispose();
}
