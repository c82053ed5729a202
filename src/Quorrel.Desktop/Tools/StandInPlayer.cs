using Quorrel.Client.Backend;
using Quorrel.Client.Realtime;
using Quorrel.Client.Rooms;
using Quorrel.Client.Voice;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Tools;

/// <summary>
/// A headless player for checks without a second window: a fresh guest that takes a seat in a private room and
/// joins its voice/video channel with the stand-in tone and picture, through the real clients and server.
/// </summary>
internal sealed class StandInPlayer : IAsyncDisposable
{
    private readonly BackendClient backend;
    private readonly RoomServiceClient rooms;

    private StandInPlayer(Uri server)
    {
        // Nobody waits on a main loop here: callbacks run where they arrive, one socket at a time.
        backend = new BackendClient(server, action => action());
        // The view shows pictures, not the room transport: WebSocket keeps the stand-ins off UDP, whose connections
        // now and then go silent on a busy machine.
        rooms = new RoomServiceClient(server, action => action(), RoomTransport.WebSocket);
    }

    public string AccountId { get; private set; } = "";
    public VoiceVideoEngine? Engine { get; private set; }

    public static async Task<StandInPlayer> JoinAsync(Uri server, string roomCode)
    {
        var player = new StandInPlayer(server);
        var login = await Call<LoginResult>((ok, error) => player.backend.LoginWithCustomId(StaticStrings.BackendTitleID, Guid.NewGuid().ToString(), true, ok, error));
        player.AccountId = login.AccountId;
        var token = await Call<string>((ok, error) => player.backend.GetRoomServiceToken(StaticStrings.RoomServiceAppID, ok, error));
        var seated = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        player.rooms.ConnectedToMaster += () => { if (!player.rooms.InRoom) player.rooms.JoinRoom(roomCode); };
        player.rooms.JoinedRoom += () => seated.TrySetResult();
        player.rooms.JoinRoomFailed += reason => seated.TrySetException(new InvalidOperationException(reason));
        player.rooms.Connect(new ServiceConnectSettings(StaticStrings.RoomServiceAppID, BackendManager.GameVersion, BackendManager.PreferredRegion),
            new ServiceAuthentication(login.AccountId, token));
        await seated.Task.WaitAsync(TimeSpan.FromSeconds(10));
        var media = new MediaLogin(StaticStrings.RoomServiceAppID, BackendManager.GameVersion, login.AccountId, token);
        player.Engine = new VoiceVideoEngine(server, action => action(), () => media, uid => MediaDevices.StandIns(uid), _ => true);
        player.Engine.EnableVideo();
        player.Engine.JoinChannel(roomCode, null, Protocol.Media.MediaUserIds.FromAccountId(login.AccountId));
        return player;
    }

    private static Task<T> Call<T>(Action<Action<T>, Action<BackendError>> call)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(answer.SetResult, error => answer.SetException(new InvalidOperationException($"{error.Code}: {error.Message}")));
        return answer.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    public async ValueTask DisposeAsync()
    {
        Engine?.Destroy();
        await rooms.DisposeAsync();
        backend.Dispose();
    }
}
