/*
 * Serves the caller's friends list: read, add and remove, for signed-in users only. The list's
 * owner is taken from the principal, and only the friend's id comes from the route. Reading can
 * merge in social-network friends for that one answer; they are not written to the stored list.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Http;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// The own friends list. Friendship here is one-way (adding someone puts them on the own list); with
/// includeSocial the social-network friends who linked an account of the same title are added.
/// </summary>
public static class FriendsApi
{
    public const int MaxFriends = 500;

    public static RouteGroupBuilder MapFriendsApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/v1/friends").RequireAuthorization();
        group.MapGet("/", GetFriendsAsync);
        group.MapPut("/{friendId}", AddFriendAsync);
        group.MapDelete("/{friendId}", RemoveFriendAsync);
        return group;
    }

    private static async Task<Ok<FriendsResponse>> GetFriendsAsync(ClaimsPrincipal user, IStore store, bool includeSocial = false)
    {
        var friends = (await store.GetFriendsAsync(user.AccountId())).ToList();
        // Callers without a linked social id skip the merge and get just their stored friends, not
        // an error.
        if (includeSocial && await store.GetAccountAsync(user.AccountId()) is { SocialId: { } socialId } account)
        {
            var socialFriendIds = (await store.GetSocialFriendsAsync(socialId)).Select(f => f.Id).ToList();
            // HashSet.Add returns false for an id already present, so it filters and records in
            // one step: stored friends A and B plus social friends B and C give A, B, C.
            var known = friends.Select(f => f.AccountId).ToHashSet();
            friends.AddRange((await store.GetAccountsBySocialIdsAsync(account.TitleId, socialFriendIds)).Where(f => known.Add(f.AccountId)));
        }
        return TypedResults.Ok(new FriendsResponse(friends.Select(f => new FriendMessage(f.AccountId, f.DisplayName, f.SocialId)).ToList()));
    }

    private static async Task<Results<NoContent, ProblemHttpResult>> AddFriendAsync(string friendId, ClaimsPrincipal user, IStore store)
    {
        var own = user.AccountId();
        // The format check accepts upper-case digits only, so an id typed in lower case is refused
        // here without a store lookup.
        if (!AccountIds.IsValid(friendId) || friendId == own)
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "A friend is another account, named by its 16-digit id.");
        if (await store.GetAccountAsync(friendId) is null)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound, "No account has this id.");
        // The count is taken before adding: with 499 friends the add goes through and makes 500,
        // and with 500 it is refused.
        if ((await store.GetFriendsAsync(own)).Count >= MaxFriends)
            return ApiProblem.Of(StatusCodes.Status409Conflict, ErrorCodes.TooLarge, $"A friends list holds at most {MaxFriends} friends.");
        await store.AddFriendAsync(own, friendId);
        return TypedResults.NoContent();
    }

    /// <summary>
    /// The store's boolean decides the answer: false, when nothing was removed, becomes 404, so the
    /// id needs no format check of its own.
    /// </summary>
    private static async Task<Results<NoContent, ProblemHttpResult>> RemoveFriendAsync(string friendId, ClaimsPrincipal user, IStore store) =>
        await store.RemoveFriendAsync(user.AccountId(), friendId)
            ? TypedResults.NoContent()
            : ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "This account is not on the friends list.");
}
