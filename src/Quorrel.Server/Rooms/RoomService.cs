using System.Collections.Concurrent;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Rooms;

/// <summary>All rooms of the server, kept apart by application id and game version.</summary>
public sealed class RoomService(ServerSettings settings)
{
    private readonly ConcurrentDictionary<(string AppId, string GameVersion), AppRooms> _apps = new();

    public AppRooms For(string appId, string gameVersion) => _apps.GetOrAdd((appId, gameVersion), _ => new AppRooms(settings));

    public void PublishLobbyLists()
    {
        foreach (var app in _apps.Values)
            app.PublishListIfChanged();
    }
}
