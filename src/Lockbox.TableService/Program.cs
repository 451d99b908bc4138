/*
 * Starts the table service from the command line and runs it until shutdown. Main first has
 * Translate rewrite the short options as configuration keys, then lets the web builder merge them
 * with the other configuration sources, and only then calls Options to check the result and build
 * a ServiceOptions for TableServer. Translate and Options report failure by returning null with an
 * error text, which Main prints to standard error before it exits with code 2; help and a normal
 * shutdown give 0.
 */
using Lockbox.Platform.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Lockbox.TableService;

public static class Program
{
    /// <summary>
    /// The blank line before the closing quotes gives the text its final newline, since Main prints
    /// it with Write.
    /// </summary>
    public const string HelpText = """
        Lockbox table service: finds and writes the game's records and serves its documents.

        Usage: Lockbox.TableService [options]

          --content DIR     the game's content folder: the access value and header name come from its project.json,
                            the documents from its online/ folder (default: the content folder that ships with it)
          --db FILE         the SQLite file (default: lockbox/tables.db in the user's data folder)
          --postgres CONN   keep the records in PostgreSQL instead (or ConnectionStrings__Tables, or $LOCKBOX_POSTGRES)
          --address IP      the address to listen on (default 127.0.0.1)
          --port N          the port (default 5080; 0 takes a free one)
          --urls URLS       listen where ASP.NET Core's URLs say instead (or $ASPNETCORE_URLS)
          --quiet           no line per request
          --json-log        log lines as JSON
          --help            show this text

        Every setting is also read, in this order (later wins), from appsettings.json beside the program, environment
        variables (TableService__Port=5081) and the command line (--TableService:Port=5081). See docs/online.md.

        """;

    /// <summary>
    /// Both Translate and Options build their keys from this name, and users' settings files and
    /// environment variables spell it out, as HelpText does; renaming it would leave those settings
    /// unread.
    /// </summary>
    public const string Section = "TableService";

    public static async Task<int> Main(string[] args)
    {
        // Help is looked for among all arguments before any is checked, so it shows even beside an
        // option that would be refused.
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.Write(HelpText);
            return 0;
        }
        if (Translate(args, out var error) is not { } translated)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // The content root is the program's own folder, so appsettings.json is found there
        // whatever the working folder is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = translated, ContentRootPath = AppContext.BaseDirectory });
        // Logging:Console:FormatterName picks the console format, "json" or the one-line default, both with a UTC timestamp.
        if (string.Equals(builder.Configuration["Logging:Console:FormatterName"], "json", StringComparison.OrdinalIgnoreCase))
            builder.Logging.AddJsonConsole(o =>
            {
                // The Z in the format is a literal character, so without UTC time the log would
                // label local time as UTC.
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
        else
            builder.Logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.UseUtcTimestamp = true;
                // The trailing space keeps the timestamp apart from the rest of the line, which
                // the console formatter appends directly.
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
            });
        if (Options(builder.Configuration, out error) is not { } options)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // The key "urls" is filled by --urls or ASPNETCORE_URLS; when it is set, the server is
        // told not to listen on the Address and Port of the options.
        bool configuredUrls = !string.IsNullOrEmpty(builder.Configuration["urls"]);
        await using var server = await TableServer.Start(options, builder, listenOnOptions: !configuredUrls, CancellationToken.None);
        await server.WaitForShutdown();
        return 0;
    }

    // The short options of the command line, as configuration keys; everything else goes to the configuration as it is.
    internal static string[]? Translate(string[] args, out string error)
    {
        error = "";
        var map = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["--content"] = $"{Section}:Content", ["--db"] = $"{Section}:Database", ["--postgres"] = "ConnectionStrings:Tables",
            ["--address"] = $"{Section}:Address", ["--port"] = $"{Section}:Port",
        };
        var result = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (map.TryGetValue(args[i], out var key))
            {
                if (i + 1 >= args.Length) { error = $"{args[i]} needs a value; try --help"; return null; }
                // Joins option and value into one argument and steps past the value: "--port 5081"
                // becomes "--TableService:Port=5081".
                result.Add($"--{key}={args[++i]}");
            }
            else if (args[i] == "--quiet") result.Add($"--{Section}:LogRequests=false");
            else if (args[i] == "--json-log") result.Add("--Logging:Console:FormatterName=json");
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) result.Add(args[i]);
            else { error = $"unknown option \"{args[i]}\"; try --help"; return null; }
        }
        return result.ToArray();
    }

    /// <summary>The service's options from the configuration, with the access value and header name of the game's project.json.</summary>
    internal static ServiceOptions? Options(IConfiguration configuration, out string error)
    {
        error = "";
        var section = configuration.GetSection(Section);
        // An empty Content setting counts as none, so the folder is then located automatically.
        var content = section["Content"] is { Length: > 0 } dir ? new ContentRoot(dir) : ContentRoot.Locate();
        if (content is null || !File.Exists(content.ProjectFile))
        {
            error = "cannot find the game's content folder (content/project.json); give it with --content DIR";
            return null;
        }
        var problems = new List<string>();
        var online = ProjectSettings.Load(content, problems).Online;
        // Any problem in the project file stops the start, and all of them are shown together, one
        // a line.
        if (problems.Count > 0)
        {
            error = string.Join('\n', problems);
            return null;
        }
        if (online.AccessValue.Length == 0)
        {
            error = $"{content.ProjectFile} has no online.accessValue: the service would accept nobody";
            return null;
        }
        // The configured connection string, which --postgres also sets, wins over
        // LOCKBOX_POSTGRES; an empty one counts as unset. If neither holds a text,
        // PostgresConnection becomes null and SQLite is used.
        var pg = configuration.GetConnectionString("Tables") is { Length: > 0 } c ? c : Environment.GetEnvironmentVariable("LOCKBOX_POSTGRES");
        // This 5080 applies when no port is configured; defaults.Port is not consulted, so a new
        // default must be changed here, in ServiceOptions and in HelpText.
        int port = section.GetValue("Port", 5080);
        if (port is < 0 or > 65535)
        {
            error = "the port must be a number 0-65535";
            return null;
        }
        // Exists only to lend its property defaults to the fallbacks below; AccessValue is set
        // because it is required.
        var defaults = new ServiceOptions { AccessValue = online.AccessValue };
        // A missing Limits or RateLimit section falls back to the defaults whole, while a partial
        // one changes just the values it names: setting only MaxRows leaves MaxPairs at 32.
        return new ServiceOptions
        {
            Address = section["Address"] ?? defaults.Address,
            Port = port,
            SqliteFile = section["Database"] is { Length: > 0 } db ? db : defaults.SqliteFile,
            PostgresConnection = string.IsNullOrEmpty(pg) ? null : pg,
            HeaderName = online.HeaderName,
            AccessValue = online.AccessValue,
            DocumentsFolder = content.Online,
            LogRequests = section.GetValue("LogRequests", true),
            Limits = section.GetSection("Limits").Get<Limits>() ?? defaults.Limits,
            RateLimit = section.GetSection("RateLimit").Get<ClientRateLimit>() ?? defaults.RateLimit,
            TrustedProxies = section.GetSection("TrustedProxies").Get<string[]>() ?? [],
        };
    }
}
