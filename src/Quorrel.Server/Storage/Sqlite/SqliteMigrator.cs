using Microsoft.Data.Sqlite;

namespace Quorrel.Server.Storage.Sqlite;

/// <summary>
/// Applies the numbered scripts of <see cref="MigrationScripts"/> in order, each in its own transaction,
/// and records the applied number in PRAGMA user_version so a restart resumes where it stopped.
/// </summary>
internal static class SqliteMigrator
{
    public static void Migrate(SqliteConnection connection)
    {
        var current = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"));
        foreach (var (number, _, script) in MigrationScripts.For(MigrationScripts.Sqlite).Where(s => s.Number > current))
        {
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = script + $"\nPRAGMA user_version = {number};";
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
