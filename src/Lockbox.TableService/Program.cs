using System.Text.Json;

namespace Lockbox.TableService;

public static class Program
{
    public const string HelpText = """
        Lockbox table service: finds and writes the game's records and serves its documents.

        Usage: Lockbox.TableService [options]

          --content DIR     the game's content folder: the access value and header name come from its project.json,
                            the documents from its online/ folder (default: found from the working folder up)
          --db FILE         the SQLite file (default: tables.db in the working folder)
          --postgres CONN   keep the records in PostgreSQL instead (or $LOCKBOX_POSTGRES)
          --address IP      the address to listen on (default 127.0.0.1)
          --port N          the port (default 5080; 0 takes a free one)
          --quiet           no line per request
          --help            show this text

        """;

    public static async Task<int> Main(string[] args)
    {
        string? content = null, db = null, pg = Environment.GetEnvironmentVariable("LOCKBOX_POSTGRES"), address = null;
        int port = 5080;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--help" or "-h": Console.Write(HelpText); return 0;
                case "--content": content = Next(); break;
                case "--db": db = Next(); break;
                case "--postgres": pg = Next(); break;
                case "--address": address = Next(); break;
                case "--port":
                    if (!int.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out port) || port is < 0 or > 65535) { Console.Error.WriteLine("--port needs a number 0-65535"); return 2; }
                    break;
                case "--quiet": quiet = true; break;
                default: Console.Error.WriteLine($"unknown option \"{args[i]}\"; try --help"); return 2;
            }
        }
        content ??= FindContent();
        if (content is null || !File.Exists(Path.Combine(content, "project.json")))
        {
            Console.Error.WriteLine("cannot find the game's content folder (content/project.json); give it with --content DIR");
            return 2;
        }
        var (header, access) = ReadAccess(Path.Combine(content, "project.json"));
        if (access.Length == 0)
        {
            Console.Error.WriteLine("content/project.json has no online.accessValue: the service would accept nobody");
            return 2;
        }
        var options = new ServiceOptions
        {
            Address = address ?? "127.0.0.1",
            Port = port,
            SqliteFile = db ?? "tables.db",
            PostgresConnection = string.IsNullOrEmpty(pg) ? null : pg,
            HeaderName = header,
            AccessValue = access,
            DocumentsFolder = Path.Combine(content, "online"),
            LogRequests = !quiet,
        };
        await using var server = await TableServer.Start(options, Console.WriteLine);
        Console.WriteLine("Ctrl+C stops the service");
        await server.WaitForShutdown();
        return 0;
    }

    /// <summary>The access header name and value of a project.json (comments and trailing commas allowed).</summary>
    public static (string Header, string Access) ReadAccess(string projectFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(projectFile),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string header = "vostrela", access = "";
        if (doc.RootElement.TryGetProperty("online", out var online) && online.ValueKind == JsonValueKind.Object)
        {
            if (online.TryGetProperty("headerName", out var h) && h.ValueKind == JsonValueKind.String) header = h.GetString()!;
            if (online.TryGetProperty("accessValue", out var a) && a.ValueKind == JsonValueKind.String) access = a.GetString()!;
        }
        return (header, access);
    }

    private static string? FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "project.json"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
