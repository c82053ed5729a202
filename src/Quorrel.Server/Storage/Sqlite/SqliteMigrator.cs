using System.Reflection;
using Microsoft.Data.Sqlite;

namespace Quorrel.Server.Storage.Sqlite;

/// <summary>
/// Applies the numbered scripts embedded as "migrations.NNNN_name.sql" in order, each in its own transaction,
/// and records the applied number in PRAGMA user_version so a restart resumes where it stopped.
/// </summary>
internal static class SqliteMigrator
{
    public static void Migrate(SqliteConnection connection)
    {
        var current = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"));
        foreach (var (number, script) in Scripts().Where(s => s.Number > current).OrderBy(s => s.Number))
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

    private static IEnumerable<(int Number, string Script)> Scripts()
    {
        var assembly = Assembly.GetExecutingAssembly();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith("migrations.", StringComparison.Ordinal)))
        {
            var number = int.Parse(name.AsSpan("migrations.".Length, 4));
            using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
            yield return (number, reader.ReadToEnd());
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
