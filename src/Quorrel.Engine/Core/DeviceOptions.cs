using System.Numerics;

namespace Quorrel.Engine;

/// <summary>What a host injects into a new device; anything left out gets a deterministic default.</summary>
public sealed class DeviceOptions
{
    public string Name { get; init; } = "device";
    public IClock? Clock { get; init; }
    public IRandomSource? Random { get; init; }
    public Preferences? Preferences { get; init; }
    public Vector2? CanvasSize { get; init; }
}
