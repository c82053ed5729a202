using Quorrel.Protocol.Realtime;

namespace Quorrel.Load.Matchmaking;

/// <summary>One connection of a matchmaking player to one node's room service, over either transport.</summary>
internal abstract class MatchConnection
{
    /// <summary>What arrives without being a reply, and the end of the connection when this side did not end it.</summary>
    public sealed record Listener(Action<MatchConnection, RealtimeEnvelope> Notified, Action<MatchConnection> Lost);

    /// <summary>Sends a request (envelope id <paramref name="id"/>) and waits for its reply, whatever it is.</summary>
    public abstract Task<RealtimeEnvelope> AskAsync(long id, byte[] envelope);

    /// <summary>Sends an envelope that gets no reply; false once the connection is gone.</summary>
    public abstract ValueTask<bool> SendAsync(byte[] envelope);

    /// <summary>Ends the connection politely: a redirect seated the player elsewhere, or the run is over.</summary>
    public abstract Task CloseAsync();
}
