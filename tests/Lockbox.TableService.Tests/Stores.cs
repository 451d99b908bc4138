namespace Lockbox.TableService.Tests;

/// <summary>The stores every service test runs against: SQLite always, PostgreSQL when a server was given.</summary>
public static class Stores
{
    /// <summary>Set by .ci/run, which starts a throwaway PostgreSQL cluster for the tests.</summary>
    public const string PostgresVariable = "LOCKBOX_TEST_POSTGRES";

    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } c ? c : null;

    public const string Access = "t3st,Key";

    public static async Task<TableServer> Start(string store, Limits? limits = null, ClientRateLimit? rate = null, string[]? proxies = null)
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-service-");
        var docs = Path.Combine(dir.FullName, "online");
        Directory.CreateDirectory(docs);
        File.WriteAllText(Path.Combine(docs, "riddle.json"), """{ "data": { "text": "谜" } } // comment""");
        File.WriteAllText(Path.Combine(docs, "broken.json"), "{ not json");
        string? pg = null;
        if (store == "postgresql")
        {
            pg = Postgres ?? throw new InvalidOperationException("no PostgreSQL");
            await Reset(pg);
        }
        return await TableServer.Start(new ServiceOptions
        {
            Port = 0,
            SqliteFile = Path.Combine(dir.FullName, "tables.db"),
            PostgresConnection = pg,
            AccessValue = Access,
            DocumentsFolder = docs,
            Limits = limits ?? new Limits(),
            RateLimit = rate ?? new ClientRateLimit(),
            TrustedProxies = proxies ?? [],
        });
    }

    // Each test gets empty tables; the tests of one class run one after another.
    public static async Task Reset(string connection)
    {
        await using var source = Npgsql.NpgsqlDataSource.Create(connection);
        await using var cmd = source.CreateCommand("DROP TABLE IF EXISTS fields; DROP TABLE IF EXISTS records;");
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>The PostgreSQL row of a store theory; without a server it reports itself skipped, with the reason.</summary>
public sealed class PostgresDataAttribute : Xunit.Sdk.DataAttribute
{
    public PostgresDataAttribute()
    {
        if (Stores.Postgres is null) Skip = $"no PostgreSQL server: set {Stores.PostgresVariable} to a connection string (.ci/run starts one)";
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [["postgresql"]];
}
