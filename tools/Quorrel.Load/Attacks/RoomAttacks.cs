using System.Collections.Concurrent;

namespace Quorrel.Load.Attacks;

/// <summary>Attacks on the room service's memory: one account's sockets, rooms and event logs; lobby lists; game versions.</summary>
public sealed class RoomAttacks(AttackRun run)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>One account opens <paramref name="sockets"/> sockets; in the first 300 a room with 256 events of 1024 characters that JSON escapes.</summary>
    public Task SocketsRoomsAndEventLogsAsync(int sockets) => run.MeasureAsync("one account's sockets, rooms and event logs", async () =>
    {
        var http = run.From(20);
        var session = await run.GuestAsync(http);
        var token = await run.RoomTokenAsync(http, session);
        var open = new ConcurrentBag<AttackSocket>();
        var inRooms = new ConcurrentBag<AttackSocket>();
        var drains = new ConcurrentBag<Task>();
        var outcomes = new ConcurrentDictionary<string, int>();
        var roomOutcomes = new ConcurrentDictionary<string, int>();
        await AttackRun.ParallelAsync(sockets, 64, async i =>
        {
            var socket = await AttackSocket.ConnectAsync(run.Server, "v1/rooms", http);
            if (socket is null)
            {
                Count(outcomes, "upgrade refused");
                return;
            }
            var answer = await socket.AuthenticateAsync(AttackRun.AppId, AttackRun.GameVersion, session.AccountId, token);
            Count(outcomes, answer is "" ? "authenticated" : answer ?? "no answer");
            if (answer is not "")
            {
                await socket.DisposeAsync();
                return;
            }
            open.Add(socket);
            if (i < 300)
            {
                await socket.SendAsync(new { id = 2, type = "createRoom", payload = new { maxPlayers = 4, isOpen = false, isVisible = false } });
                var created = await socket.AnswerAsync(Wait);
                Count(roomOutcomes, created is "" ? "made" : created ?? "no answer");
                if (created is "")
                    inRooms.Add(socket);
            }
            // Reading on answers the server's keep-alive, as a real client would, so the socket stays.
            drains.Add(socket.DrainAsync());
        });
        var text = new string('<', 1024);
        await Task.WhenAll(inRooms.Select(async socket =>
        {
            // Within the message rate: 256 events take a little over two seconds.
            for (var e = 0; e < 256; e++)
            {
                await socket.SendAsync(new { type = "event", payload = new { code = 50, content = text } });
                if (e >= 100)
                    await Task.Delay(17);
            }
        }));
        var held = open.Count(s => s.State == "still open");
        foreach (var socket in open)
            await socket.DisposeAsync();
        await Task.WhenAll(drains);
        return $"{sockets} sockets tried: {Describe(outcomes)}; rooms in the first 300: {Describe(roomOutcomes)}; sockets still open at the end: {held}";
    });

    private static void Count(ConcurrentDictionary<string, int> outcomes, string outcome) => outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);

    /// <summary>
    /// 25 accounts each make a room whose lobby-listed properties fill a message (4 of 1900 characters that the
    /// lobby list escapes six times over), or the longest the server takes; 50 lobby clients then read the list as
    /// the game client does (1 MiB at most per frame).
    /// </summary>
    public Task LargeLobbyListAsync() => run.MeasureAsync("large lobby-listed properties", async () =>
    {
        var (creators, refused) = await RoomsWithLongLobbyValuesAsync(21);
        var readers = new List<AttackSocket>();
        var cutOff = 0;
        var largest = 0;
        for (var i = 0; i < 50; i++)
        {
            var reader = await OnMasterAsync(25 + i % 4, AttackRun.GameVersion);
            await reader.SendAsync(new { id = 2, type = "joinLobby" });
            await reader.AnswerAsync(Wait);
            if (await reader.ReceiveAsync(Wait) is null && reader.LastEnd == "over 1 MiB")
                cutOff++;
            largest = Math.Max(largest, reader.LargestFrame);
            readers.Add(reader);
        }
        foreach (var socket in creators.Concat(readers))
            await socket.DisposeAsync();
        return $"1900-character lobby values refused in {refused} of 25 rooms; largest lobby list a client could read {largest / 1024.0:0} KiB; lobby clients cut off by a list over 1 MiB: {cutOff} of 50";
    });

    /// <summary>A socket that asks for the lobby list again and again and never reads, while 25 rooms with long lobby values exist.</summary>
    public Task LobbyReaderThatStopsReadingAsync() => run.MeasureAsync("lobby list to a socket that stops reading", async () =>
    {
        var (creators, _) = await RoomsWithLongLobbyValuesAsync(30);
        var attacker = await OnMasterAsync(34, AttackRun.GameVersion);
        var until = DateTime.UtcNow.AddSeconds(10);
        var sent = 0;
        while (DateTime.UtcNow < until)
        {
            // Within the message rate, so each one is answered with the whole list.
            await attacker.SendAsync(new { type = "joinLobby" });
            sent++;
            await Task.Delay(17);
        }
        var read = 0;
        while (await attacker.ReceiveAsync(TimeSpan.FromSeconds(3)) is not null)
            read++;
        var state = attacker.LastEnd == "silent" ? attacker.State : attacker.LastEnd;
        await attacker.DisposeAsync();
        foreach (var socket in creators)
            await socket.DisposeAsync();
        return $"{sent} lobby requests over 10 s without reading; reading then: {read} messages, then {(state == "over 1 MiB" ? "a frame over the client's 1 MiB" : "the socket was " + state)}";
    });

    private async Task<(List<AttackSocket> Creators, int Refused)> RoomsWithLongLobbyValuesAsync(int firstAddress)
    {
        var creators = new List<AttackSocket>();
        var refused = 0;
        for (var i = 0; i < 25; i++)
        {
            var socket = await OnMasterAsync(firstAddress + i % 4, AttackRun.GameVersion);
            creators.Add(socket);
            foreach (var length in new[] { 1900, 64 })
            {
                var properties = Enumerable.Range(0, 4).ToDictionary(k => "p" + k, _ => new string('<', length));
                await socket.SendAsync(new { id = 2, type = "createRoom", payload = new { maxPlayers = 4, isOpen = true, isVisible = true, customProperties = properties, lobbyKeys = properties.Keys } });
                if (await socket.AnswerAsync(Wait) is "")
                    break;
                refused++;
            }
        }
        return (creators, refused);
    }

    /// <summary>One account, from many addresses, connects with one game version after another, each never seen before, and opens its lobby.</summary>
    public Task ManyGameVersionsAsync(int versions) => run.MeasureAsync("game versions nobody plays any more", async () =>
    {
        var http = run.From(40);
        var session = await run.GuestAsync(http);
        var token = await run.RoomTokenAsync(http, session);
        var answered = 0;
        var refused = 0;
        // Three at a time, under the account's limit of four even while the server still counts a closing one.
        await AttackRun.ParallelAsync(versions, 3, async i =>
        {
            await using var socket = await AttackSocket.ConnectAsync(run.Server, "v1/rooms", run.From(41 + i % 16));
            if (socket is null || await socket.AuthenticateAsync(AttackRun.AppId, "gone-" + Guid.NewGuid().ToString("N"), session.AccountId, token) is not "")
            {
                Interlocked.Increment(ref refused);
                return;
            }
            await socket.SendAsync(new { id = 2, type = "joinLobby" });
            if (await socket.AnswerAsync(Wait) is "")
                Interlocked.Increment(ref answered);
        });
        return $"{answered} of {versions} versions opened a lobby, each by the one client that then left ({refused} refused)";
    });

    /// <summary>A new guest from 127.0.0.<paramref name="address"/>, on the master server of the room service.</summary>
    private async Task<AttackSocket> OnMasterAsync(int address, string gameVersion)
    {
        var http = run.From(address);
        var session = await run.GuestAsync(http);
        return await OnMasterAsync(http, session.AccountId, await run.RoomTokenAsync(http, session), gameVersion);
    }

    private async Task<AttackSocket> OnMasterAsync(HttpClient from, string accountId, string token, string gameVersion)
    {
        var socket = await AttackSocket.ConnectAsync(run.Server, "v1/rooms", from) ?? throw new InvalidOperationException("The room service refused a socket.");
        var answer = await socket.AuthenticateAsync(AttackRun.AppId, gameVersion, accountId, token);
        return answer is "" ? socket : throw new InvalidOperationException("authenticate: " + answer);
    }

    private static string Describe(ConcurrentDictionary<string, int> outcomes) =>
        outcomes.IsEmpty ? "none" : string.Join(", ", outcomes.OrderByDescending(o => o.Value).Select(o => $"{o.Key} {o.Value}"));
}
