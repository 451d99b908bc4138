/*
 * Puts a broken database file into a temporary profile, starts the embedded service on that
 * profile, and proves the service is usable by writing one record over HTTP. Once the service is
 * disposed, the test looks at what is left on disk and in the engine's log. The bytes written at
 * the start are kept in memory, so the file moved aside can be compared with them exactly.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Web;

namespace Lockbox.Desktop.Tests.Program;

/// <summary>A damaged tables.db in the profile is moved aside once, and the embedded service starts on a fresh store.</summary>
public sealed class DamagedTablesTests : IDisposable
{
    private readonly string _profile = Directory.CreateTempSubdirectory("lockbox-tables-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_profile, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("not a database at all")]
    [InlineData("SQLite format 3\0 and then garbage where the pages should be ...........................................")]
    public async Task A_damaged_database_is_moved_aside_with_one_line_and_the_service_starts_fresh(string bytes)
    {
        var file = Path.Combine(_profile, EmbeddedService.DatabaseFileName);
        // Latin1 turns each character here into one byte, so the \0 in the second case stays a
        // single zero byte. The 4096 added characters give even the short case a sizeable body.
        var damaged = System.Text.Encoding.Latin1.GetBytes(bytes + new string('x', 4096));
        File.WriteAllBytes(file, damaged);
        var engine = EngineFactory.Create(new EngineOptions { Online = new OnlineSettings { AccessValue = "k3y,Val" } });
        using (EmbeddedService.Start(engine, new ContentRoot(_profile), _profile, null))
        {
            Assert.NotNull(engine.Web.ServiceAddress);
            using var http = new HttpClient { BaseAddress = new Uri(engine.Web.ServiceAddress!) };
            // The client sends the same value the engine was given as AccessValue above; change
            // both together.
            http.DefaultRequestHeaders.Add(OnlineSettings.DefaultHeaderName, "k3y,Val");
            var written = await http.GetFromJsonAsync<JsonElement>("/write?table=t&key=k&value=v");
            Assert.True(written.GetProperty("created").GetBoolean());
        }
        // The pattern would also match -wal and -shm companions of the moved file, so these are
        // filtered out before exactly one is demanded.
        var aside = Assert.Single(Directory.GetFiles(_profile, "tables.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(engine.Log.Lines, l => l.Contains("damaged"));
        Assert.Contains(file, line);
        Assert.Contains(aside, line);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("not started"));
    }
}
