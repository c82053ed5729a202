using System.Text.Json.Serialization;

namespace Quorrel.Server.Security;

/// <summary>
/// What a signed token says: its own id, the subject account, an optional application, the login session it
/// belongs to, issue and expiry (Unix seconds). A session token and its refresh token share their id; every
/// token issued under one login, across refreshes, shares the session id, so ending a login ends them all.
/// </summary>
public sealed record TokenClaims(
    [property: JsonPropertyName("jti")] string Id,
    [property: JsonPropertyName("sub")] string Subject,
    [property: JsonPropertyName("app")] string? AppId,
    [property: JsonPropertyName("sid")] string? SessionId,
    [property: JsonPropertyName("iat")] long IssuedAt,
    [property: JsonPropertyName("exp")] long ExpiresAt)
{
    [JsonIgnore]
    public DateTimeOffset ExpiresAtTime => DateTimeOffset.FromUnixTimeSeconds(ExpiresAt);
    [JsonIgnore]
    public DateTimeOffset IssuedAtTime => DateTimeOffset.FromUnixTimeSeconds(IssuedAt);
}

[JsonSerializable(typeof(TokenClaims))]
internal sealed partial class TokenJsonContext : JsonSerializerContext;
