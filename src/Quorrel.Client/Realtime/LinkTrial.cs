using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Client.Realtime;

/// <summary>
/// A new room-service link on trial until the service answers its first request, the login. Only an accepted link
/// reports to the client: its opening first, then its notifications and its end, all from the link's receiving thread
/// in that order, so the client has adopted it before any later news of it arrives. A link that ends or stays silent
/// before the answer, or whose answer is not accepted, is closed and reports nothing.
/// </summary>
internal sealed class LinkTrial(RoomTransport transport, Func<RealtimeEnvelope, bool> accepts, Action<OpenedRoomLink> onOpened,
    Action<RealtimeLink, RealtimeEnvelope> onNotification, Action<RealtimeLink, string> onClosed)
{
    private const int Waiting = 0, Accepted = 1, Rejected = 2;
    private readonly TaskCompletionSource<OpenedRoomLink?> _outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RealtimeLink? _link;
    private int _state;

    /// <summary>Why the link was not accepted.</summary>
    public string Failure { get; private set; } = "";

    public void Notified(RealtimeEnvelope envelope)
    {
        if (Volatile.Read(ref _state) == Accepted)
            onNotification(_link!, envelope);
    }

    public void Closed(string reason)
    {
        if (Reject(reason))
            return;
        if (Volatile.Read(ref _state) == Accepted)
            onClosed(_link!, reason);
    }

    /// <summary>
    /// Sends the login on <paramref name="link"/> and waits for the answer: the accepted link, or null when the link ended
    /// first, its answer was not accepted or none came within <paramref name="timeout"/> (the link is then closed).
    /// </summary>
    public async Task<OpenedRoomLink?> AuthenticateAsync(RealtimeLink link, AuthenticateRequest login, TimeSpan timeout, CancellationToken cancel)
    {
        _link = link;
        link.Request(RoomMessageTypes.Authenticate, login, ProtocolJsonContext.Default.AuthenticateRequest, Answered);
        using (var stopWaiting = CancellationTokenSource.CreateLinkedTokenSource(cancel))
        {
            if (await Task.WhenAny(_outcome.Task, Task.Delay(timeout, stopWaiting.Token)) != _outcome.Task)
                Reject(cancel.IsCancellationRequested ? "cancelled" : $"the connection was accepted but the login had no answer within {timeout.TotalSeconds:0.##} s");
            stopWaiting.Cancel();
        }
        var opened = await _outcome.Task;
        if (opened is not null)
            return opened;
        link.Abort();
        await link.DisposeAsync();
        cancel.ThrowIfCancellationRequested();
        return null;
    }

    // On the receiving thread, before anything the link receives after its answer.
    private void Answered(RealtimeEnvelope answer)
    {
        if (!accepts(answer))
        {
            Reject("the login was refused: " + RealtimeLink.ErrorOf(answer)?.Code);
            return;
        }
        if (Interlocked.CompareExchange(ref _state, Accepted, Waiting) != Waiting)
            return;
        var opened = new OpenedRoomLink(_link!, transport, answer);
        onOpened(opened);
        _outcome.TrySetResult(opened);
    }

    private bool Reject(string reason)
    {
        if (Interlocked.CompareExchange(ref _state, Rejected, Waiting) != Waiting)
            return false;
        Failure = reason;
        _outcome.TrySetResult(null);
        return true;
    }
}
