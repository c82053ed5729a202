using System.Net.Sockets;
using Npgsql;

namespace Quorrel.Server.Storage.Postgres;

/// <summary>Sorts the errors of PostgreSQL and its driver into what the store does about them.</summary>
internal static class PostgresFailures
{
    /// <summary>The database cannot be reached or is shutting down, starting up or out of connections.</summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) // connection exception
            || p.SqlState.StartsWith("53", StringComparison.Ordinal) // insufficient resources
            || p.SqlState.StartsWith("57P", StringComparison.Ordinal) // shutdown, crash, starting up
            || p.SqlState.StartsWith("58", StringComparison.Ordinal), // system error
        NpgsqlException n => n.IsTransient || n.InnerException is IOException or SocketException or TimeoutException,
        _ => false,
    };

    /// <summary>The connection is dead, as pooled connections are after the database restarted.</summary>
    public static bool IsBrokenConnection(Exception e) => e switch
    {
        PostgresException p => p.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown,
        NpgsqlException n => n.InnerException is IOException or SocketException or EndOfStreamException,
        _ => false,
    };

    /// <summary>A transaction that lost a race with another (serialisation failure, deadlock, a unique key taken meanwhile).</summary>
    public static bool IsConflict(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation };
}
