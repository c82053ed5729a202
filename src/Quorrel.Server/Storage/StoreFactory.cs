using System.Runtime.CompilerServices;
using Quorrel.Server.Storage.Postgres;
using Quorrel.Server.Storage.Sqlite;

namespace Quorrel.Server.Storage;

/// <summary>
/// Opens the store that the database setting names: "sqlite" (the default) for the SQLite file in the data
/// folder, or a PostgreSQL URL or connection string. The setting holds the database password, so it is never
/// logged; the log names the database, its host and user.
/// </summary>
public static class StoreFactory
{
    public const string Sqlite = "sqlite";

    /// <summary>Whether the setting names the SQLite file in the data folder.</summary>
    public static bool IsSqlite(string? database) =>
        database?.Trim() is not { Length: > 0 } setting || setting.Equals(Sqlite, StringComparison.OrdinalIgnoreCase);

    public static IStore Create(string? database, string sqlitePath, TimeProvider clock, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger(typeof(StoreFactory));
        var setting = database?.Trim() ?? "";
        if (IsSqlite(setting))
        {
            logger.LogInformation("Storage: SQLite file {Path}", sqlitePath);
            return new SqliteStore(sqlitePath, clock);
        }
        return OpenPostgres(setting, clock, loggers, logger);
    }

    // Apart and never inlined: compiling it loads the PostgreSQL driver, which a node on SQLite then never maps.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static PostgresStore OpenPostgres(string setting, TimeProvider clock, ILoggerFactory loggers, ILogger logger)
    {
        if (!PostgresConnectionString.IsUrl(setting) && !setting.Contains('='))
            throw new StoreOpenException("The database setting must be \"sqlite\", a PostgreSQL URL (postgres://user:password@host:port/database) or a PostgreSQL connection string (Host=...;Database=...).");
        Npgsql.NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = PostgresConnectionString.Parse(setting);
        }
        catch (ArgumentException e)
        {
            throw new StoreOpenException(e.Message, e);
        }
        var store = new PostgresStore(settings, clock, loggers.CreateLogger<PostgresStore>());
        logger.LogInformation("Storage: PostgreSQL database {Database}", PostgresConnectionString.Describe(settings));
        return store;
    }
}
