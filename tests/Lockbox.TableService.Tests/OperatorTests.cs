/*
 * Covers what someone running the service relies on: probes, the OpenAPI document, error bodies,
 * rate limiting, POST writes and the order of settings. Most tests open a server of their own
 * through the shared Open helper, which also gives a client that may read and write, and a second
 * bare client serves where a caller without the access header is needed. The settings test starts
 * no server and feeds configuration straight to the program's own parsing.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using static Lockbox.TableService.Tests.ServiceTests;

namespace Lockbox.TableService.Tests;

/// <summary>
/// Test classes that name the same xUnit collection do not run in parallel with one another, so the
/// servers and databases of these tests do not compete.
/// </summary>
[Collection("service")]
public sealed class OperatorTests
{
    [Fact]
    public async Task Liveness_and_readiness_answer_without_the_access_header_and_hold_no_data()
    {
        var (server, http) = await Open("sqlite");
        await using var _ = server;
        // Stores a record first, so there is data a probe could give away; the exact body
        // comparison below would then fail.
        await Get(http, "/write?table=t&key=secret&value=private");
        using var probe = new HttpClient { BaseAddress = server.BaseAddress };
        foreach (var path in new[] { TableServer.LivePath, TableServer.ReadyPath })
        {
            using var response = await probe.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
        }
        // The detailed health route stays behind the access header, unlike the two probes.
        Assert.Equal(HttpStatusCode.Unauthorized, (await probe.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task The_OpenAPI_document_describes_every_route_the_service_maps()
    {
        var (server, http) = await Open("sqlite");
        await using var _ = server;
        using var stranger = new HttpClient { BaseAddress = server.BaseAddress };
        using var response = await stranger.GetAsync(TableServer.OpenApiPath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var paths = document.RootElement.GetProperty("paths");
        // The expected list is read from the endpoints the running server has mapped, so a route
        // added without documentation fails here. An endpoint that declares no method counts as
        // GET.
        var routes = server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            // Not API: the document itself and the load balancer's probes.
            .Where(e => e.RoutePattern.RawText is not ("/openapi/{documentName}.json" or TableServer.LivePath or TableServer.ReadyPath))
            .SelectMany(e => (e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? ["GET"]).Select(m => (Path: Documented(e.RoutePattern.RawText!), Method: m.ToLowerInvariant())))
            .ToList();
        // These three pin the list itself: if the filter above dropped everything, the loop below
        // would pass without checking anything.
        Assert.Contains(("/find", "get"), routes);
        Assert.Contains(("/write", "post"), routes);
        Assert.Contains(("/write/by/{keys}", "get"), routes);
        foreach (var (path, method) in routes)
        {
            Assert.True(paths.TryGetProperty(path, out var item), $"{path} is not in the document");
            Assert.True(item.TryGetProperty(method, out var _), $"{method} {path} is not in the document");
        }
        // Compares the other way too, so a documented path with no mapped route fails. Distinct is
        // needed because a path such as /write appears once per method.
        Assert.Equal(routes.Select(r => r.Path).Distinct().Order(), paths.EnumerateObject().Select(p => p.Name).Order());
        var find = paths.GetProperty("/find").GetProperty("get");
        Assert.Contains(find.GetProperty("parameters").EnumerateArray(), p => p.GetProperty("name").GetString() == "table");
    }

    // The document writes a catch-all "{**keys}" as "{keys}".
    private static string Documented(string route) => route.Replace("{**", "{", StringComparison.Ordinal).TrimEnd('/');

    [Fact]
    public async Task Errors_are_problem_details_that_keep_the_error_member_the_game_reads()
    {
        var (server, http) = await Open("sqlite");
        await using var _ = server;
        // One case each for a missing table parameter, an unknown path and a missing document.
        foreach (var (path, status) in new[] { ("/find", 400), ("/nothing-here", 404), ("/docs/missing", 404) })
        {
            using var response = await http.GetAsync(path);
            Assert.Equal(status, (int)response.StatusCode);
            Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            Assert.Equal(status, body.RootElement.GetProperty("status").GetInt32());
            // The status member belongs to the standard problem format, while error is the extra
            // member callers read, so both must be present.
            Assert.False(string.IsNullOrEmpty(body.RootElement.GetProperty("error").GetString()));
        }
        // A refusal for lack of the access header must have the same content type as errors raised
        // further in.
        using var stranger = new HttpClient { BaseAddress = server.BaseAddress };
        using var denied = await stranger.GetAsync("/find?table=t");
        Assert.Equal("application/problem+json", denied.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task A_client_past_its_rate_gets_429_with_Retry_After_while_another_address_goes_on()
    {
        // A burst of 5 refilled at 1 a second, with the loopback address listed as a proxy so that
        // its forwarded header is believed.
        var (server, http) = await Open("sqlite", rate: new ClientRateLimit { RequestsPerSecond = 1, Burst = 5 }, proxies: ["127.0.0.1"]);
        await using var _ = server;
        // Behind a trusted reverse proxy the client is the address it forwards.
        http.DefaultRequestHeaders.Add("X-Forwarded-For", "203.0.113.1");
        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? refused = null;
        // Eight quick requests spend the five in the burst and leave three to meet the limit.
        for (int i = 0; i < 8; i++)
        {
            var response = await http.GetAsync("/find?table=t");
            statuses.Add(response.StatusCode);
            // Keeps the first refusal only, for its header and body to be examined after the loop.
            if (response.StatusCode == HttpStatusCode.TooManyRequests) refused ??= response;
        }
        // Only the first five are certain to pass. A later one may also get through if a second
        // goes by, so nothing is asserted about each of the last three.
        Assert.True(statuses.Take(5).All(s => s == HttpStatusCode.OK), string.Join(",", statuses));
        Assert.NotNull(refused);
        Assert.True(refused!.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        using var body = JsonDocument.Parse(await refused.Content.ReadAsStringAsync());
        Assert.Contains("too many requests", body.RootElement.GetProperty("error").GetString());
        // This client shares the machine and the access value with the first and differs only in
        // its forwarded address, so a 200 shows that the limit is counted per forwarded address.
        using var other = new HttpClient { BaseAddress = server.BaseAddress };
        other.DefaultRequestHeaders.Add("vostrela", Stores.Access);
        other.DefaultRequestHeaders.Add("X-Forwarded-For", "203.0.113.2");
        Assert.Equal(HttpStatusCode.OK, (await other.GetAsync("/find?table=t")).StatusCode);
    }

    [Theory, InlineData("sqlite"), PostgresData]
    public async Task Writes_also_arrive_by_POST_as_a_form_or_as_JSON(string store)
    {
        var (server, http) = await Open(store);
        await using var _ = server;
        // Repeated key and value fields pair up by order: UID with u&1, name with 张. The ampersand
        // and the non-ASCII text show that form decoding keeps values whole.
        using var form = await http.PostAsync("/write", new FormUrlEncodedContent([new("table", "t"), new("key", "UID"), new("value", "u&1"), new("key", "name"), new("value", "张")]));
        Assert.True(form.StatusCode == HttpStatusCode.OK, await form.Content.ReadAsStringAsync());
        var id = JsonDocument.Parse(await form.Content.ReadAsStringAsync()).RootElement.GetProperty("ID").GetString();
        // Passing the ID from the first answer updates that record instead of adding one, which
        // the count of 1 below confirms.
        using var json = await http.PostAsJsonAsync("/write", new { table = "t", ID = id, pairs = new Dictionary<string, string> { ["best"] = "42" } });
        Assert.Equal(HttpStatusCode.OK, json.StatusCode);
        // The ampersand must be written %26 here, or the query would end the value at u.
        var (_, found) = await Get(http, "/find?table=t&key=UID&value=u%261");
        Assert.Equal(1, found.GetProperty("count").GetInt32());
        Assert.Equal("42", found.GetProperty("records")[0].GetProperty("best").GetString());
        Assert.Equal("张", found.GetProperty("records")[0].GetProperty("name").GetString());

        // Each body fails at a different point: an array where an object is due, a number as a
        // value, a lone surrogate that no valid text can hold, and a key without its value.
        foreach (var (content, error) in new (HttpContent, string)[]
        {
            (new StringContent("[1]", null, "application/json"), "must be a JSON object"),
            (new StringContent("""{"table":"t","pairs":{"k":1}}""", null, "application/json"), "must be a text"),
            (new StringContent("""{"table":"t","pairs":{"k":"\ud800"}}""", null, "application/json"), "not valid Unicode"),
            (new FormUrlEncodedContent([new("table", "t"), new("key", "k")]), "keys but"),
        })
        {
            using var response = await http.PostAsync("/write", content);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Contains(error, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        }
        using var plain = await http.PostAsync("/write", new StringContent("table=t", null, "text/plain"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, plain.StatusCode);
        // 300 * 1024 is 307200 characters. The text is not valid JSON either, so expecting 413 and
        // not 400 shows that size is what refuses it.
        using var huge = await http.PostAsync("/write", new StringContent(new string('x', 300 * 1024), null, "application/json"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
    }

    [Fact]
    public void Settings_come_from_appsettings_then_the_environment_then_the_command_line()
    {
        var content = ServiceProcess.Content();
        var dir = Directory.CreateTempSubdirectory("lockbox-settings-").FullName;
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), """{ "TableService": { "Port": 6001, "Database": "from-file.db", "RateLimit": { "Burst": 7 } } }""");
        // Translate turns the short options into arguments the configuration's command-line source
        // understands, and returns null with a message when it cannot.
        var args = Program.Translate(["--content", content, "--port", "6003"], out _)!;
        // A source added later overrides an earlier one key by key. The port goes 6001, 6002,
        // 6003; the database name stops at the second source; the burst is named only in the file
        // and so survives. The in-memory pairs play the part of the environment.
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(dir, "appsettings.json"))
            .AddInMemoryCollection([new("TableService:Port", "6002"), new("TableService:Database", "from-env.db"), new("ConnectionStrings:Tables", "Host=db")])
            .AddCommandLine(args)
            .Build();
        var options = Program.Options(configuration, out var error);
        // Options returns null on failure, so its error text is passed along as the assertion's
        // message.
        Assert.True(options is not null, error);
        Assert.Equal(6003, options!.Port);
        Assert.Equal("from-env.db", options.SqliteFile);
        Assert.Equal("Host=db", options.PostgresConnection);
        Assert.Equal(7, options.RateLimit.Burst);
        Assert.Equal(Stores.Access, options.AccessValue);
        // The documents folder follows from the --content option; no source sets it directly.
        Assert.Equal(Path.Combine(content, "online"), options.DocumentsFolder);

        // With nothing but the content folder given, the database must get its default path, and
        // that path must not lie directly in whatever directory the program was started from.
        var defaults = Program.Options(new ConfigurationBuilder().AddCommandLine(Program.Translate(["--content", content], out _)!).Build(), out _)!;
        Assert.Equal(ServiceOptions.DefaultSqliteFile, defaults.SqliteFile);
        Assert.NotEqual(Directory.GetCurrentDirectory(), Path.GetDirectoryName(defaults.SqliteFile));
        Assert.Null(Program.Translate(["stray"], out var stray));
        Assert.Contains("unknown option", stray);
    }
}
