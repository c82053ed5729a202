/*
 * Turns the traffic of one media connection into a login, channel changes and relayed frames.
 * HandleAsync sends envelopes to Authenticate until _login is set, and to Dispatch from then on;
 * HandleBinary splits a binary message into records and relays each under the sender's Uid. Calls
 * to these two must not overlap, because _login and the rate budgets have no lock of their own.
 * _channel is the exception: joining, leaving and losing the seat change it under _gate, while the
 * relay path only reads it.
 */
using System.Net.WebSockets;
using Quorrel.Protocol;
using Quorrel.Protocol.Media;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Media;

/// <summary>
/// One client of the media service: authenticates with a room token, then joins at most one channel at a time and
/// relays its audio and video records to the channel within the size and rate limits. Frames over a rate are
/// dropped (media is lossy anyway); a frame over its size limit or a malformed record closes the connection.
/// </summary>
public sealed class MediaMember(MediaConnection connection, MediaChannels channels, RealtimeAuthenticator authenticator,
    ServerSettings server, MediaSettings media, TimeProvider clock)
{
    /// <summary>
    /// Guards changes to _channel. Readers that need just the current value use Volatile.Read, so
    /// relaying a frame does not wait for a join or leave in progress.
    /// </summary>
    private readonly object _gate = new();
    private readonly MessageRateBudget _messages = new(server.MessagesPerSecond, clock);
    /// <summary>
    /// Each budget starts full at twice its rate: with 50 audio frames per second a member can send
    /// 100 at once, then gains 50 per whole second, up to 100 again.
    /// </summary>
    private readonly MessageRateBudget _audio = new(media.AudioFramesPerSecond, clock);
    private readonly MessageRateBudget _video = new(media.VideoFramesPerSecond, clock);
    /// <summary>
    /// Null until authentication succeeded; both handlers use that as their test for a logged-in
    /// member.
    /// </summary>
    private AuthenticateRequest? _login;
    private MediaChannel? _channel;
    private long? _lastRateWarning;

    public MediaConnection Connection { get; } = connection;
    public string UserId => Connection.UserId ?? "";
    /// <summary>
    /// Stays 0 until Authenticate derives it from the account id; JoinChannel refuses a member
    /// whose Uid is 0.
    /// </summary>
    public uint Uid { get; private set; }

    public ValueTask HandleAsync(RealtimeEnvelope envelope)
    {
        try
        {
            // Messages before login take no token from the budget; a refused login closes the
            // connection instead.
            if (_login is null)
                Authenticate(envelope);
            else if (!_messages.TryTake())
                Connection.SendError(envelope.Id, ErrorCodes.RateLimited, $"At most {server.MessagesPerSecond} messages per second; this one was dropped.");
            else
                Dispatch(_login, envelope);
        }
        catch (ProtocolException e)
        {
            // A refused request costs only an error under its own id; the connection and any
            // channel membership stay as they are.
            Connection.SendError(envelope.Id, e.Code, e.Message);
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>A binary message: one or more records, each checked and relayed to the channel.</summary>
    public void HandleBinary(ReadOnlyMemory<byte> message)
    {
        if (_login is null)
        {
            Connection.ProtocolViolation(WebSocketCloseStatus.PolicyViolation, ErrorCodes.NotAuthenticated, "The first message must be \"authenticate\".");
            return;
        }
        var span = message.Span;
        var offset = 0;
        string? problem;
        // Records are handled as they are parsed, so those ahead of a bad one in the same message
        // have already been relayed when the connection closes.
        while (MediaRecord.TryNext(span, ref offset, out var record, out problem))
        {
            // An unknown kind yields a null budget, which is tested before the placeholder limit
            // of -1 is ever compared.
            var (limit, budget) = MediaRecord.KindOf(record) switch
            {
                MediaKind.Audio => (media.MaxAudioPayloadBytes, _audio),
                MediaKind.Video => (media.MaxVideoPayloadBytes, _video),
                _ => (-1, null),
            };
            if (budget is null)
            {
                Connection.ProtocolViolation(WebSocketCloseStatus.InvalidPayloadData, ErrorCodes.InvalidMessage, "Unknown media kind.");
                return;
            }
            // Size is checked before membership and rate, so an oversized frame closes the
            // connection even outside a channel or over the rate.
            if (MediaRecord.PayloadOf(record).Length > limit)
            {
                Connection.ProtocolViolation(WebSocketCloseStatus.MessageTooBig, ErrorCodes.TooLarge, $"A {MediaRecord.KindOf(record)} frame holds at most {limit} bytes.");
                return;
            }
            // Frames of a member outside any channel (a leave in flight) are simply not relayed.
            if (Volatile.Read(ref _channel) is not { } channel)
                continue;
            // Taken only after the channel test, so frames sent outside a channel use up no
            // budget.
            if (!budget.TryTake())
            {
                WarnRateLimited();
                continue;
            }
            // The record is a view into the receive buffer, which the connection's read loop fills
            // again with the next message; the copy can wait in other members' queues and be
            // stamped freely.
            var stamped = record.ToArray();
            MediaRecord.StampSender(stamped, Uid);
            channel.Relay(this, stamped);
        }
        if (problem is not null)
            Connection.ProtocolViolation(WebSocketCloseStatus.InvalidPayloadData, ErrorCodes.InvalidMessage, problem);
    }

    /// <summary>The connection ended: the channel place goes.</summary>
    public void Disconnected() => LeaveChannel(Connection.IsClosing ? MediaLeaveReasons.Dropped : MediaLeaveReasons.Quit);

    /// <summary>The room service no longer seats this member: out of the channel, with a notice.</summary>
    public void LoseSeat(MediaChannel channel)
    {
        lock (_gate)
        {
            // The member may have left or switched channels since the caller looked; a late call
            // for the old channel must not remove it from the new one.
            if (_channel != channel)
                return;
            Volatile.Write(ref _channel, null);
        }
        // Runs after the lock is released; whichever of LoseSeat and LeaveChannel cleared the
        // field makes this call, so one stay is not ended twice.
        channels.Leave(channel, this, MediaLeaveReasons.NotSeated);
        Connection.Send(MediaMessageTypes.ChannelLeft, null, new ChannelLeftMessage(channel.Key.Name, MediaLeaveReasons.NotSeated),
            ProtocolJsonContext.Default.ChannelLeftMessage);
    }

    private void Authenticate(RealtimeEnvelope envelope)
    {
        var refusal = envelope.Type != MediaMessageTypes.Authenticate
            ? new ErrorPayload(ErrorCodes.NotAuthenticated, "The first message must be \"authenticate\".")
            : authenticator.Check(EnvelopeCodec.ReadPayload(envelope, ProtocolJsonContext.Default.AuthenticateRequest), requireSameApp: true);
        if (refusal is not null)
        {
            // The error must be queued before Close, which completes the outbox; text already
            // waiting there is still sent, later text is refused.
            Connection.SendError(envelope.Id, refusal.Code, refusal.Message);
            Connection.Close(RealtimeConnection.AuthenticationFailed, refusal.Code);
            return;
        }
        var request = EnvelopeCodec.ReadPayload(envelope, ProtocolJsonContext.Default.AuthenticateRequest);
        Connection.UserId = request.UserId;
        Uid = MediaUserIds.FromAccountId(request.UserId);
        // Set once UserId and Uid are in place, since it opens the way to Dispatch and to
        // relaying.
        _login = request;
        Connection.Send(MediaMessageTypes.Authenticate, envelope.Id, new AuthenticateReply(UserId, UserId), ProtocolJsonContext.Default.AuthenticateReply);
    }

    private void Dispatch(AuthenticateRequest login, RealtimeEnvelope envelope)
    {
        switch (envelope.Type)
        {
            case MediaMessageTypes.JoinChannel:
                // The request id goes along to the join instead of a Reply here, unlike the leave
                // and ping cases.
                JoinChannel(login, EnvelopeCodec.ReadPayload(envelope, ProtocolJsonContext.Default.JoinChannelRequest), envelope.Id);
                break;
            case MediaMessageTypes.LeaveChannel:
                if (Volatile.Read(ref _channel) is null)
                    throw new ProtocolException(ErrorCodes.NotInChannel, "Not in a channel.");
                LeaveChannel(MediaLeaveReasons.Quit);
                Reply(envelope);
                break;
            case MediaMessageTypes.Ping:
                Reply(envelope);
                break;
            default:
                throw new ProtocolException(ErrorCodes.UnknownType, $"Unknown message type \"{envelope.Type}\".");
        }
    }

    private void JoinChannel(AuthenticateRequest login, JoinChannelRequest request, long? requestId)
    {
        if (string.IsNullOrEmpty(request.Channel) || request.Channel.Length > server.MaxNameLength)
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"A channel name has 1 to {server.MaxNameLength} characters.");
        if (Uid == 0)
            throw new ProtocolException(ErrorCodes.InvalidRequest, "This account has no usable numeric user id.");
        // The client may omit uid; if sent, it has to match the one derived from its account.
        if (request.Uid is { } uid && uid != Uid)
            throw new ProtocolException(ErrorCodes.InvalidRequest, "uid must be the numeric id of the own account.");
        var key = new MediaChannelKey(login.AppId, login.GameVersion, request.Channel);
        // Seat test, join and the write to _channel form one step. Without the lock, a LoseSeat
        // arriving between Join and the write would find no channel, return, and leave the member
        // in it.
        lock (_gate)
        {
            if (_channel is not null)
                throw new ProtocolException(ErrorCodes.AlreadyInChannel, $"Already in channel \"{_channel.Key.Name}\"; leave it first.");
            if (!channels.IsSeated(key, UserId))
                throw new ProtocolException(ErrorCodes.NotSeated, $"Only players seated in room \"{request.Channel}\" may join its channel.");
            Volatile.Write(ref _channel, channels.Join(key, this, requestId));
        }
    }

    private void LeaveChannel(string reason)
    {
        MediaChannel? channel;
        lock (_gate)
        {
            // Taking the channel and clearing the field together makes a second call, such as
            // Disconnected after an explicit leave, do nothing.
            channel = _channel;
            Volatile.Write(ref _channel, null);
        }
        if (channel is not null)
            channels.Leave(channel, this, reason);
    }

    // One notice a second at most, so a flooding client does not get a flood of errors back.
    private void WarnRateLimited()
    {
        var now = clock.GetTimestamp();
        // With no warning yet the difference is null and the comparison false, so the first one
        // goes out at once. At 10,000,000 ticks a second, a drop 7,000,000 ticks after a warning
        // stays silent.
        if (now - _lastRateWarning < clock.TimestampFrequency)
            return;
        _lastRateWarning = now;
        Connection.SendError(null, ErrorCodes.RateLimited,
            $"At most {media.AudioFramesPerSecond} audio and {media.VideoFramesPerSecond} video frames per second; frames over that are dropped.");
    }

    private void Reply(RealtimeEnvelope envelope)
    {
        // A request without an id has nothing to match an answer to, so it gets none.
        if (envelope.Id is not null)
            Connection.Send(envelope.Type, envelope.Id, new EmptyPayload(), ProtocolJsonContext.Default.EmptyPayload);
    }
}
