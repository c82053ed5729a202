using Npgsql;

namespace Quorrel.Server.Storage.Postgres;

/// <summary>
/// Applies the numbered scripts of <see cref="MigrationScripts"/> that the table schema_migrations does not list,
/// all in one transaction (PostgreSQL changes its schema transactionally), under an advisory lock so that
/// several servers starting at once on one database migrate it once.
/// </summary>
internal static class PostgresMigrator
{
    // Any fixed number; every server of this application takes the same lock.
    private const long MigrationLock = 0x51_75_6F_72_72_65_6C;

    public static void Migrate(NpgsqlDataSource data, TimeProvider clock) =>
        Migrate(data, clock, MigrationScripts.Postgres, "schema_migrations");

    /// <summary>Applies the scripts of another set (the cluster's tables), recorded in a table of its own.</summary>
    public static void Migrate(NpgsqlDataSource data, TimeProvider clock, string dialect, string table)
    {
        using var connection = data.OpenConnection();
        using var transaction = connection.BeginTransaction();
        Execute(connection, "SELECT pg_advisory_xact_lock($1)", MigrationLock);
        // The table name is one of this assembly's constants, never outside input.
        Execute(connection, $"CREATE TABLE IF NOT EXISTS {table} (number integer PRIMARY KEY, name text NOT NULL, applied_at bigint NOT NULL)");
        using (var read = new NpgsqlCommand($"SELECT COALESCE(MAX(number), 0) FROM {table}", connection))
        {
            var current = Convert.ToInt32(read.ExecuteScalar());
            foreach (var script in MigrationScripts.For(dialect).Where(s => s.Number > current))
            {
                Execute(connection, script.Text);
                Execute(connection, $"INSERT INTO {table} (number, name, applied_at) VALUES ($1, $2, $3)",
                    script.Number, script.Name, clock.GetUtcNow().ToUnixTimeMilliseconds());
            }
        }
        transaction.Commit();
    }

    private static void Execute(NpgsqlConnection connection, string sql, params object[] values)
    {
        using var command = new NpgsqlCommand(sql, connection);
        foreach (var value in values)
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        command.ExecuteNonQuery();
    }
}
