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
// on PostgreSQL when $LOCKBOX_TEST_POSTGRES names one: tools/with-postgres.sh starts a throwaway cluster), each beside
// a constant endpoint measured in the same run; one and two service processes over one PostgreSQL; 100 writers racing
// on one record; and the game's frames while 100 requests are under way. The machine may be shared: read the figures
// against the load average printed with them, and as ratios to the constant endpoint.
//   dotnet run -c Release --project bench/Lockbox.ServiceBench [-- --seconds 5]
const string Access = "b3nch,Ky";
double seconds = args.Length == 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
int failures = 0;
Console.WriteLine($"load average at the start: {File.ReadAllText("/proc/loadavg").Trim()} ({Environment.ProcessorCount} cores)");

await Store("sqlite", null);
if (Environment.GetEnvironmentVariable("LOCKBOX_TEST_POSTGRES") is { Length: > 0 } pg)
{
    await using (var source = Npgsql.NpgsqlDataSource.Create(pg))
    await using (var drop = source.CreateCommand("DROP TABLE IF EXISTS fields; DROP TABLE IF EXISTS records;"))
        await drop.ExecuteNonQueryAsync();
    await Store("postgresql", pg);
    await Processes(pg);
}
else Console.WriteLine("postgresql: skipped (no $LOCKBOX_TEST_POSTGRES; run through tools/with-postgres.sh)");
GameFrames();
Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
return failures == 0 ? 0 : 1;

async Task Store(string kind, string? pg)
{
    var dir = Directory.CreateTempSubdirectory("lockbox-bench-");
    await using var server = await TableServer.Start(new ServiceOptions
    {
        Port = 0, SqliteFile = Path.Combine(dir.FullName, "bench.db"), PostgresConnection = pg, AccessValue = Access, LogRequests = false,
        RateLimit = ClientRateLimit.Off,
        // The race below gives one record a hundred columns.
        Limits = new Limits { MaxFieldsPerRecord = 128 },
    });
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = server.BaseAddress };
    http.DefaultRequestHeaders.Add("vostrela", Access);

    // Players with records to find, among many records of the same table.
    const int players = 5000;
    var seeds = Enumerable.Range(0, players).ToArray();
    await Parallel.ForEachAsync(seeds, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        (await http.GetAsync($"/write?table=scores&key=UID&value=u{i}&key=best&value={i}")).EnsureSuccessStatusCode());

    // The same load on a constant answer that touches no store (a request without the access header gets 401): what
    // the HTTP stack and this load generator cost on this machine now, measured around each store figure.
    using var probe = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = server.BaseAddress };
    await Load(kind, "find", http, i => $"/find?table=scores&key=UID&value=u{(int)((long)i * 7919 % players)}", probe);
    await Load(kind, "write", http, i => $"/write?table=scores&key=UID&value=w{i % 1000}&key=best&value={i}", probe);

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

async Task Load(string kind, string what, HttpClient http, Func<int, string> path, HttpClient probe)
{
    // A second of the same load first, so the figures are of the compiled code with its connections open; then the
    // constant endpoint, the store and the constant endpoint again, so a change of the machine's load shows.
    await Measure(http, path, 1);
    await Measure(probe, _ => "/find?table=scores", 1);
    var (before, beforeSeconds, _) = await Measure(probe, _ => "/find?table=scores", seconds / 2);
    var (all, elapsed, errors) = await Measure(http, path, seconds);
    var (after, afterSeconds, _) = await Measure(probe, _ => "/find?table=scores", seconds / 2);
    var constant = before.Concat(after).Order().ToArray();
    double rate = all.Length / elapsed, constantRate = constant.Length / (beforeSeconds + afterSeconds);
    double p50 = all[all.Length / 2], p99 = P99(all), c99 = P99(constant);
    bool good = rate >= 5000 && errors == 0 && (what != "write" || p99 <= 1.5 * c99);
    if (!good) failures++;
    Console.WriteLine($"{kind} {what}: 64 clients, {all.Length} requests in {elapsed:0.0} s: {rate:0} req/s, p50 {p50:0.00} ms, p99 {p99:0.00} ms, {errors} errors; " +
                      $"constant endpoint {constantRate:0} req/s, p50 {constant[constant.Length / 2]:0.00} ms, p99 {c99:0.00} ms; p99 ratio {p99 / c99:0.00} " +
                      $"(target >= 5000 req/s{(what == "write" ? ", p99 ratio <= 1.5" : "")}) {(good ? "OK" : "FAIL")}");
}

static double P99(double[] sorted) => sorted[(int)(sorted.Length * 0.99)];

// One and then two service processes over the same PostgreSQL database, with the same 64 clients spread over them:
// what a second machine adds (here both share this machine's cores with the load generator and the database).
async Task Processes(string pg)
{
    var content = Directory.CreateTempSubdirectory("lockbox-bench-content-").FullName;
    File.WriteAllText(Path.Combine(content, "project.json"), $$"""{ "online": { "accessValue": "{{Access}}" } }""");
    var service = Path.Combine(AppContext.BaseDirectory, "Lockbox.TableService.dll");
    var started = new List<(Process Process, HttpClient Http)>();
    async Task<HttpClient> StartOne()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { service, "--content", content, "--port", "0", "--postgres", pg, "--quiet", "--TableService:RateLimit:RequestsPerSecond=0" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) is not null && !line.Contains("table service on ")) { }
        _ = process.StandardOutput.ReadToEndAsync();
        var address = line?.Split("table service on ")[1].Split(' ')[0] ?? throw new InvalidOperationException("the service process did not start");
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = new Uri(address) };
        http.DefaultRequestHeaders.Add("vostrela", Access);
        started.Add((process, http));
        return http;
    }
    try
    {
        var one = await StartOne();
        string Mixed(int i) => i % 2 == 0 ? $"/find?table=scores&key=UID&value=u{(int)((long)i * 7919 % 5000)}" : $"/write?table=pair&key=UID&value=w{i % 1000}&key=best&value={i}";
        await Measure(one, Mixed, 1);
        var (single, singleSeconds, singleErrors) = await Measure(one, Mixed, seconds);
        var two = await StartOne();
        await Measure(two, Mixed, 1);
        var (pair, pairSeconds, pairErrors) = await Measure(one, Mixed, seconds, two);
        double singleRate = single.Length / singleSeconds, pairRate = pair.Length / pairSeconds;
        Console.WriteLine($"postgresql processes (finds and writes, 64 clients): one {singleRate:0} req/s (p99 {P99(single):0.00} ms), " +
                          $"two {pairRate:0} req/s (p99 {P99(pair):0.00} ms); pair / one {pairRate / singleRate:0.00}, {singleErrors + pairErrors} errors");
        if (singleErrors + pairErrors > 0) failures++;
    }
    finally
    {
        foreach (var (process, http) in started)
        {
            http.Dispose();
            process.Kill();
            process.WaitForExit();
        }
    }
}

async Task<(double[] Latencies, double Seconds, int Errors)> Measure(HttpClient http, Func<int, string> path, double forSeconds, HttpClient? second = null)
{
    const int clients = 64;
    var latencies = new List<double>[clients];
    var clock = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(forSeconds);
    int counter = 0, errors = 0;
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        var mine = latencies[c] = new List<double>(50_000);
        var client = second is not null && c % 2 == 1 ? second : http;
        while (clock.Elapsed < until)
        {
            int i = Interlocked.Increment(ref counter);
            long start = Stopwatch.GetTimestamp();
            using var response = await client.GetAsync(path(i), HttpCompletionOption.ResponseContentRead);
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
