using Quorrel.Engine;

namespace Quorrel.Game.Platform;

/// <summary>The social network's access token: its user id, its text form and the granted permissions.</summary>
public sealed record SocialAccessToken(string UserId, string TokenString, IReadOnlyList<string> Permissions);

/// <summary>Outcome of a login: cancelled by the player, failed with an error text, or neither (logged in).</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error);

/// <summary>Answer of a graph request: an error text, or the raw JSON text; picture requests also carry the picture.</summary>
public sealed record SocialGraphResult(string? Error, string? RawResult, Picture? Texture);

/// <summary>Outcome of an app request (invite).</summary>
public sealed record SocialRequestResult(bool Cancelled, string? Error);

/// <summary>Outcome of a link share; <see cref="PostId"/> is set when the network reports the created post.</summary>
public sealed record SocialShareResult(bool Cancelled, string? Error, string? PostId);
