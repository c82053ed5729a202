using Quorrel.Engine;

namespace Quorrel.Game.Platform;

/// <summary>
/// An ad a network has filled a request with, ready to show: its full-screen picture, where a tap on it leads,
/// when an interstitial offers its close control and how long a rewarded video runs (0 for an interstitial).
/// </summary>
public sealed record AdCreative(string Network, string AdId, Picture Picture, string? ClickUrl, float CloseDelaySeconds, float VideoSeconds);
