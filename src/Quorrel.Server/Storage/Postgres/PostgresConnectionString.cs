using System.Data.Common;
using Npgsql;

namespace Quorrel.Server.Storage.Postgres;

/// <summary>
/// Reads a PostgreSQL address in either common form: a URL (postgres://user:password@host:port/database?sslmode=require)
/// or a keyword connection string (Host=...;Username=...;Password=...). Error messages name the part that is
/// wrong but never repeat a value, since the string holds the database password.
/// </summary>
public static class PostgresConnectionString
{
    // libpq's URL parameter names that differ from the keywords Npgsql understands.
    private static readonly Dictionary<string, string> UrlParameters = new(StringComparer.OrdinalIgnoreCase)
    {
        ["sslmode"] = "SSL Mode",
        ["sslrootcert"] = "Root Certificate",
        ["sslcert"] = "SSL Certificate",
        ["sslkey"] = "SSL Key",
        ["dbname"] = "Database",
        ["user"] = "Username",
        ["application_name"] = "Application Name",
        ["connect_timeout"] = "Timeout",
        ["target_session_attrs"] = "Target Session Attributes",
    };

    public static bool IsUrl(string value) =>
        value.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || value.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The settings of <paramref name="value"/>; <see cref="ArgumentException"/> when they cannot be used.</summary>
    public static NpgsqlConnectionStringBuilder Parse(string value)
    {
        var builder = new NpgsqlConnectionStringBuilder
        {
            // Defaults that the address may override: the store sends the same few statements all the time, and
            // prepared ones spare the database parsing and planning them (measured: a third of its CPU per write,
            // two fifths per login).
            MaxAutoPrepare = 32,
            ApplicationName = "Quorrel.Server",
        };
        foreach (var (key, part) in IsUrl(value) ? UrlParts(value) : KeywordParts(value))
        {
            try
            {
                builder[key] = part;
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                throw new ArgumentException($"The PostgreSQL setting \"{key}\" is unknown or has a value it cannot take.");
            }
        }
        if (string.IsNullOrEmpty(builder.Host))
            throw new ArgumentException("The PostgreSQL address names no host.");
        return builder;
    }

    /// <summary>Where the database is, for logs and errors: database, host, port and user, never the password.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder settings)
    {
        // Npgsql's defaults: the system user's name, and a database of the user's name.
        var user = settings.Username ?? Environment.UserName;
        return $"\"{settings.Database ?? user}\" on {settings.Host}:{settings.Port} as \"{user}\"";
    }

    private static IEnumerable<(string Key, string Value)> KeywordParts(string value)
    {
        var parts = new DbConnectionStringBuilder();
        try
        {
            parts.ConnectionString = value;
        }
        catch (ArgumentException)
        {
            throw new ArgumentException("The PostgreSQL connection string is malformed: it must be Keyword=value pairs separated by ';'.");
        }
        foreach (string key in parts.Keys)
            yield return (key, Convert.ToString(parts[key]) ?? "");
    }

    private static IEnumerable<(string Key, string Value)> UrlParts(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var url))
            throw new ArgumentException("The PostgreSQL URL is malformed; the form is postgres://user:password@host:port/database.");
        if (url.Host.Length > 0)
            yield return ("Host", url.Host.Trim('[', ']'));
        if (!url.IsDefaultPort && url.Port > 0)
            yield return ("Port", url.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (url.UserInfo.Length > 0)
        {
            var colon = url.UserInfo.IndexOf(':');
            yield return ("Username", Uri.UnescapeDataString(colon < 0 ? url.UserInfo : url.UserInfo[..colon]));
            if (colon >= 0)
                yield return ("Password", Uri.UnescapeDataString(url.UserInfo[(colon + 1)..]));
        }
        var database = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/'));
        if (database.Length > 0)
            yield return ("Database", database);
        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var name = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            var setting = Uri.UnescapeDataString(equals < 0 ? "" : pair[(equals + 1)..]);
            // libpq spells SSL modes with hyphens (verify-full); Npgsql's names have none.
            if (name.Equals("sslmode", StringComparison.OrdinalIgnoreCase))
                setting = setting.Replace("-", "");
            yield return (UrlParameters.GetValueOrDefault(name, name), setting);
        }
    }
}
