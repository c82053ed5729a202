using Microsoft.AspNetCore.Diagnostics;
using Quorrel.Protocol;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Http;

/// <summary>
/// A request that needed the database while it could not be reached answers 503 with the code internal_error
/// and a title a player can read, and asks the client to try again in a few seconds.
/// </summary>
public sealed class StoreUnavailableHandler : IExceptionHandler
{
    public const string Title = "The game's database cannot be reached right now; try again in a few seconds.";

    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken cancellationToken)
    {
        if (exception is not StoreUnavailableException)
            return false;
        context.Response.Headers.RetryAfter = "5";
        await ApiProblem.Of(StatusCodes.Status503ServiceUnavailable, ErrorCodes.InternalError, Title).ExecuteAsync(context);
        return true;
    }
}
