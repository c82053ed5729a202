/*
 * Lets a player who forgot a password set a new one through a mailed link. SendRecoveryEmailAsync
 * makes a random token, stores its hash with an expiry time and mails the token inside a link to
 * ResetPage. That page posts the token and the new password to ResetFromFormAsync, which wraps
 * ResetAsync, the same handler that JSON clients call directly. ResetAsync uses up the token,
 * stores the new password hash and then revokes the account's tokens. HashToken must give the same
 * result at both ends, or no link would match its stored hash.
 */
using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.WebUtilities;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Server.Hosting;
using Quorrel.Server.Http;
using Quorrel.Server.Mail;
using Quorrel.Server.Security;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>Password recovery: a mail with a one-time reset link, and the page behind that link.</summary>
public static class RecoveryApi
{
    public static RouteGroupBuilder MapRecoveryApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/v1/auth");
        group.MapPost("/recovery", SendRecoveryEmailAsync);
        group.MapGet("/reset", ResetPage);
        group.MapPost("/reset", ResetAsync);
        // The page from ResetPage carries no antiforgery field; what entitles the post to change a
        // password is the reset token in it.
        group.MapPost("/reset/form", ResetFromFormAsync).DisableAntiforgery();
        return group;
    }

    private static async Task<Results<NoContent, ProblemHttpResult>> SendRecoveryEmailAsync(
        RecoveryEmailRequest request, HttpContext context, IStore store, Outbox outbox, ServerSettings settings,
        LoginThrottle throttle, TimeProvider clock)
    {
        if (string.IsNullOrWhiteSpace(request.TitleId) || !CredentialRules.IsValidEmail(request.Email))
            return ApiProblem.BadRequest(ErrorCodes.InvalidEmail, "The e-mail address is not valid.");
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        // The prefix keeps these counts apart from other keys in the same throttle, and
        // lower-casing makes different spellings of one address share a count.
        var throttleKey = "recovery/" + request.Email.ToLowerInvariant();
        if (throttle.IsBlocked(throttleKey, address))
            return ApiProblem.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.LoginThrottled, "Too many recovery requests; try again later.");
        // Counted like a failure, so one address cannot flood a mailbox.
        throttle.RecordFailure(throttleKey, address);
        // The attempt is already counted here, so requests for addresses without an account use up
        // the allowance too.
        var account = await store.FindAccountByEmailAsync(request.TitleId, request.Email);
        if (account?.Email is null)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.AccountNotFound, "Account with specified email doesn't exist");

        // 32 random bytes become 43 characters of the URL alphabet, so the token needs no escaping
        // in the link's query.
        var token = WebEncoders.Base64UrlEncode(RandomNumberGenerator.GetBytes(32));
        // The store gets the hash and the mail gets the token itself. The row is written before
        // the mail goes out, so the link works as soon as it arrives.
        await store.CreatePasswordResetAsync(HashToken(token), account.Id, clock.GetUtcNow() + settings.PasswordResetLifetime);
        // Without a configured public address the link names the local address and port this
        // request came in on, which the reader of the mail must be able to reach. The trailing
        // slash is cut because the path added next begins with one.
        var baseUrl = (settings.PublicBaseUrl ?? $"{context.Request.Scheme}://{context.Connection.LocalIpAddress}:{context.Connection.LocalPort}").TrimEnd('/');
        var link = $"{baseUrl}/v1/auth/reset?token={token}";
        await outbox.SendAsync(account.Email, "Reset your password",
            $"Someone asked to reset the password of your account.\r\nOpen this link within {settings.PasswordResetLifetime.TotalMinutes:0} minutes to choose a new one:\r\n\r\n{link}\r\n\r\nIf it was not you, ignore this mail.\r\n");
        return TypedResults.NoContent();
    }

    /// <summary>
    /// Opening the page neither checks nor uses up the token, so a link preview does not spend it;
    /// that happens at the post. The token comes from the query and lands in an attribute, hence
    /// the HTML encoding.
    /// </summary>
    private static ContentHttpResult ResetPage(string? token) => TypedResults.Content(
        $"""
        <!DOCTYPE html>
        <html><head><meta charset="utf-8"><title>Reset password</title></head>
        <body><h1>Choose a new password</h1>
        <form method="post" action="/v1/auth/reset/form">
        <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token ?? "")}">
        <label>New password <input type="password" name="newPassword" minlength="{CredentialRules.MinPasswordLength}" required></label>
        <button type="submit">Save</button>
        </form></body></html>
        """, "text/html; charset=utf-8");

    private static async Task<Results<NoContent, ProblemHttpResult>> ResetAsync(
        PasswordResetRequest request, IStore store, SessionService sessions, PasswordHasher hasher, TimeProvider clock)
    {
        // Checked before the token is consumed, so a refused password leaves the link usable for
        // another try.
        if (!CredentialRules.IsValidPassword(request.NewPassword))
            return ApiProblem.BadRequest(ErrorCodes.InvalidPassword, CredentialRules.PasswordRule);
        var accountId = await store.ConsumePasswordResetAsync(HashToken(request.Token ?? ""), clock.GetUtcNow());
        if (accountId is null)
            return ApiProblem.BadRequest(ErrorCodes.InvalidResetToken, "The reset link is invalid, expired or already used.");
        await store.SetPasswordHashAsync(accountId, await hasher.HashAsync(request.NewPassword));
        // Revoking comes after the new hash is stored. In the other order, a login with the old
        // password between the two steps would get tokens issued after the cut-off, and they would
        // survive.
        await sessions.RevokeAllAsync(accountId);
        return TypedResults.NoContent();
    }

    private static async Task<ContentHttpResult> ResetFromFormAsync(
        HttpContext context, IStore store, SessionService sessions, PasswordHasher hasher, TimeProvider clock)
    {
        var form = await context.Request.ReadFormAsync();
        var result = await ResetAsync(new PasswordResetRequest(form["token"].ToString(), form["newPassword"].ToString()), store, sessions, hasher, clock);
        // ResetAsync returns either NoContent or a problem, so the cast in the other branch holds.
        var message = result.Result is NoContent
            ? "Your password has been changed. You can log in with it now."
            : WebUtility.HtmlEncode(((ProblemHttpResult)result.Result).ProblemDetails.Title);
        return TypedResults.Content($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Reset password</title></head><body><p>{message}</p></body></html>",
            "text/html; charset=utf-8", statusCode: result.Result is NoContent ? 200 : 400);
    }

    private static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));
}
