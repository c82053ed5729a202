using System.Reflection;

namespace Quorrel.Server.Storage;

/// <summary>
/// The numbered schema scripts of one database dialect, embedded as "migrations.DIALECT.NNNN_name.sql".
/// Every dialect has the same numbers and names, so a schema change is written once per database.
/// </summary>
internal static class MigrationScripts
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    /// <summary>The tables of the cluster engine's membership, on PostgreSQL, applied only by nodes of a cluster.</summary>
    public const string Cluster = "cluster";

    public sealed record Script(int Number, string Name, string Text);

    /// <summary>The dialect's scripts in the order they are applied.</summary>
    public static IReadOnlyList<Script> For(string dialect)
    {
        var assembly = Assembly.GetExecutingAssembly();
        var prefix = $"migrations.{dialect}.";
        var scripts = new List<Script>();
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal)))
        {
            var name = Path.GetFileNameWithoutExtension(resource[prefix.Length..]);
            using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
            scripts.Add(new Script(int.Parse(name.AsSpan(0, 4)), name, reader.ReadToEnd()));
        }
        return scripts.OrderBy(s => s.Number).ToList();
    }
}
