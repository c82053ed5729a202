namespace Quorrel.Protocol.Social;

/// <summary>POST /social/v1/register and /social/v1/login on the stand-in social network.</summary>
public sealed record SocialCredentials(string Name, string Password);

/// <summary>An access token of the social network.</summary>
public sealed record SocialTokenResponse(string UserId, string AccessToken, DateTimeOffset ExpiresAt, List<string> Permissions);

/// <summary>GET /social/v1/debug_token?input_token=...: token introspection.</summary>
public sealed record SocialTokenInfo(bool IsValid, string? UserId, DateTimeOffset? ExpiresAt, List<string> Permissions);

/// <summary>POST /social/v1/me/apprequests: an invitation to the game sent to social-network users.</summary>
public sealed record AppRequest(List<string> To, string Message);

public sealed record AppRequestResponse(string RequestId, List<string> To);

/// <summary>POST /social/v1/me/feed: share a link.</summary>
public sealed record ShareLinkRequest(string Link, string? Quote);

public sealed record ShareLinkResponse(string PostId);

/// <summary>A graph answer about a user; only the requested fields are present.</summary>
public sealed record SocialProfile(string Id, string? Name, SocialPicture? Picture);

public sealed record SocialPicture(SocialPictureData Data);

public sealed record SocialPictureData(string Url, int Width, int Height);

/// <summary>GET /social/v1/graph/me/friends and /me/invitable_friends.</summary>
public sealed record SocialProfileList(List<SocialProfile> Data);

/// <summary>PUT /social/v1/me/friends/{userId} makes two users friends (the stand-in needs no confirmation).</summary>
public sealed record SocialFriendResponse(string UserId, string FriendId);
