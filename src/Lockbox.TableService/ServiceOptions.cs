using Lockbox.Platform.Web;

namespace Lockbox.TableService;

/// <summary>How one table service runs.</summary>
public sealed class ServiceOptions
{
    /// <summary>Loopback only unless told otherwise; port 0 takes a free one.</summary>
    public string Address { get; init; } = "127.0.0.1";
    public int Port { get; init; } = 5080;

    /// <summary>The SQLite file, used when no PostgreSQL connection string is given.</summary>
    public string SqliteFile { get; init; } = DefaultSqliteFile;
    public string? PostgresConnection { get; init; }

    public string HeaderName { get; init; } = OnlineSettings.DefaultHeaderName;

    /// <summary>The value every request must carry in the access header.</summary>
    public required string AccessValue { get; init; }

    /// <summary>The folder of JSON documents served under /docs/NAME; none when null.</summary>
    public string? DocumentsFolder { get; init; }

    public Limits Limits { get; init; } = new();

    public ClientRateLimit RateLimit { get; init; } = new();

    /// <summary>Reverse proxies whose X-Forwarded-For names the client (for the rate limits); none by default.</summary>
    public IReadOnlyList<string> TrustedProxies { get; init; } = [];

    /// <summary>Writes one line per request (method, path, status, time), never the query or headers.</summary>
    public bool LogRequests { get; init; } = true;

    /// <summary>The user's data folder, not the working folder: lockbox/tables.db under $XDG_DATA_HOME or its like.</summary>
    public static string DefaultSqliteFile =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
                     "lockbox", "tables.db");
}
