namespace Quorrel.Server.Storage;

/// <summary>
/// The store that the database setting names cannot be opened: the setting is wrong, or the database did not
/// answer while the server started. The message says which, without the database password.
/// </summary>
public sealed class StoreOpenException(string message, Exception? cause = null) : Exception(message, cause);
