namespace Quorrel.Game.Platform.InProcess;

/// <summary>One room of the relay: options, members in admission order with actor numbers, and the master client.</summary>
internal sealed class RelayRoom(string name, RoomOptions options)
{
    private readonly Dictionary<string, object> properties = new(options.CustomProperties);
    private readonly List<string> lobbyKeys = [.. options.LobbyListedKeys.Distinct(StringComparer.Ordinal)];
    private int nextActorNumber = 1;
    private long eventNumber;

    public string Name { get; } = name;
    public int MaxPlayers { get; } = options.MaxPlayers;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public List<RelayClient> Members { get; } = [];
    public int MasterActorNumber { get; private set; }
    public bool IsFull => Members.Count >= MaxPlayers;

    /// <summary>Seats the client with the next actor number; the first member is the master client.</summary>
    public void Admit(RelayClient client)
    {
        client.Room = this;
        client.ActorNumber = nextActorNumber++;
        if (Members.Count == 0) MasterActorNumber = client.ActorNumber;
        Members.Add(client);
    }

    /// <summary>Takes the member out; returns true when the master client passed to the next member by admission.</summary>
    public bool Remove(RelayClient client)
    {
        Members.Remove(client);
        client.Room = null;
        if (client.ActorNumber != MasterActorNumber || Members.Count == 0) return false;
        MasterActorNumber = Members[0].ActorNumber;
        return true;
    }

    /// <summary>The room's running event number, as the network service numbers its events.</summary>
    public long NextEventNumber() => ++eventNumber;

    public bool MatchesLobbyProperties(IReadOnlyDictionary<string, object> expected) =>
        expected.All(e => lobbyKeys.Contains(e.Key) && properties.TryGetValue(e.Key, out var value) && value.Equals(e.Value));

    public RoomListing Listing() => new(Name, Members.Count, MaxPlayers, IsOpen, IsVisible,
        properties.Where(p => lobbyKeys.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value));

    /// <summary>The room as a member sees it on joining.</summary>
    public RelayRoomSnapshot Snapshot(RelayClient member) => new(Name, MaxPlayers, IsOpen, IsVisible,
        new Dictionary<string, object>(properties),
        [.. Members.Select(m => (m.ActorNumber, m.AccountId))],
        member.ActorNumber, MasterActorNumber);
}

/// <summary>A copy of a room's state handed to a member's view when it enters.</summary>
internal sealed record RelayRoomSnapshot(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, object> Properties,
    IReadOnlyList<(int ActorNumber, string AccountId)> Members,
    int LocalActorNumber,
    int MasterActorNumber);
