/*
 * Hosts an HTTP service in front of a table store, with ASP.NET Core minimal APIs on Kestrel. Both
 * Start overloads end in one path: choose and initialise the store, load the documents, let Map
 * build the pipeline, listen, then read back the bound address. A request passes the optional
 * forwarded-header step, the error and logging step, the optional rate limiter and the access
 * check before an endpoint runs. The record endpoints turn a query or body into a TableRequest,
 * and Find and Write inside Map call the store and answer through Send. Stop ends it all, closing
 * the web host before the store.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;

namespace Lockbox.TableService;

/// <summary>
/// The online table service: finds and writes records of named tables and serves JSON documents, by GET (as the game
/// sends them) or by POST, with an access header. Runs as its own program or embedded in the game on a loopback port.
/// </summary>
public sealed class TableServer : IAsyncDisposable
{
    /// <summary>
    /// The access check compares request paths with these. OpenApiPath has to equal the path
    /// MapOpenApi serves by default, or the API's document would start to need the access header.
    /// </summary>
    public const string LivePath = "/health/live", ReadyPath = "/health/ready", OpenApiPath = "/openapi/v1.json";

    private readonly WebApplication _app;
    private readonly ITableStore _store;
    private readonly ILogger _log;
    /// <summary>
    /// 0 while running, 1 from the first call of Stop; changed only by Interlocked.Exchange, so
    /// Stop and DisposeAsync may both be called.
    /// </summary>
    private int _stopped;

    private TableServer(WebApplication app, ITableStore store, ILogger log, Uri address)
    {
        _app = app;
        _store = store;
        _log = log;
        BaseAddress = address;
    }

    /// <summary>Where the service answers, e.g. http://127.0.0.1:5080.</summary>
    public Uri BaseAddress { get; }

    public string StoreKind => _store.Kind;

    internal IServiceProvider Services => _app.Services;

    /// <summary>
    /// Opens the store, reads the documents and starts listening on the options' address, with nothing read from the
    /// process's configuration; log lines go to <paramref name="log"/>.
    /// </summary>
    public static Task<TableServer> Start(ServiceOptions options, Action<string>? log = null, CancellationToken cancel = default)
    {
        // The content root is the program's own folder, not the current directory, which a host
        // process may have set to anything.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.Sources.Clear();
        // With the default providers gone and no log given, no provider is left and log lines go
        // nowhere.
        builder.Logging.ClearProviders();
        if (log is not null) builder.Logging.AddProvider(new LineLoggerProvider(log));
        return Start(options, builder, listenOnOptions: true, cancel);
    }

    /// <summary>Starts on a builder that has its configuration and logging; <paramref name="listenOnOptions"/> false keeps the builder's URLs.</summary>
    internal static async Task<TableServer> Start(ServiceOptions options, WebApplicationBuilder builder, bool listenOnOptions, CancellationToken cancel)
    {
        // Checked before the store is created, so a refusal here leaves nothing to dispose.
        if (string.IsNullOrEmpty(options.AccessValue)) throw new ArgumentException("the service needs an access value");
        // The framework's request lines carry the query (player identifiers and values): they stay below the log's level.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // The longest matching category prefix wins, so this lets the start and stop lines back in
        // despite the Warning level for "Microsoft", and the next line silences the request
        // diagnostics completely.
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        // A null or empty Postgres connection selects the SQLite file.
        ITableStore store = options.PostgresConnection is { Length: > 0 } pg
            ? SqlTableStore.Postgres(pg, options.Limits)
            : SqlTableStore.Sqlite(options.SqliteFile, options.Limits);
        // Until the TableServer is returned, this method owns the store: a failure in any later
        // step, such as a port already in use, must close it here, since the caller gets no object
        // to stop.
        try
        {
            // Comes before listening, so no request can reach a store that is not ready.
            await store.Initialise(cancel);
            builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(5));
            // The container does not dispose an instance it was handed, so closing the store stays
            // the job of Stop, which does it after the web host has stopped.
            builder.Services.AddSingleton(store);
            // Covers problems the framework writes itself, so they carry "error" as those of the
            // Error method do. An unknown path, for example, has no detail and gets the title "Not
            // Found" there.
            builder.Services.AddProblemDetails(p => p.CustomizeProblemDetails = c =>
                c.ProblemDetails.Extensions["error"] = c.ProblemDetails.Detail ?? c.ProblemDetails.Title);
            builder.Services.AddHealthChecks().AddCheck<StoreHealthCheck>("store", tags: ["ready"]);
            builder.Services.AddOpenApi();
            // The same condition guards UseRateLimiter in Map; the two must agree, because that
            // middleware needs these services.
            if (options.RateLimit.IsOn) builder.Services.AddRateLimiter(r => Limit(r, options.RateLimit));
            builder.WebHost.UseKestrel(k =>
            {
                k.AddServerHeader = false;
                // Room for a few long values; beyond it the web server itself refuses the request (414).
                k.Limits.MaxRequestLineSize = 64 * 1024;
                // Counted apart from the request line; Kestrel refuses larger headers with 431.
                k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
                // Kestrel enforces this while the body is read, by an exception with status 413
                // that the error step in Map turns into an answer.
                k.Limits.MaxRequestBodySize = options.Limits.MaxBodyBytes;
                // Address must be a literal IP address: "localhost" would make Parse throw. With
                // port 0 the system picks a free port, which is why the address is read back after
                // the start.
                if (listenOnOptions) k.Listen(IPAddress.Parse(options.Address), options.Port);
            });
            var app = builder.Build();
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Lockbox.TableService");
            var documents = Documents.Load(options.DocumentsFolder, line => log.LogWarning("{Line}", line));
            Map(app, options, store, documents, log);
            await app.StartAsync(cancel);
            // The real addresses, with the port actually bound, are known only after StartAsync. A
            // builder with several URLs yields several; the first one is reported.
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var address = new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal).Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal));
            log.LogInformation("table service on {Address} over {Store}, {Documents} document(s)", address, store.Kind, documents.Count);
            return new TableServer(app, store, log, address);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Gives each client address a token bucket that starts full and is topped up once a second.
    /// With Burst 20 and RequestsPerSecond 5, a client may send 20 requests at once and then 5 a
    /// second; with no queue, a request that finds no token is refused at once instead of waiting.
    /// </summary>
    private static void Limit(RateLimiterOptions r, ClientRateLimit limit)
    {
        r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            IsProbe(context.Request.Path)
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = limit.Burst,
                    TokensPerPeriod = limit.RequestsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        r.OnRejected = async (rejected, cancel) =>
        {
            var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
            // The header takes whole seconds, so the wait is rounded up and is at least 1: 1.4 s
            // gives "2", 0 s gives "1". It has to be set before Error writes the body, which sends
            // the headers.
            rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Error(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests from this address: wait and try again");
        };
    }

    // The probes a load balancer sends: no access header, no rate limit.
    private static bool IsProbe(PathString path) => path == LivePath || path == ReadyPath;

    /// <summary>
    /// Middleware runs in the order it is added here, so moving a block changes behaviour: what is
    /// added first sees the request first and the response last.
    /// </summary>
    private static void Map(WebApplication app, ServiceOptions options, ITableStore store, Documents documents, ILogger log)
    {
        var access = new AccessCheck(options.AccessValue);
        var limits = options.Limits;
        var requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Lockbox.TableService.Requests");
        // Without listed proxies the forwarded headers are ignored, and the client address is that
        // of the connection itself.
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            // Has to precede the rate limiter, which would otherwise put every client behind one
            // proxy into the same bucket.
            app.UseForwardedHeaders(forwarded);
        }
        // Wraps the limiter, the access check and the endpoints, so refusals with 401 and 429 are
        // timed and logged too. Each catch answers only if the response has not started, because
        // status and headers can no longer change after that. A cancellation caused by the
        // client's leaving is not caught, as nobody is left to answer; any other cancellation is
        // treated as a failure.
        app.Use(async (context, next) =>
        {
            var clock = Stopwatch.StartNew();
            try { await next(context); }
            catch (LimitException e)
            {
                if (!context.Response.HasStarted) await Error(context, StatusCodes.Status400BadRequest, e.Message);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                if (!context.Response.HasStarted) await Error(context, e.StatusCode, $"the body is longer than {limits.MaxBodyBytes} bytes");
            }
            catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
            {
                // The path only: the query holds player identifiers and values, the headers the access value.
                log.LogError("error on {Path}: {Kind}: {Message}", context.Request.Path.Value, e.GetType().Name, e.Message);
                if (!context.Response.HasStarted) await Error(context, StatusCodes.Status500InternalServerError, "the store did not answer");
            }
            // Reached after a handled exception as well, when the status code is already the one
            // sent to the client.
            if (options.LogRequests)
                requests.LogInformation("{Method} {Path} {Status} {Elapsed:0.0} ms", context.Request.Method, context.Request.Path.Value,
                                        context.Response.StatusCode, clock.Elapsed.TotalMilliseconds);
        });
        // Fills in a problem body for error statuses that have none, such as the 404 of an unknown
        // path; answers already written by Error are left as they are.
        app.UseStatusCodePages();
        // Before the access check, so a flood without the header is held back too.
        if (options.RateLimit.IsOn) app.UseRateLimiter();
        // On a refusal next is not called, so no endpoint runs, and without the header even an
        // unknown path answers 401 rather than 404.
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path;
            // The probes and the API's document hold no records, and are read by tools without the game's header.
            if (!IsProbe(path) && path != OpenApiPath && !access.Allows(context.Request.Headers[options.HeaderName]))
                await Error(context, StatusCodes.Status401Unauthorized, "access denied");
            else
                await next(context);
        });

        // The predicate selects no check, so this stays healthy while the store is down; only the
        // readiness path runs the check tagged "ready".
        app.MapHealthChecks(LivePath, new HealthCheckOptions { Predicate = _ => false }).WithSummary("Liveness: the process answers.");
        app.MapHealthChecks(ReadyPath, new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready") }).WithSummary("Readiness: the store answers.");
        app.MapOpenApi();

        app.MapGet("/health", async (HttpContext context, CancellationToken cancel) =>
        {
            // Null means the store is usable. The problem's own text is not sent; the client sees
            // only "store unavailable" with status 503.
            var problem = await store.Problem(cancel);
            context.Response.StatusCode = problem is null ? 200 : 503;
            await Json(context, w =>
            {
                w.WriteString("status", problem is null ? "ok" : "store unavailable");
                w.WriteString("store", store.Kind);
                w.WriteNumber("documents", documents.Count);
            });
        }).WithSummary("The store's state and the number of documents (with the access header).");

        // The parameters describe the query for the API's document; the request is read from the query itself, where a
        // name given twice stays two values.
        app.MapGet("/find", (HttpContext context, string? table, string[]? key, string[]? value, string? rows) =>
                Find(context, TableRequest.Read(k => context.Request.Query[k], limits, out var error), error))
            .WithSummary("Finds the records of a table that hold every key/value pair, oldest first.")
            .Produces(200, contentType: "application/json").ProducesProblem(400).ProducesProblem(401).ProducesProblem(429);

        static void Describe(RouteHandlerBuilder route, string summary, bool post)
        {
            route.WithSummary(summary).Produces(200, contentType: "application/json")
                 .ProducesProblem(400).ProducesProblem(401).ProducesProblem(404).ProducesProblem(429);
            // Accepts does more than describe: routing answers 415 to a POST whose content type is
            // neither of these.
            if (post) route.Accepts<WriteBody>("application/json", "application/x-www-form-urlencoded").ProducesProblem(413);
        }
        // Hides "rows", which only a find uses, so a write that carries it is read as if it were
        // absent.
        TableRequest? Query(HttpContext context, out string error) => TableRequest.Read(k => k == "rows" ? default : context.Request.Query[k], limits, out error);
        // Arguments are evaluated left to right, so Query has set error by the time it is passed
        // on. The other query routes rely on the same order.
        Describe(app.MapGet("/write", (HttpContext context, string? table, string[]? key, string[]? value) =>
                Write(context, Query(context, out var error), error, null)),
            "Adds a record, or updates the one given by key=ID.", post: false);
        // The catch-all keeps the slashes: /write/by/K1/K2 passes "K1/K2", which UniqueKeys
        // splits.
        Describe(app.MapGet("/write/by/{**keys}", (HttpContext context, string keys, string? table, string[]? key, string[]? value) =>
                Write(context, Query(context, out var error), error, keys)),
            "Without an ID, updates the oldest record of the table with the same values of the keys named in the path (K1/K2...), or adds it: exact however many writers race.", post: false);
        Describe(app.MapPost("/write", async (HttpContext context, CancellationToken cancel) =>
            {
                // A refused body comes back as a null request with its error text, the same form
                // as a refused query, so Write handles both.
                var (request, error) = await Body.Read(context, limits);
                await Write(context, request, error, null);
            }), "The write of GET /write, with the pairs in a form (table, key, value, ...) or a JSON body.", post: true);
        Describe(app.MapPost("/write/by/{**keys}", async (HttpContext context, string keys) =>
            {
                var (request, error) = await Body.Read(context, limits);
                await Write(context, request, error, keys);
            }), "The write of GET /write/by/..., with the pairs in a form or a JSON body.", post: true);

        app.MapGet("/docs/{name}", async (HttpContext context, string name) =>
        {
            if (!documents.TryGet(name, out var json))
            {
                await Error(context, StatusCodes.Status404NotFound, $"no document \"{name}\"");
                return;
            }
            context.Response.ContentType = "application/json; charset=utf-8";
            // The document's bytes go out as they are, without an AnswerWriter, so MaxAnswerBytes
            // does not apply to them.
            await context.Response.Body.WriteAsync(json, context.RequestAborted);
        }).WithSummary("A JSON document of the game's online folder.").Produces(200, contentType: "application/json").ProducesProblem(404);

        // Builds the whole answer in memory before sending any of it, so a failure in the middle
        // of the records can still become a proper error response.
        async Task Find(HttpContext context, TableRequest? request, string error)
        {
            if (request is null)
            {
                await Error(context, StatusCodes.Status400BadRequest, error);
                return;
            }
            using var answer = new AnswerWriter(limits.MaxAnswerBytes);
            var w = answer.Json;
            w.WriteStartObject();
            w.WriteStartArray("records");
            // The store writes the records straight into the open array, so this call must stay
            // between the array's start and end; the count is known only afterwards, hence its
            // place behind the records.
            int count = await store.Find(request.Table, request.Pairs, request.Id, request.Rows, answer, context.RequestAborted);
            w.WriteEndArray();
            // FirstId is read only when something was found; an empty result gives "ID": "" and
            // "count": 0.
            w.WriteString("ID", count > 0 ? answer.FirstId.ToString(CultureInfo.InvariantCulture) : "");
            w.WriteNumber("count", count);
            w.WriteEndObject();
            await Send(context, answer.Written);
        }

        async Task Write(HttpContext context, TableRequest? request, string error, string? uniquePath)
        {
            if (request is null)
            {
                await Error(context, StatusCodes.Status400BadRequest, error);
                return;
            }
            // Null means a refused path, with error now holding the reason; an empty list is valid
            // and means a plain write without unique keys.
            if (UniqueKeys(uniquePath, request, out error) is not { } unique)
            {
                await Error(context, StatusCodes.Status400BadRequest, error);
                return;
            }
            // A null result means the record named by the request's ID does not exist, which
            // becomes a 404.
            var written = await store.Write(request.Table, request.Pairs, request.Id, unique, context.RequestAborted);
            if (written is null)
            {
                await Error(context, StatusCodes.Status404NotFound, $"no record {request.Id} in table \"{request.Table}\"");
                return;
            }
            using var answer = new AnswerWriter(limits.MaxAnswerBytes);
            var w = answer.Json;
            w.WriteStartObject();
            w.WriteString("ID", written.Id.ToString(CultureInfo.InvariantCulture));
            w.WriteBoolean("created", written.Created);
            w.WritePropertyName("record");
            answer.Record(written.Id);
            // The fields come from the store's result, not from the request, so updating one key
            // still answers with the whole record.
            foreach (var (k, v) in written.Fields) answer.Field(k, v);
            answer.EndRecord();
            w.WriteEndObject();
            await Send(context, answer.Written);
        }
    }

    // "/write" has none; "/write/by/K1/K2" names keys of the request whose values pick the one record to update.
    private static IReadOnlyList<string>? UniqueKeys(string? path, TableRequest request, out string error)
    {
        error = "";
        if (path is null) return [];
        var keys = path.Split('/');
        // "K1//K2" splits into "K1", "" and "K2", and is refused for the empty part, as is a
        // leading or trailing slash.
        if (keys.Any(string.IsNullOrEmpty))
        {
            error = "a unique write is /write/by/KEY[/KEY...]";
            return null;
        }
        // The comparison is exact, including case. For the path K1/K2 and a request with only
        // K1=a, K1 passes and K2 is reported; without a value for each key the store could not
        // tell which record is meant.
        foreach (var k in keys)
            if (!request.Pairs.Any(p => p.Key == k))
            {
                error = $"the unique key \"{k}\" is not among the request's keys";
                return null;
            }
        return keys;
    }

    /// <summary>Writes a problem (application/problem+json) that also carries its text in the "error" member the game reads.</summary>
    internal static async Task Error(HttpContext context, int status, string message)
    {
        // The response must not have started: the status and headers are set here, and callers
        // that may come late check HasStarted first.
        context.Response.StatusCode = status;
        using var answer = new AnswerWriter(int.MaxValue);
        var w = answer.Json;
        w.WriteStartObject();
        // The section follows the status class: 429 gives 15.5 (client errors), 503 gives 15.6
        // (server errors).
        w.WriteString("type", $"https://tools.ietf.org/html/rfc9110#section-15.{(status >= 500 ? 6 : 5)}");
        w.WriteString("title", ReasonPhrases.GetReasonPhrase(status));
        w.WriteNumber("status", status);
        w.WriteString("detail", message);
        w.WriteString("error", message);
        w.WriteEndObject();
        await Send(context, answer.Written, "application/problem+json; charset=utf-8");
    }

    /// <summary>Answers keep Chinese and other text readable; JSON's own specials are still escaped.</summary>
    internal static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>
    /// Utf8JsonWriter takes its own options type, so the encoder is shared to make both ways of
    /// writing JSON escape text alike.
    /// </summary>
    internal static readonly JsonWriterOptions WriterOptions = new() { Encoder = JsonOptions.Encoder };

    /// <summary>
    /// Supplies the outer braces; the callback writes only the members between them.
    /// </summary>
    private static async Task Json(HttpContext context, Action<Utf8JsonWriter> body)
    {
        using var answer = new AnswerWriter(int.MaxValue);
        answer.Json.WriteStartObject();
        body(answer.Json);
        answer.Json.WriteEndObject();
        await Send(context, answer.Written);
    }

    /// <summary>
    /// Type and length must be set before the first byte is written. Callers await this inside the
    /// using scope of their AnswerWriter, so the writer is not disposed before its bytes are out.
    /// </summary>
    private static async Task Send(HttpContext context, ReadOnlyMemory<byte> body, string type = "application/json; charset=utf-8")
    {
        context.Response.ContentType = type;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    /// <summary>Stops taking requests, lets those under way finish (up to 5 s), carries out the queued writes and closes the store.</summary>
    public async Task Stop()
    {
        // Only the first caller goes on; a later or simultaneous one returns at once, without
        // waiting for the first to finish.
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try { await _app.StopAsync(); }
        finally
        {
            // The store closes after the host has stopped, so requests under way can still use it,
            // and in a finally block, so it closes even if stopping fails. The log line comes
            // before the app is disposed, because the app owns the logging.
            await _store.DisposeAsync();
            _log.LogInformation("table service stopped");
            await _app.DisposeAsync();
        }
    }

    /// <summary>Waits until the host is told to stop (SIGINT, SIGTERM).</summary>
    public Task WaitForShutdown(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync() => await Stop();
}
