using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Quorrel.Server.Storage;
using Quorrel.Server.Storage.Postgres;
using Quorrel.Server.Storage.Sqlite;

namespace Quorrel.Server.Tests.Storage;

public sealed class StoreSettingTests
{
    private const string Password = "hunter2-secret";

    [Fact]
    public void Both_databases_have_the_same_migrations_numbered_from_1_without_gaps()
    {
        var sqlite = MigrationScripts.For(MigrationScripts.Sqlite);
        var postgres = MigrationScripts.For(MigrationScripts.Postgres);

        Assert.Equal(Enumerable.Range(1, sqlite.Count), sqlite.Select(s => s.Number));
        Assert.Equal(sqlite.Select(s => s.Name), postgres.Select(s => s.Name));
    }

    public static TheoryData<string, string, int, string?, string?, string?, SslMode> Addresses => new()
    {
        { "postgres://alice:s%40cret%3A1@db.example.com:6543/quorrel?sslmode=verify-full", "db.example.com", 6543, "alice", "s@cret:1", "quorrel", SslMode.VerifyFull },
        { "postgresql://bob@localhost/game", "localhost", 5432, "bob", null, "game", SslMode.Prefer },
        { "postgres://u:p@[::1]:5433/d?sslmode=require&application_name=node-1", "::1", 5433, "u", "p", "d", SslMode.Require },
        { "postgres:///game?host=/var/run/postgresql&user=carol", "/var/run/postgresql", 5432, "carol", null, "game", SslMode.Prefer },
        { "Host=h;Port=7000;Username=u;Password=p;Database=d;Maximum Pool Size=5", "h", 7000, "u", "p", "d", SslMode.Prefer },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Urls_and_connection_strings_name_the_same_settings(string value, string host, int port, string? user, string? password, string? database, SslMode ssl)
    {
        var settings = PostgresConnectionString.Parse(value);
        Assert.Equal((host, port, user, password, database, ssl), (settings.Host, settings.Port, settings.Username, settings.Password, settings.Database, settings.SslMode));
        Assert.DoesNotContain(password ?? "\0", PostgresConnectionString.Describe(settings));
    }

    [Fact]
    public void Prepared_statements_and_the_application_name_are_defaults_that_the_address_may_override()
    {
        var defaults = PostgresConnectionString.Parse("postgres://u@h/d");
        var own = PostgresConnectionString.Parse("postgres://u@h/d?application_name=node-1&Max%20Auto%20Prepare=0");
        Assert.Equal((32, "Quorrel.Server"), (defaults.MaxAutoPrepare, defaults.ApplicationName));
        Assert.Equal((0, "node-1"), (own.MaxAutoPrepare, own.ApplicationName));
    }

    [Theory]
    [InlineData("postgres://u:" + Password + "@h:5432/d?nonsense=1", "nonsense")]
    [InlineData("Host=h;Password=" + Password + ";Port=not-a-port", "Port")]
    [InlineData("postgres://u:" + Password + "@h:not-a-port/d", "URL")]
    [InlineData("Host=h;Password=" + Password + ";Broken", "malformed")]
    [InlineData("Username=u;Password=" + Password, "no host")]
    [InlineData("mysql://u:" + Password + "@h/d", "\"sqlite\"")]
    public void A_setting_that_cannot_be_used_stops_the_start_with_a_reason_but_never_the_password(string value, string reason)
    {
        var error = Assert.Throws<StoreOpenException>(() => StoreFactory.Create(value, "unused.db", TimeProvider.System, NullLoggerFactory.Instance));
        Assert.Contains(reason, error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Password, error.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" SQLite ")]
    public async Task Sqlite_in_the_data_folder_is_the_default(string? value)
    {
        var folder = Directory.CreateTempSubdirectory("quorrel-store-").FullName;
        try
        {
            var store = StoreFactory.Create(value, Path.Combine(folder, "quorrel.db"), TimeProvider.System, NullLoggerFactory.Instance);
            Assert.IsType<SqliteStore>(store);
            await ((IAsyncDisposable)store).DisposeAsync();
            Assert.True(File.Exists(Path.Combine(folder, "quorrel.db")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
