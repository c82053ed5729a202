using System.Net.WebSockets;
using System.Text.Json.Serialization.Metadata;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;
using Quorrel.Server.Security;

namespace Quorrel.Server.Realtime;

/// <summary>
/// One client connection of the room or chat service, whatever carries it (WebSocket or reliable UDP): the
/// authenticated identity, the message rate, and the way back to the client. The services speak to this class only,
/// so both transports carry exactly the same envelopes. A protocol violation answers an error and closes with a
/// close status; a refused request only answers an error.
/// </summary>
public abstract class RealtimeConnection : IDisposable
{
    public const WebSocketCloseStatus BackgroundTimeout = (WebSocketCloseStatus)4000;
    public const WebSocketCloseStatus SlowConsumer = (WebSocketCloseStatus)4001;
    public const WebSocketCloseStatus AuthenticationFailed = (WebSocketCloseStatus)4002;
    public const WebSocketCloseStatus SessionRevoked = (WebSocketCloseStatus)4003;

    private readonly MessageRateBudget _rate;

    protected RealtimeConnection(string service, ServerSettings settings, TimeProvider clock, ILogger logger)
    {
        Service = service;
        Settings = settings;
        Logger = logger;
        _rate = new MessageRateBudget(settings.MessagesPerSecond, clock);
    }

    /// <summary>The service this connection belongs to ("rooms" or "chat").</summary>
    public string Service { get; }

    /// <summary>The room token the connection authenticated with; null until the first message succeeded.</summary>
    public TokenClaims? Claims { get; private set; }

    /// <summary>The authenticated account, null until the first message succeeded.</summary>
    public string? UserId => Claims?.Subject;

    protected ServerSettings Settings { get; }
    protected ILogger Logger { get; }

    public void Authenticated(TokenClaims claims) => Claims = claims;

    /// <summary>
    /// Queues a message for the client. A connection that is closing takes nothing more; a client too far behind
    /// is dropped.
    /// </summary>
    public abstract void Send(byte[] message);

    /// <summary>Sends what is queued, then closes with this status; reading stops at once. The first reason to close wins.</summary>
    public abstract void Close(WebSocketCloseStatus status, string reason);

    public void Send<T>(string type, long? id, T payload, JsonTypeInfo<T> payloadInfo) =>
        Send(EnvelopeCodec.Encode(type, id, payload, payloadInfo));

    /// <summary>Answers a request; a request without an id asked for no answer, so success sends nothing.</summary>
    public void Reply<T>(RealtimeEnvelope request, T payload, JsonTypeInfo<T> payloadInfo)
    {
        if (request.Id is not null)
            Send(request.Type, request.Id, payload, payloadInfo);
    }

    public void SendError(long? id, string code, string message) =>
        Send("error", id, new ErrorPayload(code, message), ProtocolJsonContext.Default.ErrorPayload);

    /// <summary>
    /// Reads one whole message from the client: null when it is not an envelope (answered, and the connection closes)
    /// or when it finds the connection's rate spent (answered, and dropped).
    /// </summary>
    protected RealtimeEnvelope? Admit(ReadOnlySpan<byte> message)
    {
        RealtimeEnvelope envelope;
        try
        {
            envelope = EnvelopeCodec.Decode(message);
        }
        catch (ProtocolException e)
        {
            ProtocolViolation(WebSocketCloseStatus.InvalidPayloadData, e.Code, e.Message);
            return null;
        }
        if (_rate.TryTake())
            return envelope;
        SendError(envelope.Id, ErrorCodes.RateLimited, $"At most {Settings.MessagesPerSecond} messages per second; this one was dropped.");
        return null;
    }

    protected void ProtocolViolation(WebSocketCloseStatus status, string code, string message)
    {
        Logger.LogInformation("Closing the connection of {UserId} on {Service}: {Reason}", UserId, Service, message);
        SendError(null, code, message);
        Close(status, code);
    }

    protected void TooLarge() =>
        ProtocolViolation(WebSocketCloseStatus.MessageTooBig, ErrorCodes.TooLarge, $"A message may hold at most {Settings.MaxMessageBytes} bytes.");

    public virtual void Dispose()
    {
    }
}
