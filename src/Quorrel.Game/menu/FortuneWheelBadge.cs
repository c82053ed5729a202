using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The countdown on the menu's wheel button: "Ready!" when the free spin is due, else the time left, read from
/// the last free spin the device knows of and the wheel screen's waiting period.
/// </summary>
public sealed class FortuneWheelBadge : Component
{
    public Text? label;
    public TimeSpan period = TimeSpan.FromHours(FortuneWheelScreen.WaitingHours);

    /// <summary>Makes <paramref name="text"/> show the free spin's state.</summary>
    public static FortuneWheelBadge AttachTo(Text text) => text.Owner.AddComponent(new FortuneWheelBadge { label = text });

    /// <summary>The free spin is due now.</summary>
    public bool IsReady { get; private set; }

    protected override void Update()
    {
        var now = Device.Clock.LocalNow();
        var next = FreeSpinTime.NextFree(FreeSpinTime.LastSpin(Device.Preferences, GameManager.Instance.myPlayerData, now), period, now);
        var left = FreeSpinTime.Remaining(next, now);
        IsReady = FreeSpinTime.IsDue(left);
        if (label is not null) label.Value = IsReady ? FortuneWheelManager.ReadyText : FreeSpinTime.Format(left);
    }
}
