using Quorrel.Protocol;
using Quorrel.Protocol.Chat;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Server.Chat;

/// <summary>
/// Who is connected to the chat service, each user's published status, and who watches whom. A user's status
/// is the last one any of their connections published, and 0 once their last connection is gone. In a cluster the
/// registry publishes its users to the other nodes and shows their users' statuses as they report them.
/// </summary>
public sealed class PresenceRegistry(IPresenceCluster? cluster = null)
{
    public const int Offline = 0;

    private sealed class UserEntry
    {
        public readonly List<ChatClient> Connections = [];
        public readonly HashSet<ChatClient> Watchers = [];
        /// <summary>The status shown to watchers; in a cluster it may have been set on another node.</summary>
        public int Status;
        /// <summary>The status last set by the user's connections here.</summary>
        public int LocalStatus;
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, UserEntry> _users = new(StringComparer.Ordinal);

    public void Connect(ChatClient client)
    {
        lock (_gate)
        {
            var entry = Entry(client.UserId);
            entry.Connections.Add(client);
            if (entry.Connections.Count == 1)
                cluster?.Published(client.UserId, Offline, connected: true);
        }
    }

    public void Disconnect(ChatClient client)
    {
        lock (_gate)
        {
            foreach (var watched in client.Watching)
                if (_users.TryGetValue(watched, out var watchedEntry))
                    StopWatching(client, watched, watchedEntry);
            if (!_users.TryGetValue(client.UserId, out var entry))
                return;
            entry.Connections.Remove(client);
            if (entry.Connections.Count == 0)
            {
                entry.LocalStatus = Offline;
                cluster?.Published(client.UserId, Offline, connected: false);
                if (entry.Status != Offline)
                {
                    entry.Status = Offline;
                    NotifyWatchers(client.UserId, entry);
                }
            }
            Forget(client.UserId, entry);
        }
    }

    public void SetStatus(ChatClient client, int status)
    {
        lock (_gate)
        {
            var entry = Entry(client.UserId);
            entry.LocalStatus = status;
            cluster?.Published(client.UserId, status, connected: true);
            if (entry.Status == status)
                return;
            entry.Status = status;
            NotifyWatchers(client.UserId, entry);
        }
    }

    /// <summary>The status of a user as the cluster reports it (their connections may be on any node).</summary>
    public void ApplyClusterStatus(string userId, int status)
    {
        lock (_gate)
        {
            if (!_users.TryGetValue(userId, out var entry) || entry.Status == status)
                return;
            entry.Status = status;
            NotifyWatchers(userId, entry);
        }
    }

    /// <summary>
    /// Starts watching <paramref name="userIds"/>, unless the account's connections would then watch more than
    /// <paramref name="maxPerAccount"/> users (false, nothing changes). On success <paramref name="accepted"/> runs
    /// first, then each user's current status is sent; users in <paramref name="hidden"/> are reported offline once
    /// and not watched.
    /// </summary>
    public bool Watch(ChatClient client, IReadOnlyCollection<string> userIds, IEnumerable<string> hidden, int maxPerAccount, Action accepted)
    {
        lock (_gate)
        {
            var account = Entry(client.UserId);
            if (account.Connections.SelectMany(c => c.Watching).Concat(userIds).Distinct(StringComparer.Ordinal).Count() > maxPerAccount)
                return false;
            accepted();
            foreach (var userId in userIds)
            {
                if (!client.Watching.Add(userId))
                    continue;
                var entry = Entry(userId);
                entry.Watchers.Add(client);
                if (entry.Watchers.Count == 1)
                    cluster?.Watching(userId, watched: true);
                SendStatus(client, userId, entry.Status);
            }
            foreach (var userId in hidden)
                SendStatus(client, userId, Offline);
            return true;
        }
    }

    public void Unwatch(ChatClient client, IEnumerable<string> userIds)
    {
        lock (_gate)
            foreach (var userId in userIds)
                if (client.Watching.Remove(userId) && _users.TryGetValue(userId, out var entry))
                    StopWatching(client, userId, entry);
    }

    /// <summary>The users connected here with the status they set here, and the users watched from here.</summary>
    public (List<(string UserId, int Status)> Connected, List<string> Watched) Snapshot()
    {
        lock (_gate)
            return (_users.Where(u => u.Value.Connections.Count > 0).Select(u => (u.Key, u.Value.LocalStatus)).ToList(),
                _users.Where(u => u.Value.Watchers.Count > 0).Select(u => u.Key).ToList());
    }

    /// <summary>Sends the message to each connection of the target, here and on the other nodes; the number reached.</summary>
    public async Task<int> DeliverPrivateMessageAsync(string sender, string target, string message) =>
        DeliverPrivateMessage(sender, target, message) + (cluster is null ? 0 : await cluster.DeliverElsewhereAsync(sender, target, message));

    /// <summary>Sends the message to each connection of the target on this node; the number reached.</summary>
    public int DeliverPrivateMessage(string sender, string target, string message)
    {
        lock (_gate)
        {
            if (!_users.TryGetValue(target, out var entry) || entry.Connections.Count == 0)
                return 0;
            var encoded = EnvelopeCodec.Encode(ChatMessageTypes.PrivateMessage, null, new PrivateMessageNotification(sender, message),
                ProtocolJsonContext.Default.PrivateMessageNotification);
            foreach (var connection in entry.Connections)
                connection.Connection.Send(encoded);
            return entry.Connections.Count;
        }
    }

    private static void SendStatus(ChatClient client, string userId, int status) =>
        client.Connection.Send(ChatMessageTypes.Status, null, new StatusMessage(userId, status), ProtocolJsonContext.Default.StatusMessage);

    private void NotifyWatchers(string userId, UserEntry entry)
    {
        if (entry.Watchers.Count == 0)
            return;
        var encoded = EnvelopeCodec.Encode(ChatMessageTypes.Status, null, new StatusMessage(userId, entry.Status), ProtocolJsonContext.Default.StatusMessage);
        foreach (var watcher in entry.Watchers)
            watcher.Connection.Send(encoded);
    }

    private UserEntry Entry(string userId)
    {
        if (!_users.TryGetValue(userId, out var entry))
            _users[userId] = entry = new UserEntry();
        return entry;
    }

    private void StopWatching(ChatClient client, string userId, UserEntry entry)
    {
        if (entry.Watchers.Remove(client) && entry.Watchers.Count == 0)
            cluster?.Watching(userId, watched: false);
        Forget(userId, entry);
    }

    private void Forget(string userId, UserEntry entry)
    {
        if (entry.Connections.Count == 0 && entry.Watchers.Count == 0)
            _users.Remove(userId);
    }
}
