using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Web;
using Lockbox.TableService;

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
        try
        {
            var server = TableServer.Start(new ServiceOptions
            {
                Port = 0,
                SqliteFile = Path.Combine(profileDir, DatabaseFileName),
                HeaderName = online.HeaderName,
                AccessValue = online.AccessValue,
                DocumentsFolder = content.Online,
                LogRequests = false,
            }, engine.Log.Write).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
            engine.Web.ServiceAddress = server.BaseAddress.ToString();
            return new EmbeddedService(server);
        }
        catch (Exception e)
        {
            engine.Log.Write($"table service not started: {e.GetType().Name}: {e.Message}");
            return new EmbeddedService(null);
        }
    }

    public void Dispose() => _server?.Stop().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
}
