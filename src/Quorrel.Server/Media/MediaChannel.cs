using Quorrel.Protocol;
using Quorrel.Protocol.Media;

namespace Quorrel.Server.Media;

/// <summary>
/// The media channel of one private room: its members and the relay of their records. Joins and leaves take the
/// channel's lock; relaying reads an immutable snapshot of the members, so frames never wait for each other.
/// </summary>
public sealed class MediaChannel(MediaChannelKey key)
{
    private readonly object _gate = new();
    private MediaMember[] _members = [];

    public MediaChannelKey Key { get; } = key;
    public IReadOnlyList<MediaMember> Members => Volatile.Read(ref _members);
    /// <summary>Set when the last member left; a closed channel is never joined again (a new one takes its place).</summary>
    public bool IsClosed { get; private set; }

    /// <summary>
    /// Adds the member, answers its request (id <paramref name="requestId"/>) and tells the others, all under the
    /// lock, so the member hears of later joins only after its own reply. False when the channel closed meanwhile.
    /// Throws for a taken uid.
    /// </summary>
    public bool Join(MediaMember member, long? requestId)
    {
        lock (_gate)
        {
            if (IsClosed)
                return false;
            // Devices tell participants apart by the numeric id only, so two members may not share one.
            if (_members.Any(m => m.Uid == member.Uid))
                throw new ProtocolException(ErrorCodes.UidInUse, "Another member of this channel has the same numeric user id.");
            var joined = EnvelopeOf(member);
            foreach (var other in _members)
                other.Connection.Send(MediaMessageTypes.MemberJoined, null, new MemberJoinedMessage(joined), ProtocolJsonContext.Default.MemberJoinedMessage);
            var present = _members.Select(EnvelopeOf).ToList();
            Volatile.Write(ref _members, [.. _members, member]);
            if (requestId is not null)
                member.Connection.Send(MediaMessageTypes.JoinChannel, requestId, new JoinChannelReply(Key.Name, member.Uid, present),
                    ProtocolJsonContext.Default.JoinChannelReply);
            return true;
        }
    }

    /// <summary>Takes the member out and tells the others. True when the channel is now empty and closed.</summary>
    public bool Leave(MediaMember member, string reason)
    {
        lock (_gate)
        {
            if (!_members.Contains(member))
                return IsClosed;
            Volatile.Write(ref _members, _members.Where(m => m != member).ToArray());
            var left = new MemberLeftMessage(EnvelopeOf(member), reason);
            foreach (var other in _members)
                other.Connection.Send(MediaMessageTypes.MemberLeft, null, left, ProtocolJsonContext.Default.MemberLeftMessage);
            IsClosed = _members.Length == 0;
            return IsClosed;
        }
    }

    /// <summary>Sends a stamped record to every member but its sender.</summary>
    public void Relay(MediaMember sender, byte[] record)
    {
        foreach (var member in Volatile.Read(ref _members))
        {
            if (member != sender)
                member.Connection.SendRecord(record);
        }
    }

    private static MediaMemberMessage EnvelopeOf(MediaMember member) => new(member.Uid, member.UserId);
}

/// <summary>A channel is named by its room, within the room's application id and game version.</summary>
public readonly record struct MediaChannelKey(string AppId, string GameVersion, string Name);
