using Quorrel.Server.Accounts;
using Quorrel.Server.Hosting;
using Quorrel.Server.Security;

namespace Quorrel.Server.Realtime;

/// <summary>
/// The authenticated connections of every account on the room and chat services: at most
/// <see cref="ServerSettings.MaxConnectionsPerAccount"/> per account on each service, and the connections of a
/// revoked session (logout, password change) are closed the moment it is revoked.
/// </summary>
public sealed class AccountConnections
{
    private readonly object _gate = new();
    private readonly Dictionary<string, List<(RealtimeConnection Connection, TokenClaims Claims)>> _byAccount = new(StringComparer.Ordinal);
    private readonly ServerSettings _settings;

    public AccountConnections(SessionService sessions, ServerSettings settings)
    {
        _settings = settings;
        sessions.Revoked += Close;
    }

    /// <summary>Counts the connection for the token's account; false when the account has its limit on this service already.</summary>
    public bool TryAdd(RealtimeConnection connection, TokenClaims claims)
    {
        lock (_gate)
        {
            if (!_byAccount.TryGetValue(claims.Subject, out var connections))
                _byAccount[claims.Subject] = connections = [];
            if (connections.Count(c => c.Connection.Service == connection.Service) >= _settings.MaxConnectionsPerAccount)
                return false;
            connections.Add((connection, claims));
            return true;
        }
    }

    public void Remove(RealtimeConnection connection, string accountId)
    {
        lock (_gate)
        {
            if (!_byAccount.TryGetValue(accountId, out var connections))
                return;
            connections.RemoveAll(c => c.Connection == connection);
            if (connections.Count == 0)
                _byAccount.Remove(accountId);
        }
    }

    /// <summary>The account's connections to one service now.</summary>
    public int Count(string accountId, string service)
    {
        lock (_gate)
            return _byAccount.TryGetValue(accountId, out var connections) ? connections.Count(c => c.Connection.Service == service) : 0;
    }

    /// <summary>Closes the connections of the revoked tokens: this node's revocations, and in a cluster the other nodes'.</summary>
    public void Close(Revocation revocation)
    {
        List<RealtimeConnection> revoked;
        lock (_gate)
            revoked = _byAccount.TryGetValue(revocation.AccountId, out var connections)
                ? connections.Where(c => revocation.Covers(c.Claims)).Select(c => c.Connection).ToList()
                : [];
        foreach (var connection in revoked)
            connection.Close(RealtimeConnection.SessionRevoked, Protocol.ErrorCodes.SessionRevoked);
    }
}
