/*
 * Maps the signed-in caller's account endpoints and the issue of room tokens. The account id is
 * always taken from the authenticated principal, never from the request body, so a caller can act
 * only on the own account. Each handler checks its input first, then calls the store or the
 * session service, and turns a refusal into a problem response.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Hosting;
using Quorrel.Server.Http;
using Quorrel.Server.Realtime;
using Quorrel.Server.Security;
using Quorrel.Server.Social;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>The own account under /v1/account: social-network link, display name, and the room-service token.</summary>
public static class AccountApi
{
    public static RouteGroupBuilder MapAccountApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/v1").RequireAuthorization();
        group.MapPost("/account/link-social", LinkSocialAsync);
        group.MapPut("/account/display-name", SetDisplayNameAsync);
        group.MapPost("/room-token", IssueRoomToken);
        return group;
    }

    private static async Task<Results<NoContent, ProblemHttpResult>> LinkSocialAsync(
        LinkSocialRequest request, ClaimsPrincipal user, IStore store, SocialNetwork social)
    {
        // The pattern needs both a result and a non-null user id; if either is missing the request
        // ends in 401 before the store is touched.
        if (social.Introspect(request.AccessToken) is not { UserId: { } socialId })
            return ApiProblem.Of(StatusCodes.Status401Unauthorized, ErrorCodes.InvalidSocialToken, "The social-network access token is invalid or expired.");
        var account = await store.GetAccountAsync(user.AccountId());
        if (account is null)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound, "The account no longer exists.");
        // The title id comes from the stored account, not from the request. ForceLink is only
        // handed on: the store decides what it does, and any outcome but Linked becomes 409.
        var outcome = await store.LinkSocialIdAsync(account.Id, account.TitleId, socialId, request.ForceLink);
        return outcome == LinkSocialOutcome.Linked
            ? TypedResults.NoContent()
            : ApiProblem.Of(StatusCodes.Status409Conflict, ErrorCodes.SocialAccountLinked, "This social-network account is linked to another account.");
    }

    private static async Task<Results<Ok<DisplayNameResponse>, ProblemHttpResult>> SetDisplayNameAsync(
        DisplayNameRequest request, ClaimsPrincipal user, IStore store)
    {
        // A null name becomes empty and meets the same rule as a typed one. The trimmed form is
        // what gets checked, stored and returned.
        var name = request.DisplayName?.Trim() ?? "";
        if (!NameRules.IsValid(name))
            return NameRules.Refusal();
        await store.SetDisplayNameAsync(user.AccountId(), name);
        return TypedResults.Ok(new DisplayNameResponse(name));
    }

    private static Results<Ok<RoomTokenResponse>, ProblemHttpResult> IssueRoomToken(
        RoomTokenRequest request, ClaimsPrincipal user, SessionService sessions)
    {
        var appId = request.AppId?.Trim() ?? "";
        // The length is measured after trimming, so an id of blanks counts as 0 characters and is
        // refused.
        if (appId.Length == 0 || appId.Length > RealtimeAuthenticator.MaxIdLength)
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, $"An application id of 1 to {RealtimeAuthenticator.MaxIdLength} characters is required.");
        // The token is issued for the caller's current session as well as the account, and the
        // reply takes its expiry from the issued claims.
        var (token, claims) = sessions.IssueRoomToken(user.AccountId(), user.SessionId(), appId);
        return TypedResults.Ok(new RoomTokenResponse(token, claims.ExpiresAtTime));
    }
}
