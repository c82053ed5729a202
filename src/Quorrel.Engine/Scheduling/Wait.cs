namespace Quorrel.Engine;

/// <summary>What a timed step can yield: null waits one frame, these wait longer.</summary>
public abstract class Wait
{
    internal abstract bool IsOver(Device device);
    internal virtual void Begin(Device device) { }

    /// <summary>Waits a number of seconds of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Waits a number of seconds that time scale does not change.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    /// <summary>Waits until the condition holds; it is checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    public static Wait While(Func<bool> condition) => new ConditionWait(() => !condition());

    private sealed class SecondsWait(float seconds, bool scaled) : Wait
    {
        // Frame times add up with rounding error; a wait ends on the frame that reaches its end within this margin.
        private const double Tolerance = 1e-6;
        private double end;

        internal override void Begin(Device device) => end = Now(device) + seconds;
        internal override bool IsOver(Device device) => Now(device) + Tolerance >= end;
        private double Now(Device device) => scaled ? device.Time.Time : device.Time.UnscaledTime;
    }

    private sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(Device device) => condition();
    }
}
