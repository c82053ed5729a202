using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;

namespace Quorrel.Server.Security;

/// <summary>
/// Issues and checks HMAC-SHA256 signed tokens: base64url(claims JSON) "." base64url(signature). Checking
/// verifies the signature in constant time and the expiry; revocation is the caller's concern. Each kind of token
/// has its own key, derived from the secret and the store's id, so one kind never passes as another and a new
/// database refuses every token signed before it.
/// </summary>
public sealed class TokenSigner(byte[] secret, string storeId, TimeProvider clock)
{
    private readonly Dictionary<TokenKind, byte[]> _keys = Enum.GetValues<TokenKind>().ToDictionary(
        kind => kind,
        kind => HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 32, salt: Encoding.UTF8.GetBytes(storeId), info: Encoding.UTF8.GetBytes("quorrel-token-" + kind)));

    /// <summary>A token with a new random id, or with <paramref name="id"/> (a refresh token takes its session token's).</summary>
    public (string Token, TokenClaims Claims) Issue(TokenKind kind, string subject, TimeSpan lifetime, string? appId = null,
        string? sessionId = null, string? id = null)
    {
        var now = clock.GetUtcNow();
        var claims = new TokenClaims(
            id ?? NewId(), subject, appId, sessionId,
            now.ToUnixTimeSeconds(), now.Add(lifetime).ToUnixTimeSeconds());
        var body = JsonSerializer.SerializeToUtf8Bytes(claims, TokenJsonContext.Default.TokenClaims);
        var signature = HMACSHA256.HashData(_keys[kind], body);
        return (WebEncoders.Base64UrlEncode(body) + "." + WebEncoders.Base64UrlEncode(signature), claims);
    }

    /// <summary>A random token id.</summary>
    public static string NewId() => WebEncoders.Base64UrlEncode(RandomNumberGenerator.GetBytes(16));

    /// <summary>The claims of a well-signed, unexpired token of this kind, else null.</summary>
    public TokenClaims? Validate(TokenKind kind, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 2048)
            return null;
        var dot = token.IndexOf('.');
        if (dot <= 0)
            return null;
        try
        {
            var body = WebEncoders.Base64UrlDecode(token, 0, dot);
            var signature = WebEncoders.Base64UrlDecode(token, dot + 1, token.Length - dot - 1);
            if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(_keys[kind], body), signature))
                return null;
            var claims = JsonSerializer.Deserialize(body, TokenJsonContext.Default.TokenClaims);
            return claims is not null && claims.ExpiresAt > clock.GetUtcNow().ToUnixTimeSeconds() ? claims : null;
        }
        catch (FormatException)
        {
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
