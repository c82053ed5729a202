using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Quorrel.Server.Http;

/// <summary>ProblemDetails answers that carry one of the stable error codes in a "code" member.</summary>
public static class ApiProblem
{
    public static ProblemHttpResult Of(int status, string code, string message) =>
        TypedResults.Problem(statusCode: status, title: message, extensions: new Dictionary<string, object?> { ["code"] = code });

    public static ProblemHttpResult BadRequest(string code, string message) => Of(StatusCodes.Status400BadRequest, code, message);

    /// <summary>The account id of an authenticated request.</summary>
    // FindFirst rather than the FindFirstValue extension, whose library (the identity system's) is otherwise unused.
    public static string AccountId(this ClaimsPrincipal user) => user.FindFirst(ClaimTypes.NameIdentifier)?.Value!;

    /// <summary>The login session of an authenticated request.</summary>
    public static string SessionId(this ClaimsPrincipal user) => user.FindFirst(SessionAuthenticationHandler.SessionIdClaim)?.Value!;
}
