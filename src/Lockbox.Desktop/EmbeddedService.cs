using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Web;
using Lockbox.TableService;
using Microsoft.Data.Sqlite;

namespace Lockbox.Desktop;

/// <summary>
/// The table service run beside the game on a loopback port, over SQLite in the profile folder, so the online levels
/// play with nothing else running. A service that cannot start leaves the game offline, never stopped.
/// </summary>
public sealed class EmbeddedService : IDisposable
{
    public const string DatabaseFileName = "tables.db";

    private readonly TableServer? _server;

    private EmbeddedService(TableServer? server) => _server = server;

    /// <param name="choice">The command line's --service, which overrides the project's "online.service".</param>
    public static EmbeddedService Start(Engine engine, ContentRoot content, string profileDir, string? choice)
    {
        var online = engine.Web.Settings;
        var service = choice ?? online.Service;
        if (service != OnlineSettings.Embedded)
        {
            engine.Web.ServiceAddress = service;
            return new EmbeddedService(null);
        }
        if (online.AccessValue.Length == 0)
        {
            engine.Log.Write("table service not started: content/project.json has no online.accessValue");
            return new EmbeddedService(null);
        }
        var file = Path.Combine(profileDir, DatabaseFileName);
        TableServer Open() => TableServer.Start(new ServiceOptions
        {
            Port = 0,
            SqliteFile = file,
            HeaderName = online.HeaderName,
            AccessValue = online.AccessValue,
            DocumentsFolder = content.Online,
            LogRequests = false,
        }, engine.Log.Write).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        try
        {
            TableServer server;
            try { server = Open(); }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt && MoveAside(file) is { } aside)
            {
                // Like a damaged preferences file: kept for inspection, and the online room plays on a fresh store.
                engine.Log.Write($"table service: '{file}' is damaged ({e.Message}); it was moved to '{aside}' and a fresh store starts");
                server = Open();
            }
            engine.Web.ServiceAddress = server.BaseAddress.ToString();
            return new EmbeddedService(server);
        }
        catch (Exception e)
        {
            engine.Log.Write($"table service not started: {e.GetType().Name}: {e.Message}");
            return new EmbeddedService(null);
        }
    }

    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    // The database and its write-ahead files, renamed (never copied or overwritten) to "tables.db.damaged-STAMP[-N]";
    // null when it could not be moved.
    private static string? MoveAside(string file)
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n <= 100; n++)
        {
            var aside = $"{file}.damaged-{stamp}{(n == 1 ? "" : $"-{n}")}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(file, aside, overwrite: false);
                foreach (var suffix in new[] { "-wal", "-shm" })
                    if (File.Exists(file + suffix)) File.Move(file + suffix, aside + suffix, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    public void Dispose()
    {
        if (_server is null) return;
        // A stop that outlasts its wait (a very busy machine) must not turn the game's clean exit into a crash: the
        // store's committed writes are already on disk, and the process's end takes the rest of the server with it.
        try { _server.Stop().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult(); }
        catch (TimeoutException) { }
    }
}
