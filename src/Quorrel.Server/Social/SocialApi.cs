using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Protocol.Social;
using Quorrel.Server.Accounts;
using Quorrel.Server.Hosting;
using Quorrel.Server.Http;
using Quorrel.Server.Security;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Social;

/// <summary>
/// The stand-in social network under /social/v1: its own users and friendships, access tokens and their
/// introspection, the graph requests the game makes, app requests, link sharing and profile pictures.
/// </summary>
public static partial class SocialApi
{
    private const int MaxFriendsListed = 5000;

    public static RouteGroupBuilder MapSocialApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/social/v1");
        group.MapPost("/register", RegisterAsync);
        group.MapPost("/login", LoginAsync);
        group.MapGet("/debug_token", (string? input_token, SocialNetwork social) => TypedResults.Ok(social.Introspect(input_token)));
        group.MapGet("/graph/me", GetMeAsync);
        group.MapGet("/graph/me/friends", (HttpContext context, IStore store, SocialNetwork social, int? limit) => GetFriendsAsync(context, store, social, limit, invitableOnly: false));
        group.MapGet("/graph/me/invitable_friends", (HttpContext context, IStore store, SocialNetwork social, int? limit) => GetFriendsAsync(context, store, social, limit, invitableOnly: true));
        group.MapPut("/me/friends/{friendId}", AddFriendAsync);
        group.MapPost("/me/apprequests", SendAppRequestAsync);
        group.MapPost("/me/feed", ShareLinkAsync);
        group.MapGet("/picture/{userId}", (string userId, int? size) =>
            TypedResults.File(AvatarPicture.Png(userId, Math.Clamp(size ?? 100, 16, 512)), "image/png"));
        return group;
    }

    // The network's names become players' names in the game, so they follow the game's rule for names.
    private static async Task<Results<Ok<SocialTokenResponse>, ProblemHttpResult>> RegisterAsync(
        SocialCredentials request, HttpContext context, IStore store, SocialNetwork social, PasswordHasher hasher, LoginThrottle throttle, TimeProvider clock)
    {
        var name = request.Name?.Trim() ?? "";
        if (!NameRules.IsValid(name))
            return NameRules.Refusal();
        if (!CredentialRules.IsValidPassword(request.Password))
            return ApiProblem.BadRequest(ErrorCodes.InvalidPassword, CredentialRules.PasswordRule);
        if (!throttle.TryRegister("social/" + (context.Connection.RemoteIpAddress?.ToString() ?? "")))
            return ApiProblem.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.LoginThrottled, "Too many registrations from this address; try again later.");
        if (await store.FindSocialUserByNameAsync(name) is not null)
            return NameInUse();
        var user = new SocialUserRecord(AccountIds.New().ToLowerInvariant(), name, await hasher.HashAsync(request.Password), clock.GetUtcNow());
        if (!await store.TryCreateSocialUserAsync(user))
            return NameInUse();
        return TypedResults.Ok(social.IssueToken(user.Id));
    }

    private static async Task<Results<Ok<SocialTokenResponse>, ProblemHttpResult>> LoginAsync(
        SocialCredentials request, HttpContext context, IStore store, SocialNetwork social, PasswordHasher hasher, LoginThrottle throttle)
    {
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        var throttleKey = "social/" + (request.Name ?? "").ToLowerInvariant();
        if (throttle.IsBlocked(throttleKey, address))
            return AuthApi.Throttled();
        var user = await store.FindSocialUserByNameAsync(request.Name?.Trim() ?? "");
        if (!await hasher.VerifyAsync(request.Password ?? "", user?.PasswordHash))
        {
            throttle.RecordFailure(throttleKey, address);
            return ApiProblem.Of(StatusCodes.Status401Unauthorized, ErrorCodes.WrongCredentials, "The name or the password is wrong.");
        }
        throttle.RecordSuccess(throttleKey, address);
        return TypedResults.Ok(social.IssueToken(user!.Id));
    }

    private static ProblemHttpResult NameInUse() => ApiProblem.Of(StatusCodes.Status409Conflict, ErrorCodes.NameInUse, "This name is taken.");

    private static async Task<Results<Ok<SocialProfile>, ProblemHttpResult>> GetMeAsync(
        HttpContext context, IStore store, SocialNetwork social, string? fields)
    {
        if (CurrentUser(context, social) is not { } userId || await store.GetSocialUserAsync(userId) is not { } user)
            return InvalidToken();
        return TypedResults.Ok(Profile(context, user, fields ?? "name"));
    }

    private static async Task<Results<Ok<SocialProfileList>, ProblemHttpResult>> GetFriendsAsync(
        HttpContext context, IStore store, SocialNetwork social, int? limit, bool invitableOnly)
    {
        if (CurrentUser(context, social) is not { } userId)
            return InvalidToken();
        var fields = context.Request.Query["fields"].ToString() is { Length: > 0 } f ? f : "id,name";
        var friends = new List<SocialProfile>();
        foreach (var friend in await store.GetSocialFriendsAsync(userId))
        {
            if (friends.Count >= Math.Clamp(limit ?? MaxFriendsListed, 1, MaxFriendsListed))
                break;
            // Invitable friends are those who have not brought the social account into any game yet.
            if (!invitableOnly || !await store.IsSocialIdLinkedAsync(friend.Id))
                friends.Add(Profile(context, friend, fields));
        }
        return TypedResults.Ok(new SocialProfileList(friends));
    }

    private static async Task<Results<Ok<SocialFriendResponse>, ProblemHttpResult>> AddFriendAsync(
        string friendId, HttpContext context, IStore store, SocialNetwork social)
    {
        if (CurrentUser(context, social) is not { } userId)
            return InvalidToken();
        if (friendId == userId || await store.GetSocialUserAsync(friendId) is null)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No other user has this id.");
        await store.AddSocialFriendshipAsync(userId, friendId);
        return TypedResults.Ok(new SocialFriendResponse(userId, friendId));
    }

    private static async Task<Results<Ok<AppRequestResponse>, ProblemHttpResult>> SendAppRequestAsync(
        AppRequest request, HttpContext context, IStore store, SocialNetwork social)
    {
        if (CurrentUser(context, social) is not { } userId)
            return InvalidToken();
        if (request.To is not { Count: > 0 and <= 50 } || request.Message is not { Length: <= 1024 })
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "An app request goes to 1 to 50 users with a message of at most 1024 characters.");
        var friendIds = (await store.GetSocialFriendsAsync(userId)).Select(f => f.Id).ToHashSet();
        if (request.To.FirstOrDefault(id => !friendIds.Contains(id)) is { } stranger)
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, $"\"{stranger}\" is not a friend of this user.");
        var id = await store.AddSocialAppRequestAsync(userId, request.To, request.Message);
        return TypedResults.Ok(new AppRequestResponse(id.ToString(System.Globalization.CultureInfo.InvariantCulture), request.To));
    }

    private static async Task<Results<Ok<ShareLinkResponse>, ProblemHttpResult>> ShareLinkAsync(
        ShareLinkRequest request, HttpContext context, IStore store, SocialNetwork social)
    {
        if (CurrentUser(context, social) is not { } userId)
            return InvalidToken();
        if (!Uri.TryCreate(request.Link, UriKind.Absolute, out var link) || link.Scheme is not ("http" or "https") || request.Link.Length > 2048 || request.Quote?.Length > 1024)
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "A shared link is an http or https address of at most 2048 characters.");
        var id = await store.AddSocialPostAsync(userId, request.Link, request.Quote);
        return TypedResults.Ok(new ShareLinkResponse(userId + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static string? CurrentUser(HttpContext context, SocialNetwork social)
    {
        var header = context.Request.Headers.Authorization.ToString();
        var token = header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
            ? header["Bearer ".Length..].Trim()
            : context.Request.Query["access_token"].ToString();
        return social.Introspect(token).UserId;
    }

    /// <summary>Only the requested fields: "id" always, "name", and "picture" with an optional .width(N).height(N).</summary>
    private static SocialProfile Profile(HttpContext context, SocialUserRecord user, string fields)
    {
        var name = fields.Split(',').Any(f => f.Trim() == "name") ? user.Name : null;
        SocialPicture? picture = null;
        if (fields.Split(',').Select(f => f.Trim()).FirstOrDefault(f => f.StartsWith("picture", StringComparison.Ordinal)) is { } pictureField)
        {
            var width = PictureSize().Match(pictureField) is { Success: true } m ? Math.Clamp(int.Parse(m.Groups[1].Value), 16, 512) : 100;
            var url = $"{context.Request.Scheme}://{context.Request.Host}/social/v1/picture/{user.Id}?size={width}";
            picture = new SocialPicture(new SocialPictureData(url, width, width));
        }
        return new SocialProfile(user.Id, name, picture);
    }

    private static ProblemHttpResult InvalidToken() =>
        ApiProblem.Of(StatusCodes.Status401Unauthorized, ErrorCodes.InvalidSocialToken, "The access token is invalid or expired.");

    [GeneratedRegex(@"width\((\d{1,4})\)")]
    private static partial Regex PictureSize();
}
