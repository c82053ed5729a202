namespace Quorrel.Client.Realtime;

/// <summary>The room service cannot be reached over UDP (no answer, refused, or no address); WebSocket may still work.</summary>
internal sealed class UdpUnavailableException(string reason) : Exception(reason);
