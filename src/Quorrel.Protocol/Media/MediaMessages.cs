namespace Quorrel.Protocol.Media;

/// <summary>Joins the media channel of the private room of that name; <c>uid</c>, when given, must be the account's numeric id.</summary>
public sealed record JoinChannelRequest(string Channel, uint? Uid);

/// <summary>Reply to <see cref="JoinChannelRequest"/>: the own numeric id and the members already in the channel.</summary>
public sealed record JoinChannelReply(string Channel, uint Uid, List<MediaMemberMessage> Members);

/// <summary>A channel member: numeric id and account id.</summary>
public sealed record MediaMemberMessage(uint Uid, string UserId);

/// <summary>Notification to the others when a member joins (<c>memberJoined</c>).</summary>
public sealed record MemberJoinedMessage(MediaMemberMessage Member);

/// <summary>Notification to the others when a member leaves (<c>memberLeft</c>); the reason is one of <see cref="MediaLeaveReasons"/>.</summary>
public sealed record MemberLeftMessage(MediaMemberMessage Member, string Reason);

/// <summary>Notification to a member that the server took it out of its channel (<c>channelLeft</c>).</summary>
public sealed record ChannelLeftMessage(string Channel, string Reason);
