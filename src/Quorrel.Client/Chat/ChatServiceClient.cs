using Quorrel.Client.Realtime;
using Quorrel.Game.Platform;
using Quorrel.Protocol;
using Quorrel.Protocol.Chat;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Client.Chat;

/// <summary>
/// The chat and presence service over WebSocket. A connection that drops is re-established at once with the
/// same authentication (then with growing pauses while the server stays away), and the watched users are
/// watched again. Notifications are posted to the device's main loop.
/// </summary>
public sealed class ChatServiceClient(Uri serverBase, Action<Action> post, TimeProvider? clock = null) : IChatService, IAsyncDisposable
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(30);
    private readonly HashSet<string> _watched = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private RealtimeSocket? _socket;
    private (ServiceConnectSettings Settings, ServiceAuthentication Authentication)? _login;
    private CancellationTokenSource _stop = new();

    public bool CanChat { get; private set; }

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<IReadOnlyList<string>>? Subscribed;
    public event Action<string, int>? StatusUpdated;
    public event Action<string, string>? PrivateMessageReceived;

    public void Connect(ServiceConnectSettings settings, ServiceAuthentication authentication)
    {
        lock (_gate)
        {
            if (_login is not null)
                return;
            _login = (settings, authentication);
            _stop = new CancellationTokenSource();
        }
        _ = ConnectLoopAsync(_stop.Token);
    }

    public void Disconnect()
    {
        RealtimeSocket? socket;
        lock (_gate)
        {
            _login = null;
            _stop.Cancel();
            socket = _socket;
            _socket = null;
        }
        CanChat = false;
        if (socket is not null)
            _ = socket.DisposeAsync().AsTask();
    }

    public void Subscribe(IReadOnlyList<string> channels) =>
        Socket?.Request(ChatMessageTypes.Subscribe, new ChannelsMessage([.. channels]), Json.ChannelsMessage, reply =>
        {
            if (RealtimeSocket.ErrorOf(reply) is null)
                post(() => Subscribed?.Invoke(EnvelopeCodec.ReadPayload(reply, Json.ChannelsMessage).Channels));
        });

    public void SetOnlineStatus(int status) =>
        Socket?.Post(ChatMessageTypes.SetStatus, new SetStatusRequest(status), Json.SetStatusRequest);

    public void AddFriends(IReadOnlyList<string> userIds)
    {
        lock (_gate)
            _watched.UnionWith(userIds);
        Socket?.Post(ChatMessageTypes.AddFriends, new FriendsMessage([.. userIds]), Json.FriendsMessage);
    }

    public void RemoveFriends(IReadOnlyList<string> userIds)
    {
        lock (_gate)
            _watched.ExceptWith(userIds);
        Socket?.Post(ChatMessageTypes.RemoveFriends, new FriendsMessage([.. userIds]), Json.FriendsMessage);
    }

    public void SendPrivateMessage(string targetUserId, string message) =>
        Socket?.Post(ChatMessageTypes.PrivateMessage, new PrivateMessageRequest(targetUserId, message), Json.PrivateMessageRequest);

    private RealtimeSocket? Socket
    {
        get
        {
            lock (_gate)
                return _socket;
        }
    }

    private async Task ConnectLoopAsync(CancellationToken stop)
    {
        var pause = TimeSpan.Zero;
        while (!stop.IsCancellationRequested)
        {
            if (_login is not { } login)
                return;
            var closed = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            ErrorPayload? refusal = null;
            try
            {
                var socket = await RealtimeSocket.ConnectAsync(ServiceAddress.WebSocket(serverBase, "v1/chat"), OnNotification, reason => closed.TrySetResult(reason), stop);
                lock (_gate)
                    _socket = socket;
                socket.Request(ChatMessageTypes.Authenticate,
                    new AuthenticateRequest(login.Settings.AppId, login.Settings.GameVersion, login.Authentication.UserId, login.Authentication.Token),
                    Json.AuthenticateRequest, reply =>
                    {
                        if ((refusal = RealtimeSocket.ErrorOf(reply)) is not null)
                            return;
                        pause = TimeSpan.Zero;
                        List<string> watched;
                        lock (_gate)
                            watched = [.. _watched];
                        if (watched.Count > 0)
                            socket.Post(ChatMessageTypes.AddFriends, new FriendsMessage(watched), Json.FriendsMessage);
                        post(() =>
                        {
                            CanChat = true;
                            Connected?.Invoke();
                        });
                    });
                var reason = await closed.Task;
                lock (_gate)
                    if (_socket == socket)
                        _socket = null;
                await socket.DisposeAsync();
                var ended = stop.IsCancellationRequested ? ConnectionReasons.ClosedByClient : refusal?.Message ?? reason;
                post(() =>
                {
                    CanChat = false;
                    Disconnected?.Invoke(ended);
                });
                // A refused token stays refused; reconnecting with it would only repeat the refusal. The login ends,
                // so a later Connect with a new token starts again.
                if (refusal is not null)
                {
                    lock (_gate)
                        if (_login == login)
                            _login = null;
                    return;
                }
            }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or HttpRequestException)
            {
                post(() => Disconnected?.Invoke(e.Message));
            }
            catch (OperationCanceledException)
            {
                return;
            }
            try
            {
                await Task.Delay(pause, _clock, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            pause = pause == TimeSpan.Zero ? TimeSpan.FromSeconds(1) : TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, MaxRetryPause.Ticks));
        }
    }

    private void OnNotification(RealtimeEnvelope envelope)
    {
        switch (envelope.Type)
        {
            case ChatMessageTypes.Status:
                var status = EnvelopeCodec.ReadPayload(envelope, Json.StatusMessage);
                post(() => StatusUpdated?.Invoke(status.UserId, status.Status));
                break;
            case ChatMessageTypes.PrivateMessage:
                var message = EnvelopeCodec.ReadPayload(envelope, Json.PrivateMessageNotification);
                post(() => PrivateMessageReceived?.Invoke(message.Sender, message.Message));
                break;
        }
    }

    public ValueTask DisposeAsync()
    {
        Disconnect();
        return ValueTask.CompletedTask;
    }
}
