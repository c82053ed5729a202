using Quorrel.Game.Platform;

namespace Quorrel.Server.Tests.Support;

/// <summary>Turns the callback pairs of the backend client into tasks; a refused call throws <see cref="BackendFailure"/>.</summary>
public static class BackendCalls
{
    public static Task<T> Call<T>(Action<Action<T>, Action<BackendError>> call)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(value => result.TrySetResult(value), error => result.TrySetException(new BackendFailure(error)));
        return result.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public static Task Call(Action<Action, Action<BackendError>> call) =>
        Call<bool>((ok, error) => call(() => ok(true), error));

    public static async Task<BackendError> Refused(Func<Task> call) => (await Assert.ThrowsAsync<BackendFailure>(call)).Error;
}

public sealed class BackendFailure(BackendError error) : Exception($"{error.Code}: {error.Message}")
{
    public BackendError Error { get; } = error;
}
