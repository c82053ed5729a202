namespace Quorrel.Engine;

/// <summary>Calendar time of the device. Game logic reads it only through the device, so tests control it.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
