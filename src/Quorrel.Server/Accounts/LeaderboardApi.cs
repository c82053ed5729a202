/*
 * Serves three signed-in routes under /v1: one stores the caller's value for a named statistic,
 * two read rows ranked by it. Each handler checks its input first, with IsValidName as the shared
 * name rule, and goes to the store after that. Both reads pass their rows through Response, which
 * turns them into the protocol's messages. The class keeps no state; values and positions come
 * from the store.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Hosting;
using Quorrel.Server.Http;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>Player statistics and the leaderboards ranked by them (0-based positions, highest value first).</summary>
public static class LeaderboardApi
{
    public const int MaxResults = 100;

    public static RouteGroupBuilder MapLeaderboardApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/v1").RequireAuthorization();
        group.MapPut("/statistics/{name}", UpdateStatisticAsync);
        group.MapGet("/leaderboards/{name}", GetTopAsync);
        group.MapGet("/leaderboards/{name}/around-me", GetAroundMeAsync);
        return group;
    }

    private static async Task<Results<NoContent, ProblemHttpResult>> UpdateStatisticAsync(
        string name, UpdateStatisticRequest request, ClaimsPrincipal user, IStore store, ServerSettings settings)
    {
        if (!IsValidName(name, settings))
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "Unknown statistic name.");
        // The account id comes from the caller's claims and not from the request, so a player
        // writes to their own statistic alone.
        await store.SetStatisticAsync(user.AccountId(), name, request.Value);
        return TypedResults.NoContent();
    }

    private static async Task<Results<Ok<LeaderboardResponse>, ProblemHttpResult>> GetTopAsync(
        string name, IStore store, ServerSettings settings, int start = 0, int max = 10)
    {
        if (!IsValidName(name, settings) || start < 0 || max is < 1 or > MaxResults)
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, $"start is at least 0 and max from 1 to {MaxResults}.");
        return TypedResults.Ok(Response(name, await store.GetLeaderboardAsync(name, start, max)));
    }

    /// <summary>Rows centred on the player; empty while the player has no value for the statistic.</summary>
    private static async Task<Results<Ok<LeaderboardResponse>, ProblemHttpResult>> GetAroundMeAsync(
        string name, ClaimsPrincipal user, IStore store, ServerSettings settings, int max = 10)
    {
        if (!IsValidName(name, settings) || max is < 1 or > MaxResults)
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, $"max is from 1 to {MaxResults}.");
        var position = await store.GetLeaderboardPositionAsync(name, user.AccountId());
        // No position is a normal answer, 200 with an empty list, so a client need not treat a new
        // player as an error.
        if (position is null)
            return TypedResults.Ok(Response(name, []));
        // Integer division puts the spare row of an even max below the player: position 20 with
        // max 10 starts at 16, which leaves four rows above and five below. Near the top the start
        // would go negative (position 2 gives -2), so it is raised to 0 and the player sits higher
        // in the page.
        var start = Math.Max(0, position.Value - (max - 1) / 2);
        return TypedResults.Ok(Response(name, await store.GetLeaderboardAsync(name, start, max)));
    }

    /// <summary>
    /// All is true for an empty string, so the length test is what refuses one. Letters and digits
    /// are ASCII only.
    /// </summary>
    private static bool IsValidName(string name, ServerSettings settings) =>
        name.Length is > 0 && name.Length <= settings.MaxNameLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    private static LeaderboardResponse Response(string name, IReadOnlyList<LeaderboardRow> rows) =>
        new(name, rows.Select(r => new LeaderboardEntryMessage(r.Position, r.AccountId, r.DisplayName, r.Value)).ToList());
}
