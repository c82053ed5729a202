namespace Quorrel.Client.Realtime;

/// <summary>What carries the room service's envelopes.</summary>
public enum RoomTransport
{
    /// <summary>Reliable UDP when the server answers on it in time, else WebSocket; always WebSocket for an https server.</summary>
    Automatic,
    Udp,
    WebSocket,
}
