/*
 * Authenticates a request by the bearer token in its Authorization header. SessionService
 * validates the token, and the subject and session id it returns become two claims. The AccountId
 * and SessionId extensions of ApiProblem read those claims back without a null check, so a
 * successful result must carry both.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Quorrel.Server.Accounts;
using Quorrel.Server.Security;

namespace Quorrel.Server.Http;

/// <summary>Accepts "Authorization: Bearer &lt;session token&gt;" and makes the token's account the request's user.</summary>
public sealed class SessionAuthenticationHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    SessionService sessions) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Session";
    public const string SessionIdClaim = "sid";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var header = Request.Headers.Authorization.ToString();
        // Without a bearer header this scheme gives no verdict, which differs from the failure
        // reported below for a token that does not validate.
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return AuthenticateResult.NoResult();
        var claims = await sessions.ValidateAsync(TokenKind.Session, header["Bearer ".Length..].Trim());
        if (claims?.SessionId is not { } sessionId)
            return AuthenticateResult.Fail("The session token is invalid, expired or revoked.");
        // Passing the scheme name as authentication type is what makes the identity count as
        // authenticated.
        var identity = new ClaimsIdentity(
            [
                new Claim(ClaimTypes.NameIdentifier, claims.Subject),
                new Claim(SessionIdClaim, sessionId),
            ],
            SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }
}
