using System.Net.WebSockets;
using System.Text.Json;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Rooms;

/// <summary>Malformed and hostile input ends only the offending request or connection; everyone else carries on.</summary>
public sealed class BadInputTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private TestPlayer _player = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Quorrel:MaxMessageBytes"] = "4096",
            // A dead client's seat is held for a rejoin first; a short hold keeps these tests about the drop itself.
            ["Quorrel:RoomSeatGracePeriod"] = "00:00:00.200",
        });
        _player = await TestPlayer.LoginAsync(_server);
    }

    public async Task DisposeAsync()
    {
        // The player goes first, while the server it is connected to is still running.
        await _player.DisposeAsync();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// The first three cases are not JSON, not an object, and an object without a type. The last is
    /// a valid request sent before authenticating; its close code is a cast number because the enum
    /// has no name for 4002.
    /// </summary>
    [Theory]
    [InlineData("{not json", WebSocketCloseStatus.InvalidPayloadData, "invalid_message")]
    [InlineData("[1,2,3]", WebSocketCloseStatus.InvalidPayloadData, "invalid_message")]
    [InlineData("""{"payload":{}}""", WebSocketCloseStatus.InvalidPayloadData, "invalid_message")]
    [InlineData("""{"id":1,"type":"joinLobby"}""", (WebSocketCloseStatus)4002, "not_authenticated")]
    public async Task Protocol_violations_answer_an_error_and_close_with_a_code(string message, WebSocketCloseStatus status, string code)
    {
        await using var socket = await RawSocket.ConnectAsync(_server, "v1/rooms");
        await socket.SendAsync(message);
        // The error has to be read before the close, since the server sends the reason first and
        // then ends the connection.
        var error = await socket.ReceiveAsync();
        Assert.Equal("error", error.GetProperty("type").GetString());
        Assert.Equal(code, error.GetProperty("payload").GetProperty("code").GetString());
        Assert.Equal(status, await socket.ReceiveCloseAsync());
        await AssertServerStillServesAsync();
    }

    /// <summary>
    /// The cases fail at different depths: an unknown type, an event code above 255, content or
    /// property values of a kind that is not allowed, a room for zero players and a payload that is
    /// not an object. The event without content is well formed and is refused only because the
    /// sender sits in no room.
    /// </summary>
    [Theory]
    [InlineData("""{"id":5,"type":"fly"}""", "unknown_type")]
    [InlineData("""{"id":5,"type":"event","payload":{"code":300,"content":1}}""", "invalid_message")]
    [InlineData("""{"id":5,"type":"event","payload":{"code":50,"content":{"x":1}}}""", "invalid_message")]
    [InlineData("""{"id":5,"type":"event","payload":{"code":50}}""", "not_in_room")]
    [InlineData("""{"id":5,"type":"createRoom","payload":{"maxPlayers":0,"isOpen":true,"isVisible":true}}""", "invalid_message")]
    [InlineData("""{"id":5,"type":"createRoom","payload":{"maxPlayers":4,"isOpen":true,"isVisible":true,"customProperties":{"m":[1]}}}""", "invalid_message")]
    [InlineData("""{"id":5,"type":"joinRoom","payload":"nope"}""", "invalid_message")]
    public async Task Refused_requests_answer_an_error_with_their_id_and_keep_the_connection(string message, string code)
    {
        await using var socket = await RawSocket.ConnectAsync(_server, "v1/rooms");
        await socket.AuthenticateAsync(_player);
        await socket.SendAsync(message);
        var error = await socket.ReceiveAsync();
        Assert.Equal(("error", 5, code), (error.GetProperty("type").GetString(), error.GetProperty("id").GetInt32(), error.GetProperty("payload").GetProperty("code").GetString()));

        // An answered ping proves that the connection outlived the refusal.
        await socket.SendAsync("""{"id":6,"type":"ping"}""");
        Assert.Equal(6, (await socket.ReceiveAsync()).GetProperty("id").GetInt32());
    }

    [Theory]
    [InlineData("v1/rooms")]
    [InlineData("v1/chat")]
    public async Task An_oversized_frame_closes_the_connection_as_too_big(string path)
    {
        // The socket never authenticates, so the size limit has to hold for strangers too, on both
        // services.
        await using var socket = await RawSocket.ConnectAsync(_server, path);
        await socket.SendAsync(JsonSerializer.Serialize(new { type = "ping", payload = new string('x', 10_000) }));
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, await socket.ReceiveCloseAsync());
        await AssertServerStillServesAsync();
    }

    [Fact]
    public async Task A_binary_frame_is_refused()
    {
        await using var socket = await RawSocket.ConnectAsync(_server, "v1/chat");
        // The frame type alone decides here: the close code is InvalidMessageType, not the
        // InvalidPayloadData that unreadable text gets.
        await socket.SendAsync([1, 2, 3], WebSocketMessageType.Binary);
        Assert.Equal(WebSocketCloseStatus.InvalidMessageType, await socket.ReceiveCloseAsync());
    }

    [Fact]
    public async Task A_client_whose_network_died_is_dropped_by_the_keep_alive_and_leaves_its_room()
    {
        await _player.EnterLobbyAsync();
        var name = Guid.NewGuid().ToString("N")[..8];
        await _player.CreateRoomAsync(name);
        // This player only supplies an account. Its seat is taken by the raw socket below, which
        // can be left unread.
        var silent = await TestPlayer.LoginAsync(_server);
        await using var socket = await RawSocket.ConnectAsync(_server, "v1/rooms");
        await socket.AuthenticateAsync(silent);
        await socket.SendAsync($$$"""{"id":2,"type":"joinRoom","payload":{"name":"{{{name}}}"}}""");
        // The join's answer is left unread on purpose; the host's log shows the seating instead.
        // The host created the room as actor 1, so the silent client is actor 2.
        await _player.Loop.Until(() => _player.Log.Contains("entered 2"), "the silent client seated");

        // From here the socket is never read again, so the server's pings go unanswered, like on a dead network.
        await _player.Loop.Until(() => _player.Log.Contains("left 2"), "the dead client dropped", timeoutMilliseconds: 30_000);
        await silent.DisposeAsync();
    }

    [Fact]
    public async Task Malformed_http_requests_get_problem_details_and_the_server_carries_on()
    {
        using var http = new HttpClient { BaseAddress = _server.BaseAddress };
        // One body is broken JSON, one has an array as its root and one gives titleId as a number;
        // all three must end in the same 400 and code.
        foreach (var body in new[] { "{not json", "[]", """{"titleId":5}""" })
        {
            using var response = await http.PostAsync("v1/auth/custom", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
            using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            Assert.Equal("invalid_request", problem.RootElement.GetProperty("code").GetString());
        }
        await AssertServerStillServesAsync();
    }

    /// <summary>
    /// Authenticates the shared player on a new connection, which shows both that the server still
    /// accepts sockets and that the account was not shut out by what an earlier socket sent.
    /// </summary>
    private async Task AssertServerStillServesAsync()
    {
        await using var socket = await RawSocket.ConnectAsync(_server, "v1/rooms");
        await socket.AuthenticateAsync(_player);
    }
}
