using Quorrel.Client.Realtime;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Client.Rooms;

/// <summary>
/// Opens the room service's connection again after it dropped in a room: attempts with a growing pause (a quarter of
/// a second doubling to 4 s) within the window, each over the client's transport choice, authenticating and asking
/// for the seat and the events after the last one seen. The outcome is handed to the client on its main loop.
/// </summary>
internal sealed class RoomRejoin
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(250), LongestPause = TimeSpan.FromSeconds(4);
    // An attempt's link and login answer; over UDP that may include waiting for a silent port before WebSocket.
    private static readonly TimeSpan OpeningTimeout = TimeSpan.FromSeconds(10);
    private readonly CancellationTokenSource _stop = new();
    private readonly RoomServiceClient _client;
    private readonly Action<Action> _post;
    private volatile bool _seatWanted = true;

    public RoomRejoin(RoomServiceClient client, Action<Action> post, ServiceConnectSettings settings, ServiceAuthentication authentication,
        RejoinRoomRequest seat, TimeSpan window, string dropReason, long offlineUntil)
    {
        _client = client;
        _post = post;
        _ = RunAsync(settings, authentication, seat, window, dropReason, offlineUntil);
    }

    public void Cancel() => _stop.Cancel();

    /// <summary>The room was left while away: the connection comes back to the master server only.</summary>
    public void GiveUpSeat() => _seatWanted = false;

    private async Task RunAsync(ServiceConnectSettings settings, ServiceAuthentication authentication, RejoinRoomRequest seat, TimeSpan window,
        string reason, long offlineUntil)
    {
        var clock = TimeProvider.System;
        var deadline = clock.GetTimestamp() + (long)(window.TotalSeconds * clock.TimestampFrequency);
        var pause = FirstPause;
        var attempt = 0;
        while (!_stop.IsCancellationRequested && clock.GetTimestamp() < deadline)
        {
            try
            {
                var offline = clock.GetElapsedTime(clock.GetTimestamp(), offlineUntil);
                await Task.Delay(offline > pause ? offline : pause, _stop.Token);
                if (clock.GetTimestamp() >= deadline)
                    break;
                attempt++;
                if (await AttemptAsync(settings, authentication, seat))
                    return;
            }
            catch (Exception e) when (RoomServiceClient.IsConnectFailure(e) || e is TaskCanceledException)
            {
                reason = e.Message;
                Debug.Log($"Room service: rejoin attempt {attempt} failed ({e.Message}).");
            }
            pause = pause * 2 > LongestPause ? LongestPause : pause * 2;
        }
        if (!_stop.IsCancellationRequested)
            _post(() => _client.RejoinEnded(this, null, default, null, reason));
    }

    // One attempt: a link with its login answered and the rejoin (unless the seat was given up). False when the link failed.
    private async Task<bool> AttemptAsync(ServiceConnectSettings settings, ServiceAuthentication authentication, RejoinRoomRequest seat)
    {
        OpenedRoomLink opened;
        using (var attempt = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            attempt.CancelAfter(OpeningTimeout);
            opened = await _client.OpenAsync(RoomServiceClient.AuthenticateRequest(settings, authentication), attempt.Token);
        }
        var (link, transport) = (opened.Link, opened.Transport);
        if (RealtimeLink.ErrorOf(opened.Answer) is { } refused)
        {
            // A login the service refuses (a revoked session) will not be accepted on the next attempt either.
            await link.DisposeAsync();
            _post(() => _client.RejoinEnded(this, null, default, null, "the room service refused the login: " + refused.Message));
            return true;
        }
        if (!_seatWanted)
        {
            _post(() => _client.RejoinEnded(this, link, transport, null, ""));
            return true;
        }
        // Handed over on the receiving thread itself, so the room's next notifications queue behind the catch-up.
        if (await RequestAsync(link, RoomMessageTypes.RejoinRoom, seat, Json.RejoinRoomRequest,
                reply => _post(() => _client.RejoinEnded(this, link, transport, reply, ""))) is null)
        {
            await link.DisposeAsync();
            return false;
        }
        return true;
    }

    // The reply, or null when the link ends or stays silent for 5 s.
    private async Task<RealtimeEnvelope?> RequestAsync<T>(RealtimeLink link, string type, T payload,
        System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info, Action<RealtimeEnvelope> onReply)
    {
        var answered = new TaskCompletionSource<RealtimeEnvelope>(TaskCreationOptions.RunContinuationsAsynchronously);
        link.Request(type, payload, info, reply =>
        {
            onReply(reply);
            answered.TrySetResult(reply);
        });
        var finished = await Task.WhenAny(answered.Task, Task.Delay(TimeSpan.FromSeconds(5), _stop.Token));
        return finished == answered.Task ? answered.Task.Result : null;
    }
}
