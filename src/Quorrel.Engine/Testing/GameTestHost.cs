namespace Quorrel.Engine.Testing;

/// <summary>
/// Runs one or more devices headless in virtual time: every frame steps each device in turn by a fixed frame time.
/// A fault thrown by game code fails the run at once.
/// </summary>
public sealed class GameTestHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly List<Device> devices;

    public GameTestHost(params Device[] devices)
    {
        if (devices.Length == 0) devices = [new Device()];
        this.devices = [.. devices];
    }

    public float FrameTime { get; init; } = DefaultFrameTime;
    public IReadOnlyList<Device> Devices => devices;
    public Device Device => devices[0];

    /// <summary>Called after each frame of all devices (for example to compare their states).</summary>
    public Action? AfterFrame { get; set; }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/> with what was awaited.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string waitingFor)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition()) return frame;
            RunFrame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Waited {maxFrames} frames ({maxFrames * FrameTime:0.##} s of game time) for: {waitingFor}");
    }

    public void RunFrame()
    {
        foreach (var device in devices)
        {
            var before = device.Faults.Count;
            device.Step(FrameTime);
            if (device.Faults.Count > before)
                throw new InvalidOperationException($"Game code failed on {device.Name}", device.Faults[before]);
        }
        AfterFrame?.Invoke();
    }
}
