namespace Quorrel.Game.Platform.InProcess;

/// <summary>The rooms and the default lobby of one application id and game version; other pairs never see them.</summary>
internal sealed class RelayApplication
{
    /// <summary>Rooms in creation order, which is also the order random joins prefer among equally full rooms.</summary>
    public List<RelayRoom> Rooms { get; } = [];
    public List<RelayClient> Lobby { get; } = [];

    public RelayRoom? Find(string name) => Rooms.Find(r => r.Name == name);

    // A room the lobby cannot join (hidden, closed or full) is left out, so the code of a started table is not found.
    public List<RoomListing> LobbyList() =>
        [.. Rooms.Where(r => r.IsVisible && r.IsOpen && !r.IsFull).Select(r => r.Listing())];
}
