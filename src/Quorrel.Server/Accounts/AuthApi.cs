/*
 * Signs players in by custom id, e-mail and password, or social-network token, and also registers,
 * refreshes and logs out. Each successful login or registration ends in SessionService.Issue,
 * whose newlyCreated flag tells the client whether this request made the account. Lookups are made
 * per title id, so the same identity in two titles is looked up separately. The custom-id and
 * social logins share one pattern: find, create if asked, and look again if the creation fails.
 * The e-mail paths go through LoginThrottle as well.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Hosting;
using Quorrel.Server.Http;
using Quorrel.Server.Security;
using Quorrel.Server.Social;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>Logins, registration, refresh and logout under /v1/auth.</summary>
public static class AuthApi
{
    public static RouteGroupBuilder MapAuthApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/v1/auth");
        group.MapPost("/custom", LoginWithCustomIdAsync);
        group.MapPost("/email", LoginWithEmailAsync);
        group.MapPost("/register", RegisterAsync);
        group.MapPost("/social", LoginWithSocialAsync);
        group.MapPost("/refresh", RefreshAsync);
        // Logout alone needs an authenticated caller, because it reads the session to end from the
        // principal; the other routes are how a client gets its tokens.
        group.MapPost("/logout", LogoutAsync).RequireAuthorization();
        return group;
    }

    private static async Task<Results<Ok<LoginResponse>, ProblemHttpResult>> LoginWithCustomIdAsync(
        CustomIdLoginRequest request, IStore store, SessionService sessions, TimeProvider clock)
    {
        // Length limits are inclusive: a custom id of 128 characters passes and one of 129 is
        // refused, as is a title id longer than 64.
        if (string.IsNullOrWhiteSpace(request.TitleId) || string.IsNullOrWhiteSpace(request.CustomId) || request.CustomId.Length > 128 || request.TitleId.Length > 64)
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "A title id and a custom id of at most 128 characters are required.");
        var account = await store.FindAccountByCustomIdAsync(request.TitleId, request.CustomId);
        if (account is not null)
            return TypedResults.Ok(sessions.Issue(account.Id, newlyCreated: false));
        // Without CreateAccount an unknown id is an error, so a client can probe for an account
        // without making one.
        if (!request.CreateAccount)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound, "No account has this custom id.");
        var created = NewAccount(request.TitleId, clock) with { CustomId = request.CustomId };
        if (await store.TryCreateAccountAsync(created))
            return TypedResults.Ok(sessions.Issue(created.Id, newlyCreated: true));
        // Another request created it a moment ago.
        account = await store.FindAccountByCustomIdAsync(request.TitleId, request.CustomId);
        // Null here means the creation failed and still no account has this custom id, so there is
        // nothing to sign in to; the client gets 409 and may retry.
        return account is null
            ? ApiProblem.Of(StatusCodes.Status409Conflict, ErrorCodes.InternalError, "The account could not be created; try again.")
            : TypedResults.Ok(sessions.Issue(account.Id, newlyCreated: false));
    }

    private static async Task<Results<Ok<LoginResponse>, ProblemHttpResult>> LoginWithEmailAsync(
        EmailLoginRequest request, HttpContext context, IStore store, SessionService sessions, PasswordHasher hasher, LoginThrottle throttle)
    {
        if (string.IsNullOrWhiteSpace(request.TitleId) || !CredentialRules.IsValidEmail(request.Email))
            return ApiProblem.BadRequest(ErrorCodes.InvalidEmail, "The e-mail address is not valid.");
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        // Lower-casing makes spellings of one address that differ only in case share a failure
        // count, while the title id in front keeps the counts of different titles apart.
        var throttleKey = request.TitleId + "/" + request.Email.ToLowerInvariant();
        // Checked before the lookup and the password verification, so a blocked attempt costs
        // neither and is not recorded as a further failure.
        if (throttle.IsBlocked(throttleKey, address))
            return Throttled();
        var account = await store.FindAccountByEmailAsync(request.TitleId, request.Email);
        // Runs even when no account was found, with a null hash. An unknown address and a wrong
        // password then take the same branch: both are recorded as failures and get the same
        // reply.
        if (!await hasher.VerifyAsync(request.Password ?? "", account?.PasswordHash))
        {
            throttle.RecordFailure(throttleKey, address);
            return ApiProblem.Of(StatusCodes.Status401Unauthorized, ErrorCodes.WrongCredentials, "The e-mail address or the password is wrong.");
        }
        throttle.RecordSuccess(throttleKey, address);
        // The null-forgiving account relies on VerifyAsync returning false for a null hash; if
        // that ever changed, an unknown address would fail here with a null reference.
        return TypedResults.Ok(sessions.Issue(account!.Id, newlyCreated: false));
    }

    // Everything cheap is checked before the password is hashed, so refused registrations cost next to nothing.
    private static async Task<Results<Ok<LoginResponse>, ProblemHttpResult>> RegisterAsync(
        RegisterRequest request, HttpContext context, IStore store, SessionService sessions, PasswordHasher hasher, LoginThrottle throttle, TimeProvider clock)
    {
        if (string.IsNullOrWhiteSpace(request.TitleId) || !CredentialRules.IsValidEmail(request.Email))
            return ApiProblem.BadRequest(ErrorCodes.InvalidEmail, "The e-mail address is not valid.");
        if (!CredentialRules.IsValidPassword(request.Password))
            return ApiProblem.BadRequest(ErrorCodes.InvalidPassword, CredentialRules.PasswordRule);
        // Comes after the format checks, so a mistyped address or a too short password does not
        // reach the registration limit.
        if (!throttle.TryRegister(context.Connection.RemoteIpAddress?.ToString() ?? ""))
            return ApiProblem.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.LoginThrottled, "Too many registrations from this address; try again later.");
        // An early answer that spares the hashing for a taken address. It does not reserve the
        // address; the creation below has the final say.
        if (await store.FindAccountByEmailAsync(request.TitleId, request.Email) is not null)
            return EmailInUse();
        var account = NewAccount(request.TitleId, clock) with { Email = request.Email, PasswordHash = await hasher.HashAsync(request.Password) };
        // Another registration may take the address while the password is being hashed. The
        // creation then returns false and the client gets the same 409 as from the earlier check.
        if (!await store.TryCreateAccountAsync(account))
            return EmailInUse();
        return TypedResults.Ok(sessions.Issue(account.Id, newlyCreated: true));
    }

    private static async Task<Results<Ok<LoginResponse>, ProblemHttpResult>> LoginWithSocialAsync(
        SocialLoginRequest request, IStore store, SessionService sessions, SocialNetwork social, TimeProvider clock)
    {
        if (string.IsNullOrWhiteSpace(request.TitleId))
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "A title id is required.");
        // The social id used from here on comes from the introspected token, not from a field the
        // client could fill in.
        if (social.Introspect(request.AccessToken) is not { UserId: { } socialId })
            return ApiProblem.Of(StatusCodes.Status401Unauthorized, ErrorCodes.InvalidSocialToken, "The social-network access token is invalid or expired.");
        var account = await store.FindAccountBySocialIdAsync(request.TitleId, socialId);
        if (account is not null)
            return TypedResults.Ok(sessions.Issue(account.Id, newlyCreated: false));
        if (!request.CreateAccount)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound, "No account is linked to this social-network user.");
        var created = NewAccount(request.TitleId, clock) with { SocialId = socialId };
        if (await store.TryCreateAccountAsync(created))
            return TypedResults.Ok(sessions.Issue(created.Id, newlyCreated: true));
        // A parallel login with the same social id may have created the account between the lookup
        // and the creation, so a second lookup signs this request in to that one.
        account = await store.FindAccountBySocialIdAsync(request.TitleId, socialId);
        return account is null
            ? ApiProblem.Of(StatusCodes.Status409Conflict, ErrorCodes.InternalError, "The account could not be created; try again.")
            : TypedResults.Ok(sessions.Issue(account.Id, newlyCreated: false));
    }

    private static async Task<Results<Ok<LoginResponse>, ProblemHttpResult>> RefreshAsync(RefreshRequest request, SessionService sessions)
    {
        // A missing token is passed on as an empty string, so it is the session service that
        // refuses it; a null result becomes 401.
        var refreshed = await sessions.RefreshAsync(request.RefreshToken ?? "");
        return refreshed is null
            ? ApiProblem.Of(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized, "The refresh token is invalid, expired or already used.")
            : TypedResults.Ok(refreshed);
    }

    private static async Task<NoContent> LogoutAsync(ClaimsPrincipal user, SessionService sessions)
    {
        // Revokes the session named in the caller's own principal, so the client sends no token in
        // the body.
        await sessions.RevokeAsync(user.SessionId(), user.AccountId());
        return TypedResults.NoContent();
    }

    /// <summary>The refusal of a throttled login, shared by the backend and the stand-in social network.</summary>
    public static ProblemHttpResult Throttled() =>
        ApiProblem.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.LoginThrottled, "Too many failed logins; try again later.");

    private static ProblemHttpResult EmailInUse() =>
        ApiProblem.Of(StatusCodes.Status409Conflict, ErrorCodes.EmailInUse, "An account with this e-mail address already exists.");

    // The display name starts as the account id, which is what peers expect until the client sets one.
    private static AccountRecord NewAccount(string titleId, TimeProvider clock)
    {
        // The same id fills two fields, the key and the first display name. The four nulls are
        // identities and credentials, which callers fill in using a with expression before storing
        // the record.
        var id = AccountIds.New();
        return new AccountRecord(id, titleId, null, null, null, null, id, clock.GetUtcNow());
    }
}
