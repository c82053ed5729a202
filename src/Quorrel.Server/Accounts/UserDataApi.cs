/*
 * Reads and writes the key/value data of accounts for signed-in callers. GetUserDataAsync resolves
 * "me" to the caller's id and lets the store filter out private keys when the account is
 * another's. UpdateUserDataAsync checks the whole request before one store call, which also
 * enforces the limit on keys per account. The size limits come from ServerSettings, and the player
 * name follows NameRules.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Hosting;
using Quorrel.Server.Http;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// The per-account key/value record. Reading the own account returns every key, another account only its
/// public keys; writing goes to the own account only (there is no route that names another one).
/// </summary>
public static class UserDataApi
{
    public static RouteGroupBuilder MapUserDataApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/v1/users").RequireAuthorization();
        group.MapGet("/{accountId}/data", GetUserDataAsync);
        group.MapPut("/me/data", UpdateUserDataAsync);
        return group;
    }

    private static async Task<Results<Ok<UserDataResponse>, ProblemHttpResult>> GetUserDataAsync(string accountId, ClaimsPrincipal user, IStore store)
    {
        var own = user.AccountId();
        // Replaced before the format check, which "me" would not pass. A caller who spells out
        // their own id is treated the same way, since the later tests compare ids.
        if (accountId == "me")
            accountId = own;
        if (!AccountIds.IsValid(accountId))
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "An account id is 16 upper-case hexadecimal digits.");
        var data = await store.GetUserDataAsync(accountId, includePrivate: accountId == own);
        // An empty result for another account may mean no public keys or no such account, so only
        // then is the account looked up. An existing account without public keys gets 200 and an
        // empty dictionary.
        if (data.Count == 0 && accountId != own && await store.GetAccountAsync(accountId) is null)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound, "No account has this id.");
        return TypedResults.Ok(new UserDataResponse(accountId, new Dictionary<string, string>(data)));
    }

    private static async Task<Results<NoContent, ProblemHttpResult>> UpdateUserDataAsync(
        UpdateUserDataRequest request, ClaimsPrincipal user, IStore store, ServerSettings settings)
    {
        if (request.Data is null || request.Data.Count == 0)
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "\"data\" must hold at least one key.");
        // Every pair is checked before the store is called, so one bad key or value refuses the
        // request with nothing written.
        foreach (var (key, value) in request.Data)
        {
            if (key.Length == 0 || key.Length > settings.MaxUserDataKeyLength || key.Any(char.IsControl))
                return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, $"Keys have 1 to {settings.MaxUserDataKeyLength} printable characters.");
            // A null value is refused here, so sending null is not a way to delete a key. A value
            // of exactly the maximum length passes.
            if (value is null || value.Length > settings.MaxUserDataValueLength)
                return ApiProblem.Of(StatusCodes.Status413PayloadTooLarge, ErrorCodes.TooLarge, $"The value of \"{key}\" is missing or longer than {settings.MaxUserDataValueLength} characters.");
        }
        // The player's name is shown to everyone at the table, so it follows the rule for names.
        if (request.Data.TryGetValue(NameRules.PlayerNameKey, out var playerName) && !NameRules.IsValid(playerName))
            return NameRules.Refusal();
        // The limit is passed along because it concerns the keys the account already holds as well
        // as the new ones; a false result is answered as too many keys.
        return await store.UpdateUserDataAsync(user.AccountId(), request.Data, request.PublicRead, settings.MaxUserDataKeys)
            ? TypedResults.NoContent()
            : ApiProblem.Of(StatusCodes.Status413PayloadTooLarge, ErrorCodes.TooLarge, $"An account holds at most {settings.MaxUserDataKeys} keys.");
    }
}
