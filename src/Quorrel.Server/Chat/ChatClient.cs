using Quorrel.Protocol;
using Quorrel.Protocol.Chat;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Chat;

/// <summary>
/// One connection of the chat service: channels, the own status, presence subscriptions and private messages.
/// A user's presence and private messages reach only those the user counts as friends (<see cref="FriendCheck"/>).
/// </summary>
public sealed class ChatClient(RealtimeConnection connection, PresenceRegistry presence, RealtimeAuthenticator authenticator,
    IStore store, ServerSettings settings)
{
    private const int MaxChannels = 32;
    private readonly HashSet<string> _channels = new(StringComparer.Ordinal);

    public RealtimeConnection Connection { get; } = connection;
    public string UserId => Connection.UserId ?? "";
    /// <summary>The users this connection watches; changed under the registry's lock only.</summary>
    public HashSet<string> Watching { get; } = new(StringComparer.Ordinal);

    public async ValueTask HandleAsync(RealtimeEnvelope envelope)
    {
        try
        {
            if (Connection.UserId is null)
                await AuthenticateAsync(envelope);
            else
                await DispatchAsync(envelope);
        }
        catch (ProtocolException e)
        {
            Connection.SendError(envelope.Id, e.Code, e.Message);
        }
    }

    public void Disconnected()
    {
        if (Connection.UserId is not null)
            presence.Disconnect(this);
    }

    private async Task AuthenticateAsync(RealtimeEnvelope envelope)
    {
        // The chat service accepts the room-service token of the same account, whatever app id it was issued for.
        if (await authenticator.AcceptAsync(Connection, envelope, requireSameApp: false) is null)
            return;
        presence.Connect(this);
        Connection.Send(envelope.Type, envelope.Id, new AuthenticateReply(UserId, UserId), ProtocolJsonContext.Default.AuthenticateReply);
    }

    private async Task DispatchAsync(RealtimeEnvelope envelope)
    {
        var context = ProtocolJsonContext.Default;
        switch (envelope.Type)
        {
            case ChatMessageTypes.Subscribe:
                var wanted = ValidIds(EnvelopeCodec.ReadPayload(envelope, context.ChannelsMessage).Channels, "channel");
                if (_channels.Union(wanted).Count() > MaxChannels)
                    throw new ProtocolException(ErrorCodes.TooLarge, $"At most {MaxChannels} channels.");
                _channels.UnionWith(wanted);
                Connection.Reply(envelope, new ChannelsMessage(wanted), context.ChannelsMessage);
                break;
            case ChatMessageTypes.Unsubscribe:
                var dropped = ValidIds(EnvelopeCodec.ReadPayload(envelope, context.ChannelsMessage).Channels, "channel");
                _channels.ExceptWith(dropped);
                Connection.Reply(envelope, new ChannelsMessage(dropped), context.ChannelsMessage);
                break;
            case ChatMessageTypes.SetStatus:
                var status = EnvelopeCodec.ReadPayload(envelope, context.SetStatusRequest).Status;
                if (status is < 0 or > 7)
                    throw new ProtocolException(ErrorCodes.InvalidMessage, "A status is from 0 (offline) to 7; 2 is online.");
                presence.SetStatus(this, status);
                Reply(envelope);
                break;
            case ChatMessageTypes.AddFriends:
                var added = ValidIds(EnvelopeCodec.ReadPayload(envelope, context.FriendsMessage).UserIds, "user id");
                var befriending = await FriendCheck.CountingAsFriendAsync(store, UserId, added);
                if (!presence.Watch(this, befriending, added.Where(id => !befriending.Contains(id)), settings.MaxChatFriends, () => Reply(envelope)))
                    throw new ProtocolException(ErrorCodes.TooLarge, $"An account watches at most {settings.MaxChatFriends} users.");
                break;
            case ChatMessageTypes.RemoveFriends:
                presence.Unwatch(this, ValidIds(EnvelopeCodec.ReadPayload(envelope, context.FriendsMessage).UserIds, "user id"));
                Reply(envelope);
                break;
            case ChatMessageTypes.PrivateMessage:
                var message = EnvelopeCodec.ReadPayload(envelope, context.PrivateMessageRequest);
                if (message.Message is null || message.Message.Length > settings.MaxChatMessageLength)
                    throw new ProtocolException(ErrorCodes.TooLarge, $"A private message holds at most {settings.MaxChatMessageLength} characters.");
                var target = ValidIds([message.To], "user id")[0];
                // To someone who does not count the sender as a friend it goes nowhere, exactly as to someone offline.
                var delivered = (await FriendCheck.CountingAsFriendAsync(store, UserId, [target])).Count == 0
                    ? 0
                    : await presence.DeliverPrivateMessageAsync(UserId, target, message.Message);
                Connection.Reply(envelope, new PrivateMessageReply(delivered), context.PrivateMessageReply);
                break;
            case ChatMessageTypes.Ping:
                Reply(envelope);
                break;
            default:
                throw new ProtocolException(ErrorCodes.UnknownType, $"Unknown message type \"{envelope.Type}\".");
        }
    }

    private List<string> ValidIds(List<string>? ids, string what)
    {
        if (ids is null || ids.Any(id => id is null || id.Length is 0 || id.Length > settings.MaxNameLength))
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"Each {what} has 1 to {settings.MaxNameLength} characters.");
        return ids.Distinct(StringComparer.Ordinal).ToList();
    }

    private void Reply(RealtimeEnvelope envelope) =>
        Connection.Reply(envelope, new EmptyPayload(), ProtocolJsonContext.Default.EmptyPayload);
}
