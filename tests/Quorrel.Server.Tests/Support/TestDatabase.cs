namespace Quorrel.Server.Tests.Support;

/// <summary>The two databases the server can keep its data in; suites that touch storage run on both.</summary>
public enum TestDatabase
{
    Sqlite,
    Postgres,
}

/// <summary>
/// Fresh databases for tests. SQLite lives in each server's own data folder; PostgreSQL databases are made on one
/// throwaway cluster that the whole test run shares and that stops when the run ends.
/// </summary>
public static class TestDatabases
{
    // Its watchdog stops and deletes it when the test process ends.
    private static readonly Lazy<Task<PostgresCluster>> SharedCluster = new(PostgresCluster.StartAsync);

    /// <summary>The value of the server's database setting for a fresh, empty database of the kind.</summary>
    public static async Task<string> SettingAsync(TestDatabase kind) =>
        kind == TestDatabase.Sqlite ? "sqlite" : await NewPostgresAsync();

    /// <summary>The connection string of a fresh, empty PostgreSQL database on the shared cluster.</summary>
    public static async Task<string> NewPostgresAsync()
    {
        var cluster = await SharedCluster.Value;
        return cluster.SocketConnectionString(await cluster.CreateDatabaseAsync());
    }
}
