using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Protocol;

namespace Quorrel.Game.Account;

/// <summary>
/// Reads of other players' public records for the lists. Reads of one player that are under way share one request
/// (a row asks once for the name and once for the avatar), and a read the server turned away for its request rate
/// is asked again a second later: a list of a hundred rows asks for more at once than one burst of requests allows.
/// </summary>
public sealed class PlayerRecords(Device device)
{
    public const float RetryPause = 1f;
    public const int Attempts = 5;

    private readonly Dictionary<string, List<(Action<IReadOnlyDictionary<string, string>> Data, Action<BackendError> Error)>> waiting = [];

    /// <summary>The device's reads.</summary>
    public static PlayerRecords Of(Device device) => device.Services.GetOrAdd(() => new PlayerRecords(device));

    /// <summary>Reads the public keys of an account; exactly one of the callbacks answers, on the main loop.</summary>
    public void Read(string accountId, Action<IReadOnlyDictionary<string, string>> onData, Action<BackendError> onError)
    {
        if (waiting.TryGetValue(accountId, out var readers))
        {
            readers.Add((onData, onError));
            return;
        }
        if (device.Services.TryGet<IGameBackend>() is not { } backend)
        {
            onError(new BackendError("no_backend", "This device is not connected to the game server."));
            return;
        }
        waiting[accountId] = [(onData, onError)];
        Send(backend, accountId, Attempts);
    }

    private void Send(IGameBackend backend, string accountId, int attemptsLeft) =>
        backend.GetUserData(accountId, data => Answer(accountId, reader => reader.Data(data)), error =>
        {
            if (error.Code == ErrorCodes.RateLimited && attemptsLeft > 1)
            {
                device.Scheduler.Invoke("record " + accountId, RetryPause, () => Send(backend, accountId, attemptsLeft - 1), this);
                return;
            }
            Answer(accountId, reader => reader.Error(error));
        });

    private void Answer(string accountId, Action<(Action<IReadOnlyDictionary<string, string>> Data, Action<BackendError> Error)> answer)
    {
        if (!waiting.Remove(accountId, out var readers)) return;
        foreach (var reader in readers) answer(reader);
    }
}
