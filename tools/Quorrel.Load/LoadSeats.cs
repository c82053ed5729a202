using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.WebSockets;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load;

/// <summary>
/// Accounts with room tokens, seated four to a room of the room service: what both the room relay and the media
/// relay load start from. Each room socket keeps reading, which also answers the server's keep-alive pings.
/// </summary>
public sealed class LoadSeats : IAsyncDisposable
{
    public const string AppId = "load-app";
    public const string GameVersion = "load";
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;

    private LoadSeats(LoadIdentity[] identities, string[] roomNames, ClientWebSocket[] sockets)
    {
        Identities = identities;
        RoomNames = roomNames;
        Sockets = sockets;
    }

    /// <summary>Account id and room token of each client; client i sits in room i / (clients per room).</summary>
    public LoadIdentity[] Identities { get; }
    public string[] RoomNames { get; }
    public ClientWebSocket[] Sockets { get; }

    public static async Task<LoadIdentity[]> LogInAsync(LoadOptions options, HttpClient http, int count)
    {
        var backend = new BackendLoad(options, http);
        var watch = Stopwatch.StartNew();
        var identities = new LoadIdentity[count];
        await ParallelAsync(options, count, async i => identities[i] = await LogInOneAsync(backend, http));
        Console.WriteLine($"{count} accounts and room tokens in {watch.Elapsed.TotalSeconds:0.0} s");
        return identities;
    }

    /// <summary>A new guest account and its room token, from the server <paramref name="http"/> talks to.</summary>
    public static async Task<LoadIdentity> LogInOneAsync(BackendLoad backend, HttpClient http)
    {
        var session = await backend.LoginAsync(Guid.NewGuid().ToString());
        using var request = BackendLoad.Authorized(HttpMethod.Post, "v1/room-token", session);
        request.Content = JsonContent.Create(new RoomTokenRequest(AppId), Json.RoomTokenRequest);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return new LoadIdentity(session.AccountId, (await response.Content.ReadFromJsonAsync(Json.RoomTokenResponse))!.Token);
    }

    /// <summary>Opens one room socket per identity, the room creators first, then the other players of each room.</summary>
    public static async Task<LoadSeats> SeatAsync(LoadOptions options, LoadIdentity[] identities, int perRoom, Func<ClientWebSocket, Task> read)
    {
        var watch = Stopwatch.StartNew();
        var rooms = identities.Length / perRoom;
        var names = RoomNamesFor(rooms);
        var sockets = new ClientWebSocket[identities.Length];
        var uri = WebSocketUri(options, "v1/rooms");
        for (var seat = 0; seat < perRoom; seat++)
            await ParallelAsync(options, rooms, async room =>
            {
                var i = room * perRoom + seat;
                sockets[i] = await OpenAsync(uri, identities[i], SeatRequest(names[room], seat));
                _ = read(sockets[i]);
            });
        Console.WriteLine($"{identities.Length} sockets in {rooms} rooms in {watch.Elapsed.TotalSeconds:0.0} s");
        return new LoadSeats(identities, names, sockets);
    }

    /// <summary>Names of this run's rooms, so runs against one server never meet.</summary>
    public static string[] RoomNamesFor(int rooms)
    {
        var run = Guid.NewGuid().ToString("N")[..6];
        return Enumerable.Range(0, rooms).Select(room => $"{run}-{room}").ToArray();
    }

    /// <summary>The request (id 2) that seats a client: the first of a room creates it (hidden from the lobby), the others join it.</summary>
    public static byte[] SeatRequest(string room, int seat) => seat == 0
        ? EnvelopeCodec.Encode(RoomMessageTypes.CreateRoom, 2, new CreateRoomRequest(room, 4, true, false, null, null), Json.CreateRoomRequest)
        : EnvelopeCodec.Encode(RoomMessageTypes.JoinRoom, 2, new JoinRoomRequest(room), Json.JoinRoomRequest);

    public static Uri WebSocketUri(LoadOptions options, string path) => WebSocketUri(options.Server, path);

    public static Uri WebSocketUri(Uri server, string path) => new UriBuilder(new Uri(server, path)) { Scheme = "ws" }.Uri;

    /// <summary>Connects, authenticates with the room token and sends <paramref name="request"/> (envelope id 2), waiting for each reply.</summary>
    public static async Task<ClientWebSocket> OpenAsync(Uri uri, LoadIdentity identity, byte[] request)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        await socket.ConnectAsync(uri, CancellationToken.None);
        await socket.SendAsync(EnvelopeCodec.Encode(RoomMessageTypes.Authenticate, 1,
            new AuthenticateRequest(AppId, GameVersion, identity.Id, identity.Token), Json.AuthenticateRequest), WebSocketMessageType.Text, true, CancellationToken.None);
        await ExpectReplyAsync(socket, 1);
        await socket.SendAsync(request, WebSocketMessageType.Text, true, CancellationToken.None);
        await ExpectReplyAsync(socket, 2);
        return socket;
    }

    /// <summary>Reads until the reply with this id; an error reply throws.</summary>
    public static async Task ExpectReplyAsync(ClientWebSocket socket, long id)
    {
        var buffer = new byte[65_536];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType != WebSocketMessageType.Text)
                continue;
            var envelope = EnvelopeCodec.Decode(buffer.AsSpan(0, result.Count));
            if (envelope.Type == "error")
                throw new InvalidOperationException("The server refused: " + System.Text.Encoding.UTF8.GetString(envelope.Payload.Span));
            if (envelope.Id == id)
                return;
        }
    }

    /// <summary>Reads a room socket, which the server keeps alive with pings, until the run ends; what arrives is not needed.</summary>
    public static async Task KeepReadingAsync(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[4096];
        try
        {
            while (!stop.IsCancellationRequested && (await socket.ReceiveAsync(buffer, stop)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The run ended or the server closed.
        }
    }

    public static Task ParallelAsync(LoadOptions options, int count, Func<int, Task> operation) =>
        Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = options.Concurrency }, async (i, _) => await operation(i));

    public static void Abort(IEnumerable<ClientWebSocket> sockets)
    {
        foreach (var socket in sockets)
        {
            socket.Abort();
            socket.Dispose();
        }
    }

    public ValueTask DisposeAsync()
    {
        Abort(Sockets);
        return ValueTask.CompletedTask;
    }
}

/// <summary>A load client's account id and room token.</summary>
public readonly record struct LoadIdentity(string Id, string Token);
