namespace Quorrel.Server.Cluster;

/// <summary>One open room in the directory: its lobby listing as JSON, and when its node first listed it.</summary>
[GenerateSerializer]
public sealed record DirectoryRoom(string Listing, long ListedAt);

/// <summary>The open rooms of one node and the address its clients connect to.</summary>
[GenerateSerializer]
public sealed record NodeRooms(string NodeUrl, List<DirectoryRoom> Rooms);

/// <summary>The answer to a sync: the other nodes' rooms, and whether the directory lost this node's and needs them again.</summary>
[GenerateSerializer]
public sealed record DirectoryView(bool Resend, List<NodeRooms> Others);

/// <summary>The open rooms of every node in one world (application id and game version), the grain's key.</summary>
public interface IRoomDirectoryGrain : IGrainWithStringKey
{
    /// <summary>Refreshes the node's entry, with its rooms when they changed (null: as last sent); answers the others'.</summary>
    Task<DirectoryView> Sync(string nodeId, string nodeUrl, List<DirectoryRoom>? rooms);

    /// <summary>The other nodes' rooms now, for a look-up that the node's copy could not answer.</summary>
    Task<List<NodeRooms>> Read(string nodeId);

    /// <summary>The node stops: its rooms go at once.</summary>
    Task Withdraw(string nodeId);
}

/// <summary>
/// Kept in memory only: every node sends its rooms again within <see cref="ClusterSettings.DirectoryInterval"/>,
/// so a directory that moved to another node after its own died is whole again a moment later. A node that stops
/// syncing, or that the membership declares dead, drops out.
/// </summary>
public sealed class RoomDirectoryGrain(ClusterSettings settings, ClusterLiveness liveness, TimeProvider clock) : Grain, IRoomDirectoryGrain
{
    private sealed record Entry(string NodeUrl, List<DirectoryRoom> Rooms, DateTimeOffset SyncedAt);

    private readonly Dictionary<string, Entry> _nodes = new(StringComparer.Ordinal);

    public Task<DirectoryView> Sync(string nodeId, string nodeUrl, List<DirectoryRoom>? rooms)
    {
        var now = clock.GetUtcNow();
        var resend = false;
        if (rooms is not null)
            _nodes[nodeId] = new Entry(nodeUrl, rooms, now);
        else if (_nodes.TryGetValue(nodeId, out var known))
            _nodes[nodeId] = known with { SyncedAt = now };
        else
            resend = true;
        return Task.FromResult(new DirectoryView(resend, Others(nodeId, now)));
    }

    public Task<List<NodeRooms>> Read(string nodeId) => Task.FromResult(Others(nodeId, clock.GetUtcNow()));

    private List<NodeRooms> Others(string nodeId, DateTimeOffset now)
    {
        foreach (var (id, entry) in _nodes.ToList())
            if (now - entry.SyncedAt > settings.NodeTimeout)
                _nodes.Remove(id);
        liveness.Prune(_nodes);
        return _nodes.Where(n => n.Key != nodeId).Select(n => new NodeRooms(n.Value.NodeUrl, n.Value.Rooms)).ToList();
    }

    public Task Withdraw(string nodeId)
    {
        _nodes.Remove(nodeId);
        return Task.CompletedTask;
    }
}
