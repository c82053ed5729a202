using Microsoft.AspNetCore.Diagnostics;
using Quorrel.Protocol;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Http;

/// <summary>
/// Answers for the store's own failures. A request that needed the database while it could not be reached gets
/// 503 with the code internal_error, a title a player can read and a hint to try again in a few seconds; a text
/// the database cannot hold is the request's fault and gets 400 invalid_request.
/// </summary>
public sealed class StoreErrorHandler : IExceptionHandler
{
    public const string UnavailableTitle = "The game's database cannot be reached right now; try again in a few seconds.";

    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken cancellationToken)
    {
        switch (exception)
        {
            case StoreUnavailableException:
                context.Response.Headers.RetryAfter = "5";
                await ApiProblem.Of(StatusCodes.Status503ServiceUnavailable, ErrorCodes.InternalError, UnavailableTitle).ExecuteAsync(context);
                return true;
            case UnstorableTextException unstorable:
                await ApiProblem.BadRequest(ErrorCodes.InvalidRequest, unstorable.Message).ExecuteAsync(context);
                return true;
            default:
                return false;
        }
    }
}
