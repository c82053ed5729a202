namespace Quorrel.Protocol.Ads;

/// <summary>
/// GET /ads/v1/{network}/interstitial?unit=... and /ads/v1/{network}/rewarded?placement=...: an ad the network
/// fills the request with. Paths are relative to the server's base address. A video pays only once it has run
/// <see cref="VideoSeconds"/>; an interstitial offers its close control after <see cref="CloseDelaySeconds"/>.
/// </summary>
public sealed record AdCreativeResponse(
    string AdId,
    string Network,
    string Format,
    string PicturePath,
    string ClickPath,
    double CloseDelaySeconds,
    double VideoSeconds);
