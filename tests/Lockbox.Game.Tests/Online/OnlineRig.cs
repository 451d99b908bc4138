using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Web;
using Lockbox.TableService;

namespace Lockbox.Game.Tests.Online;

/// <summary>A headless game whose "service:" addresses reach a server on a loopback port.</summary>
public static class OnlineRig
{
    public const string Access = "t3st,Key";

    public static OnlineSettings Settings(string service, double timeout = 15) =>
        new() { Service = service, AccessValue = Access, TimeoutSeconds = timeout };

    /// <param name="language">Shows the game's catalogue of that language (the engine then has the game's content).</param>
    public static HeadlessHost Host(string service, double timeout = 15, Lockbox.Platform.Storage.PreferencesStore? prefs = null, string? language = null) =>
        new(prefs: prefs, options: new EngineOptions
        {
            Online = Settings(service, timeout),
            Content = language is null ? null : Lockbox.Game.Tests.Content.GameContent.Root,
            Language = language,
        });

    /// <summary>A real table service over a fresh SQLite file, serving the given documents.</summary>
    public static TableServer Service(params (string Name, string Json)[] documents)
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-online-");
        var docs = Path.Combine(dir.FullName, "online");
        Directory.CreateDirectory(docs);
        foreach (var (name, json) in documents) File.WriteAllText(Path.Combine(docs, name + ".json"), json);
        return TableServer.Start(new ServiceOptions
        {
            Port = 0,
            SqliteFile = Path.Combine(dir.FullName, "tables.db"),
            AccessValue = Access,
            DocumentsFolder = docs,
            LogRequests = false,
        }).GetAwaiter().GetResult();
    }

    /// <summary>A real table service over a fresh SQLite file, as the shipped game's project settings and documents expect it.</summary>
    public static TableServer GameService()
    {
        var project = Lockbox.Platform.Content.ProjectSettings.Load(Content.GameContent.Root);
        var dir = Directory.CreateTempSubdirectory("lockbox-game-");
        return TableServer.Start(new ServiceOptions
        {
            Port = 0,
            SqliteFile = Path.Combine(dir.FullName, "tables.db"),
            HeaderName = project.Online.HeaderName,
            AccessValue = project.Online.AccessValue,
            DocumentsFolder = Path.Combine(Content.GameContent.Dir, "online"),
            LogRequests = false,
        }).GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until every request, and every request its answer started, has been answered and handled.</summary>
    public static HeadlessHost Settle(this HeadlessHost host, string? because = null)
    {
        Assert.True(host.StepUntil(() => host.Engine.Web.UnderWay == 0 && host.Engine.Routines.Count == 0, limit: TimeSpan.FromSeconds(20)),
                    because ?? "requests still under way");
        return host;
    }

    /// <summary>
    /// As <see cref="Settle"/>, but no frame runs while a request is on the wire: a headless frame takes microseconds
    /// and an answer on a busy machine far longer, so stepping meanwhile lets a scene's own delay (the radio's second
    /// of warming up) run out before any answer could have come.
    /// </summary>
    public static HeadlessHost AwaitAnswers(this HeadlessHost host, string? because = null)
    {
        var web = host.Engine.Web;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (web.UnderWay > 0 && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
        return host.Settle(because);
    }
}
