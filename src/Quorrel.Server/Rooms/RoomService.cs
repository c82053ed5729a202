using Quorrel.Protocol;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Rooms;

/// <summary>
/// All rooms of the server, kept apart by application id and game version. A world lives while a client is
/// attached to it, so versions nobody plays any more cost nothing. Seats are counted per account across worlds.
/// In a cluster, <see cref="Directory"/> finds the rooms of the other nodes.
/// </summary>
public sealed class RoomService(ServerSettings settings, IRoomDirectory directory)
{
    private readonly object _gate = new();
    private readonly Dictionary<(string AppId, string GameVersion), (AppRooms World, int Clients)> _apps = new();
    private readonly Dictionary<string, int> _seatsByAccount = new(StringComparer.Ordinal);

    /// <summary>How long a dropped member's seat waits for a rejoin.</summary>
    public TimeSpan SeatGracePeriod => settings.RoomSeatGracePeriod;

    /// <summary>Shared by every room for the events they keep.</summary>
    public EventLogBudget EventLogBudget { get; } = new(settings.MaxEventLogBytes);

    public IRoomDirectory Directory => directory;

    /// <summary>The world of the pair, made on first use; every attach is matched by one <see cref="Detach"/>.</summary>
    public AppRooms Attach(string appId, string gameVersion)
    {
        lock (_gate)
        {
            var key = (appId, gameVersion);
            var world = _apps.TryGetValue(key, out var entry) ? entry.World
                : new AppRooms(this, settings, () => directory.Listings(appId, gameVersion));
            _apps[key] = (world, entry.Clients + 1);
            return world;
        }
    }

    public void Detach(string appId, string gameVersion)
    {
        lock (_gate)
        {
            var key = (appId, gameVersion);
            if (!_apps.TryGetValue(key, out var entry))
                return;
            // Rooms exist only with members, and members are attached clients: the last one leaving empties the world.
            if (entry.Clients <= 1)
                _apps.Remove(key);
            else
                _apps[key] = (entry.World, entry.Clients - 1);
        }
    }

    /// <summary>Whether the user holds a seat in the named room of that world; a world nobody is attached to has no rooms.</summary>
    public bool Seats(string appId, string gameVersion, string roomName, string userId)
    {
        AppRooms world;
        lock (_gate)
        {
            if (!_apps.TryGetValue((appId, gameVersion), out var entry))
                return false;
            world = entry.World;
        }
        return world.Seats(roomName, userId);
    }

    /// <summary>The number of worlds that exist now.</summary>
    public int WorldCount
    {
        get
        {
            lock (_gate)
                return _apps.Count;
        }
    }

    /// <summary>Counts a seat for the account, or refuses when it holds <see cref="ServerSettings.MaxRoomsPerAccount"/> already.</summary>
    public void TakeSeat(string accountId)
    {
        lock (_gate)
        {
            var seats = _seatsByAccount.GetValueOrDefault(accountId);
            if (seats >= settings.MaxRoomsPerAccount)
                throw new ProtocolException(ErrorCodes.TooManyRooms,
                    $"This account sits in {settings.MaxRoomsPerAccount} rooms already; leave one first.");
            _seatsByAccount[accountId] = seats + 1;
        }
    }

    public void FreeSeat(string accountId)
    {
        lock (_gate)
        {
            var seats = _seatsByAccount.GetValueOrDefault(accountId) - 1;
            if (seats <= 0)
                _seatsByAccount.Remove(accountId);
            else
                _seatsByAccount[accountId] = seats;
        }
    }

    /// <summary>The worlds that exist now, with their application id and game version.</summary>
    public IReadOnlyList<(string AppId, string GameVersion, AppRooms World)> Worlds()
    {
        lock (_gate)
            return _apps.Select(e => (e.Key.AppId, e.Key.GameVersion, e.Value.World)).ToList();
    }

    public void PublishLobbyLists()
    {
        List<AppRooms> worlds;
        lock (_gate)
            worlds = _apps.Values.Select(e => e.World).ToList();
        foreach (var world in worlds)
            world.PublishListIfChanged();
    }
}
