/*
 * Answers the service's HTTP calls and owns the web host and the record store behind them. Start
 * prepares the store, loads the documents, maps the routes and listens, and returns a server only
 * once the port is bound. A request passes the access check and error handling in Map's middleware
 * before its endpoint runs; the endpoint reads a TableRequest, calls the store and answers through
 * Json. Stop, which DisposeAsync also uses, shuts the web host down before the store, because
 * running requests still need the store.
 */
using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Lockbox.TableService;

/// <summary>
/// The online table service: finds and writes records of named tables and serves JSON documents, all by GET with an
/// access header. Runs as its own program or embedded in the game on a loopback port.
/// </summary>
public sealed class TableServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ITableStore _store;
    private readonly Action<string> _log;
    /// <summary>
    /// 0 until the first call to Stop, then 1 for good; changed through Interlocked, as Stop and
    /// DisposeAsync may both be called.
    /// </summary>
    private int _stopped;

    private TableServer(WebApplication app, ITableStore store, Action<string> log, Uri address)
    {
        _app = app;
        _store = store;
        _log = log;
        BaseAddress = address;
    }

    /// <summary>Where the service answers, e.g. http://127.0.0.1:5080.</summary>
    public Uri BaseAddress { get; }

    public string StoreKind => _store.Kind;

    /// <summary>Opens the store, reads the documents and starts listening.</summary>
    public static async Task<TableServer> Start(ServiceOptions options, Action<string>? log = null, CancellationToken cancel = default)
    {
        log ??= static _ => { };
        if (string.IsNullOrEmpty(options.AccessValue)) throw new ArgumentException("the service needs an access value");
        // A connection string that is not empty selects PostgreSQL, and SqliteFile is then
        // ignored. The store is created outside the try so that the catch can dispose it.
        ITableStore store = options.PostgresConnection is { Length: > 0 } pg ? SqlTableStore.Postgres(pg) : SqlTableStore.Sqlite(options.SqliteFile);
        try
        {
            // Must finish before the server listens, or a request could reach a store that is not
            // ready.
            await store.Initialise(cancel);
            var documents = Documents.Load(options.DocumentsFolder, log);
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(5));
            builder.WebHost.UseKestrel(k =>
            {
                k.AddServerHeader = false;
                // Room for a few long values; beyond it the web server itself refuses the request (414).
                k.Limits.MaxRequestLineSize = 64 * 1024;
                k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
                // Takes an IP address, not a host name: "localhost" makes Parse throw a
                // FormatException.
                k.Listen(IPAddress.Parse(options.Address), options.Port);
            });
            var app = builder.Build();
            Map(app, options, store, documents, log);
            await app.StartAsync(cancel);
            // With port 0 the real port is known only after StartAsync, so the address is read
            // back from the server instead of being built from the options.
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var address = new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
            log($"table service on {address} over {store.Kind}, {documents.Count} document(s)");
            return new TableServer(app, store, log, address);
        }
        catch
        {
            // The caller gets no server to dispose when the start fails, so the store is closed
            // here before the exception goes on.
            await store.DisposeAsync();
            throw;
        }
    }

    private static void Map(WebApplication app, ServiceOptions options, ITableStore store, Documents documents, Action<string> log)
    {
        var access = new AccessCheck(options.AccessValue);
        var limits = options.Limits;
        // Wraps every route, /health and unknown paths included, so a new endpoint is covered by
        // the access check without code of its own.
        app.Use(async (context, next) =>
        {
            var clock = Stopwatch.StartNew();
            try
            {
                // A missing header arrives as zero values and a repeated one as several; Allows
                // refuses both, as it wants exactly one.
                if (!access.Allows(context.Request.Headers[options.HeaderName]))
                    await Error(context, StatusCodes.Status401Unauthorized, "access denied");
                else
                    await next(context);
            }
            catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
            {
                // A cancellation caused by the client going away is not caught by the filter
                // above: there is nobody to answer, and the request line below is skipped too. A
                // cancellation for another reason counts as an error.
                log($"error on {context.Request.Path}: {e.GetType().Name}: {e.Message}");
                // Status and headers cannot change once the response has started, so a late
                // failure is only logged. The answer carries a fixed text; the exception's own
                // message stays in the log.
                if (!context.Response.HasStarted) await Error(context, StatusCodes.Status500InternalServerError, "the store did not answer");
            }
            // The path only: the query holds player identifiers and values, the headers the access value.
            if (options.LogRequests)
                log($"{context.Request.Method} {context.Request.Path} {context.Response.StatusCode} {clock.Elapsed.TotalMilliseconds:0.0} ms");
        });

        app.MapGet("/health", async context =>
        {
            bool ok = await store.IsHealthy(context.RequestAborted);
            // The status code alone tells a monitor the state; the body gives the same state in
            // words, with the store kind and document count.
            context.Response.StatusCode = ok ? 200 : 503;
            await Json(context, w =>
            {
                w.WriteString("status", ok ? "ok" : "store unavailable");
                w.WriteString("store", store.Kind);
                w.WriteNumber("documents", documents.Count);
            });
        });

        app.MapGet("/find", async context =>
        {
            if (TableRequest.Read(context.Request.Query, limits, out var error) is not { } request)
            {
                await Error(context, StatusCodes.Status400BadRequest, error);
                return;
            }
            // RequestAborted lets the store give up a query whose client has gone.
            var found = await store.Find(request.Table, request.Pairs, request.Id, request.Rows, context.RequestAborted);
            await Json(context, w =>
            {
                // Repeats the ID of the first record, the oldest by the store's contract, so a
                // caller after one record need not read the array. Finding nothing is no error:
                // the status stays 200, with ID "" and count 0.
                w.WriteString("ID", found.Count > 0 ? Id(found[0]) : "");
                w.WriteNumber("count", found.Count);
                w.WriteStartArray("records");
                foreach (var r in found) WriteRecord(w, r);
                w.WriteEndArray();
            });
        });

        app.MapGet("/write", async context =>
        {
            if (TableRequest.Read(context.Request.Query, limits, out var error) is not { } request)
            {
                await Error(context, StatusCodes.Status400BadRequest, error);
                return;
            }
            var written = await store.Write(request.Table, request.Pairs, request.Id, context.RequestAborted);
            // By the store's contract null means that the given ID does not exist in this table,
            // so request.Id has a value for the message.
            if (written is null)
            {
                await Error(context, StatusCodes.Status404NotFound, $"no record {request.Id} in table \"{request.Table}\"");
                return;
            }
            await Json(context, w =>
            {
                w.WriteString("ID", Id(written.Record));
                w.WriteBoolean("created", written.Created);
                w.WritePropertyName("record");
                WriteRecord(w, written.Record);
            });
        });

        app.MapGet("/docs/{name}", async (HttpContext context, string name) =>
        {
            // The name is compared by exact case with those loaded at start, so a file added later
            // is not found until the service restarts.
            if (!documents.TryGet(name, out var json))
            {
                await Error(context, StatusCodes.Status404NotFound, $"no document \"{name}\"");
                return;
            }
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.Body.WriteAsync(json, context.RequestAborted);
        });
    }

    /// <summary>
    /// Sent as a JSON string, so a reader that keeps numbers as doubles cannot round a large ID.
    /// </summary>
    private static string Id(Record r) => r.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts the fields beside the ID in one flat object. TableRequest keeps "ID" out of the pairs,
    /// so a record written through /write has no field that would repeat that name.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter w, Record r)
    {
        w.WriteStartObject();
        w.WriteString("ID", Id(r));
        foreach (var (key, value) in r.Fields) w.WriteString(key, value);
        w.WriteEndObject();
    }

    private static Task Error(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        return Json(context, w => w.WriteString("error", message));
    }

    /// <summary>Answers keep Chinese and other text readable; JSON's own specials are still escaped.</summary>
    internal static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>
    /// Must stay below JsonOptions: static fields are initialised in the order they are written,
    /// and above it this would read a null.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JsonOptions.Encoder };

    /// <summary>
    /// Builds the whole object in memory before touching the response body. If the body callback
    /// throws, nothing has been sent and the middleware can still answer 500; it also makes the
    /// length known in advance.
    /// </summary>
    private static async Task Json(HttpContext context, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it into the buffer, so the block has to end before
        // WrittenCount is read.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = buffer.WrittenCount;
        await context.Response.Body.WriteAsync(buffer.WrittenMemory, context.RequestAborted);
    }

    /// <summary>Stops taking requests, lets those under way finish (up to 5 s) and closes the store.</summary>
    public async Task Stop()
    {
        // The first caller does the work; a later one returns at once, without waiting for the
        // first to finish. This lets DisposeAsync follow an explicit Stop.
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        // The finally block closes the web host and the store even when stopping throws or runs
        // out of time.
        try { await _app.StopAsync(); }
        finally
        {
            await _app.DisposeAsync();
            await _store.DisposeAsync();
            _log("table service stopped");
        }
    }

    /// <summary>Waits until the host is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdown(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync() => await Stop();
}
