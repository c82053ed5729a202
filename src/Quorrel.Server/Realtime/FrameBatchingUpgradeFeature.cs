using Microsoft.AspNetCore.Http.Features;

namespace Quorrel.Server.Realtime;

/// <summary>
/// Hands the WebSocket middleware the upgraded connection wrapped in a <see cref="FrameBatchingStream"/>, and keeps
/// that stream so the connection's write loop can hold frames in it.
/// </summary>
public sealed class FrameBatchingUpgradeFeature(IHttpUpgradeFeature inner) : IHttpUpgradeFeature
{
    /// <summary>The wrapped stream, once the request has been upgraded.</summary>
    public FrameBatchingStream? Stream { get; private set; }

    public bool IsUpgradableRequest => inner.IsUpgradableRequest;

    public async Task<Stream> UpgradeAsync()
    {
        Stream = new FrameBatchingStream(await inner.UpgradeAsync());
        return Stream;
    }
}
