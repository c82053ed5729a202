namespace Quorrel.Protocol.Backend;

/// <summary>One friend; socialId is set when the friend came from the linked social network.</summary>
public sealed record FriendMessage(string AccountId, string DisplayName, string? SocialId);

public sealed record FriendsResponse(List<FriendMessage> Friends);
