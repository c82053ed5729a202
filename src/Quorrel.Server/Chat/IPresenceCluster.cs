namespace Quorrel.Server.Chat;

/// <summary>
/// What the presence registry tells the other nodes of a cluster, and asks of them. Calls made under the registry's
/// lock only queue their work, so they never wait on the network.
/// </summary>
public interface IPresenceCluster
{
    /// <summary>A user's status on this node changed; <paramref name="connected"/> is false once their last connection here went.</summary>
    void Published(string userId, int status, bool connected);

    /// <summary>A connection here started (true) or stopped (false) being the first or last to watch the user.</summary>
    void Watching(string userId, bool watched);

    /// <summary>Sends a private message to the target's connections on other nodes; the number reached.</summary>
    Task<int> DeliverElsewhereAsync(string sender, string target, string message);
}
