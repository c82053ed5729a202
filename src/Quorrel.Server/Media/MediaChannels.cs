using System.Collections.Concurrent;
using Quorrel.Server.Rooms;

namespace Quorrel.Server.Media;

/// <summary>
/// Every media channel of the server. A user may be in the channel of a room only while the room service seats
/// that user in the room of the same name; the seat is checked at the join and again every second.
/// </summary>
public sealed class MediaChannels(RoomService rooms)
{
    private readonly ConcurrentDictionary<MediaChannelKey, MediaChannel> _channels = new();

    public bool IsSeated(MediaChannelKey key, string userId) => rooms.For(key.AppId, key.GameVersion).Seats(key.Name, userId);

    /// <summary>Joins the member into the channel of <paramref name="key"/>, making the channel when it has none.</summary>
    public MediaChannel Join(MediaChannelKey key, MediaMember member, long? requestId)
    {
        while (true)
        {
            var channel = _channels.GetOrAdd(key, k => new MediaChannel(k));
            if (channel.Join(member, requestId))
                return channel;
            // It emptied and closed between the lookup and the join; it is being removed, so take a fresh one.
            _channels.TryRemove(new KeyValuePair<MediaChannelKey, MediaChannel>(key, channel));
        }
    }

    public void Leave(MediaChannel channel, MediaMember member, string reason)
    {
        if (channel.Leave(member, reason))
            _channels.TryRemove(new KeyValuePair<MediaChannelKey, MediaChannel>(channel.Key, channel));
    }

    /// <summary>Takes out every member whose seat in the room is gone, and tells it so.</summary>
    public void RemoveUnseated()
    {
        foreach (var channel in _channels.Values)
        {
            foreach (var member in channel.Members)
            {
                if (!IsSeated(channel.Key, member.UserId))
                    member.LoseSeat(channel);
            }
        }
    }

    public int ChannelCount => _channels.Count;
}
