using System.Globalization;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Game.Platform.InProcess;

/// <summary>
/// A room service inside the process, shared by the devices of one process: master server, default lobby,
/// rooms, members, master client and reliable ordered events, every event passing through the wire encoding.
/// Each device talks to it through its own <see cref="InProcessRoomService"/>, which receives every notification
/// on its device's next frame. The devices are stepped on one thread, so nothing here is locked.
/// </summary>
public sealed class InProcessRoomNetwork
{
    private readonly Func<ServiceAuthentication, string?> authenticate;
    private readonly Dictionary<(string AppId, string GameVersion), RelayApplication> applications = [];
    private int assignedNames;

    /// <param name="authenticate">
    /// Returns the account a client's authentication stands for, or null to refuse it. By default the user id is
    /// taken as given, which suits devices of one process (tests and the offline table).
    /// </param>
    public InProcessRoomNetwork(Func<ServiceAuthentication, string?>? authenticate = null) =>
        this.authenticate = authenticate ?? (a => a.UserId);

    /// <summary>Names of every room that exists now, for every application.</summary>
    public IReadOnlyList<string> RoomNames => [.. applications.Values.SelectMany(a => a.Rooms).Select(r => r.Name)];

    internal RelayClient? Connect(InProcessRoomService service, ServiceConnectSettings settings, ServiceAuthentication authentication)
    {
        if (authenticate(authentication) is not { Length: > 0 } accountId) return null;
        var key = (settings.AppId, settings.GameVersion);
        if (!applications.TryGetValue(key, out var application)) applications[key] = application = new RelayApplication();
        return new RelayClient(service, accountId, application);
    }

    internal void Disconnect(RelayClient client)
    {
        client.Connected = false;
        LeaveLobby(client);
        Leave(client);
    }

    internal void JoinLobby(RelayClient client)
    {
        if (client.Room is not null) return;
        var lobby = client.Application.Lobby;
        if (!lobby.Contains(client)) lobby.Add(client);
        client.Service.OnJoinedLobby(client.Application.LobbyList());
    }

    internal void LeaveLobby(RelayClient client) => client.Application.Lobby.Remove(client);

    /// <summary>Creates and enters a room; returns why it was refused, or null.</summary>
    internal string? Create(RelayClient client, string? name, RoomOptions options)
    {
        if (client.Room is { } current) return $"Already in room \"{current.Name}\"; leave it first.";
        if (options.MaxPlayers < 1) return "A room needs at least one seat.";
        if (name is { Length: 0 }) return "A room name cannot be empty.";
        if (options.CustomProperties.FirstOrDefault(p => p.Value is not (string or int)) is { Key: { } badKey })
            return $"Room property \"{badKey}\" must be a text or a 32-bit integer.";
        var application = client.Application;
        name ??= AssignName(application);
        if (application.Find(name) is not null) return $"A room named \"{name}\" exists already.";

        var room = new RelayRoom(name, options);
        application.Rooms.Add(room);
        Enter(client, room, created: true);
        return null;
    }

    /// <summary>Enters a room by name; returns why it was refused, or null.</summary>
    internal string? Join(RelayClient client, string name)
    {
        if (client.Room is { } current) return $"Already in room \"{current.Name}\"; leave it first.";
        var room = client.Application.Find(name);
        if (room is null) return $"No room is named \"{name}\".";
        if (!room.IsOpen) return "The room is closed.";
        if (room.IsFull) return "The room is full.";
        Enter(client, room, created: false);
        return null;
    }

    /// <summary>Enters the open, visible, not full room that matches and is closest to full; false when none does.</summary>
    internal bool JoinRandom(RelayClient client, IReadOnlyDictionary<string, object> expected)
    {
        if (client.Room is not null) return false;
        RelayRoom? best = null;
        foreach (var room in client.Application.Rooms)
            if (room.IsOpen && room.IsVisible && !room.IsFull && room.MatchesLobbyProperties(expected)
                && (best is null || room.Members.Count > best.Members.Count))
                best = room;
        if (best is null) return false;
        Enter(client, best, created: false);
        return true;
    }

    internal void Leave(RelayClient client)
    {
        if (client.Room is not { } room) return;
        var leaving = (client.ActorNumber, client.AccountId);
        var masterPassed = room.Remove(client);
        foreach (var member in room.Members)
        {
            member.Service.OnPlayerLeft(leaving);
            if (masterPassed) member.Service.OnMasterClientSwitched(room.MasterActorNumber);
        }
        if (room.Members.Count == 0) client.Application.Rooms.Remove(room);
        client.ActorNumber = 0;
        if (client.Connected) client.Service.OnLeftRoom();
        PublishLobbyList(client.Application);
    }

    internal void SetFlags(RelayClient client, bool? isOpen, bool? isVisible)
    {
        if (client.Room is not { } room) return;
        room.IsOpen = isOpen ?? room.IsOpen;
        room.IsVisible = isVisible ?? room.IsVisible;
        foreach (var member in room.Members) member.Service.OnRoomFlags(room.IsOpen, room.IsVisible);
        PublishLobbyList(client.Application);
    }

    /// <summary>Stamps the sender on an encoded event and hands it to every other member, in the order sent.</summary>
    internal void Relay(RelayClient sender, byte[] encoded)
    {
        if (sender.Room is not { } room || RoomEventWire.Decode(encoded, sender.Service.Log) is not { } roomEvent) return;
        // The relay, not the client, says who sent it.
        var stamped = RoomEventCodec.Encode(roomEvent with { Sender = sender.ActorNumber, Number = room.NextEventNumber() });
        foreach (var member in room.Members)
            if (member != sender) member.Service.OnEvent(stamped);
    }

    private void Enter(RelayClient client, RelayRoom room, bool created)
    {
        client.Application.Lobby.Remove(client);
        var others = room.Members.ToList();
        room.Admit(client);
        foreach (var member in others) member.Service.OnPlayerEntered((client.ActorNumber, client.AccountId));
        client.Service.OnJoinedRoom(room.Snapshot(client), created);
        PublishLobbyList(client.Application);
    }

    private static void PublishLobbyList(RelayApplication application)
    {
        if (application.Lobby.Count == 0) return;
        var list = application.LobbyList();
        foreach (var client in application.Lobby) client.Service.OnRoomList(list);
    }

    private string AssignName(RelayApplication application)
    {
        string name;
        do name = "room" + (++assignedNames).ToString(CultureInfo.InvariantCulture);
        while (application.Find(name) is not null);
        return name;
    }
}
