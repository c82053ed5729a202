namespace Quorrel.Engine;

/// <summary>Frame timing of one device: scaled game time, unscaled time and the frame counter.</summary>
public sealed class DeviceTime
{
    /// <summary>Multiplies the game time; 0 pauses everything that waits on scaled time.</summary>
    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * TimeScale;
        UnscaledTime += realDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
