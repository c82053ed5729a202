namespace Quorrel.Server.Storage;

/// <summary>
/// The database could not be reached (stopped, restarting, out of connections). The operation was not done,
/// or for a write in flight its outcome is unknown; the caller may try again once the database is back.
/// </summary>
public sealed class StoreUnavailableException(Exception cause) : Exception("The database is not reachable.", cause);
