/*
 * Tests when a free spin is due, what a paid spin costs, which sector pays and what the menu badge
 * shows. OpenWheel stores the last free spin relative to a fixed start and opens the screen; tests
 * then move time by running frames or skipping the clock. Results are read from the screen's
 * objects, the player record and the backend's writes. QueuedRandom scripts the sectors where the
 * exact payout matters.
 */
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Art.Ui;
using Quorrel.Game.Menu;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Menu;

public class FortuneWheelTests
{
    /// <summary>
    /// The countdowns below start just under 03:00:00, which corresponds to a period of three
    /// hours.
    /// </summary>
    private static readonly TimeSpan Period = TimeSpan.FromHours(FortuneWheelScreen.WaitingHours);
    /// <summary>
    /// Taken from a second clock with the same start as the fixture's, because the stored spin time
    /// is needed before the fixture exists.
    /// </summary>
    private static readonly DateTime LocalStart = new FrameClock(EconomyFixture.Start).LocalNow();

    /// <summary>
    /// A positive sinceLastFreeSpin puts the last spin in the past, zero puts it at the start and a
    /// negative one puts it in the future. The caller's record hook runs last and can overwrite
    /// that time.
    /// </summary>
    private static (EconomyFixture Menu, FortuneWheelManager Wheel) OpenWheel(TimeSpan sinceLastFreeSpin, int coins = 5000, IRandomSource? random = null,
        Action<Dictionary<string, string>>? record = null)
    {
        var menu = new EconomyFixture(coins, random, data =>
        {
            data[MyPlayerData.FortuneWheelLastFreeKey] = FreeSpinTime.Ticks(LocalStart - sinceLastFreeSpin);
            record?.Invoke(data);
        });
        var wheel = menu.Within(() => FortuneWheelScreen.Open(menu.Device));
        menu.Host.RunFrames(2);
        return (menu, wheel);
    }

    private static string Countdown(EconomyFixture menu) =>
        menu.Device.Find(FortuneWheelScreen.ObjectName + "/Body/NextTurnTimer/TimeToFreeTurnIndicator/Time")!.GetComponent<Text>()!.Value;

    private static bool Shown(EconomyFixture menu, string name) =>
        menu.Device.Find(FortuneWheelScreen.ObjectName + "/Body/" + name)!.ActiveInHierarchy;

    // The wheel has been open for two frames: two seconds before the period ends, 1.97 s are left, shown as 00:00:01;
    // a remaining part of a second counts as due, as the countdown truncates toward zero.
    [Theory]
    [InlineData(-2, false, "00:00:01")]
    [InlineData(0, true, null)]
    [InlineData(60, true, null)]
    public void The_free_spin_is_due_once_the_waiting_period_has_passed(int secondsAfterPeriod, bool due, string? countdown)
    {
        var (menu, wheel) = OpenWheel(Period + TimeSpan.FromSeconds(secondsAfterPeriod));

        Assert.Equal(due, wheel.IsFreeTurnAvailable);
        // The property, the indicator and the button have to agree, so all three are checked
        // against the same expectation.
        Assert.Equal(due, Shown(menu, "NextTurnTimer/FreeTurnIndicator"));
        Assert.Equal(due, Shown(menu, "FreeTurnButton"));
        if (countdown is not null) Assert.Equal(countdown, Countdown(menu));
    }

    [Theory]
    [InlineData("set back")]
    [InlineData("not a number")]
    public void A_clock_set_back_behind_the_last_spin_or_a_damaged_time_never_waits_longer_than_one_period(string stored)
    {
        // Minus five hours stores a spin five hours ahead, which would mean a wait of 5 + 3 = 8
        // hours if taken literally. The other case stores text that cannot be read as a time. Both
        // are expected to wait one period from now.
        var (menu, wheel) = stored == "set back"
            ? OpenWheel(TimeSpan.FromHours(-5))
            : OpenWheel(TimeSpan.Zero, record: data => data[MyPlayerData.FortuneWheelLastFreeKey] = "12x4");
        Assert.False(wheel.IsFreeTurnAvailable);
        Assert.Equal("02:59:59", Countdown(menu));

        // Shows that the replacement wait really runs down instead of being started afresh on each
        // frame.
        menu.Host.RunSeconds(1);
        Assert.Equal("02:59:58", Countdown(menu));
    }

    [Fact]
    public void A_clock_set_forward_makes_the_spin_due_and_a_free_spin_starts_the_next_period_in_the_record()
    {
        var (menu, wheel) = OpenWheel(TimeSpan.Zero);
        Assert.False(wheel.IsFreeTurnAvailable);

        // Moves the clock without running frames; the frames after it let the wheel notice the new
        // time.
        menu.Clock.Skip(Period);
        menu.Host.RunFrames(2);
        Assert.True(wheel.IsFreeTurnAvailable);
        var coins = menu.Record.GetCoins();

        menu.Tap(FortuneWheelScreen.ObjectName + "/Body/FreeTurnButton");
        var stamp = FreeSpinTime.Parse(menu.Record.data![MyPlayerData.FortuneWheelLastFreeKey])!.Value;
        // The new stamp must come from the time of the tap: no earlier than the skipped-to time
        // and no later than now.
        Assert.InRange(stamp, LocalStart + Period, menu.LocalNow);
        // The same stamp has to be in the preferences, the record and a backend write, or the next
        // due time would depend on which one is read.
        Assert.Equal(FreeSpinTime.Ticks(stamp), menu.Device.Preferences.GetString(PreferenceKeys.LastFreeTurnTimeTicks));
        Assert.Contains(FreeSpinTime.Ticks(stamp), menu.WritesOf(MyPlayerData.FortuneWheelLastFreeKey));
        Assert.False(wheel.IsFreeTurnAvailable);
        menu.Host.RunFrames(1);
        Assert.Equal("02:59:59", Countdown(menu));

        // The prize arrives only when the wheel stops, so the wait covers the whole spin plus a
        // small margin.
        menu.Host.RunSeconds(FortuneWheelManager.SpinSeconds + 0.2f);
        Assert.True(menu.Record.GetCoins() > coins, "a free spin pays its sector without charging");
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_paid_spin_needs_its_cost_in_coins(int coins, bool spins)
    {
        var (menu, wheel) = OpenWheel(TimeSpan.Zero, coins);
        var paid = menu.Device.Find(FortuneWheelScreen.ObjectName + "/Body/PaidTurnButton")!.GetComponent<Button>()!;
        Assert.Equal(spins, paid.Interactable);

        // Calls the handler directly instead of tapping, so with 299 coins the handler's own check
        // is tested and not just the disabled button.
        menu.Within(wheel.TurnWheelButtonClick);
        menu.Host.RunFrames(1);
        Assert.Equal(spins, wheel.IsSpinning);
        // The cost is taken as the spin starts: 300 - 300 = 0 is already stored and written while
        // the wheel still turns.
        Assert.Equal(spins ? 0 : coins, menu.Record.GetCoins());
        Assert.Equal(spins ? ["0"] : [], menu.WritesOf(MyPlayerData.CoinsKey));
        Assert.False(paid.Interactable, "the paid button waits while the wheel turns or the coins are missing");
    }

    [Fact]
    public void Every_sector_pays_what_stands_under_the_pointer_and_each_spin_starts_where_the_last_stopped()
    {
        var weights = FortuneWheelScreen.SectorValues.Select(s => s.Weight).ToArray();
        // Each of the eight sectors occurs once, in mixed order, so the wheel has to travel
        // different distances between stops.
        int[] order = [3, 0, 7, 5, 1, 6, 2, 4];
        // The first draw that picks sector i: one more than the weights before it.
        var draws = order.Select(i => weights.Take(i).Sum() + 1).ToArray();
        // One draw is queued per spin, so a spin drawing twice would run the queue dry. The
        // balance covers all eight costs, whatever the prizes are.
        var (menu, wheel) = OpenWheel(TimeSpan.Zero, 100_000, new QueuedRandom(draws));
        var circle = menu.Device.Find(FortuneWheelScreen.ObjectName + "/Body/Circle")!;
        var pointer = menu.Device.Find(FortuneWheelScreen.ObjectName + "/Body/Pointer")!;
        var coins = 100_000;

        foreach (var sector in order)
        {
            var rotationBefore = circle.Rotation;
            menu.Tap(FortuneWheelScreen.ObjectName + "/Body/PaidTurnButton");
            menu.Host.RunFrames(1);
            // The difference is normalised because the angle may pass a full turn: -358 becomes
            // (-358 + 540) % 360 - 180 = 2 degrees. Five degrees leaves room for the movement of
            // the first frames.
            Assert.True(Math.Abs(Normalised(circle.Rotation - rotationBefore)) < 5f, $"sector {sector}: the spin starts where the last one stopped");
            menu.Host.RunSeconds(FortuneWheelManager.SpinSeconds + 0.2f);

            // Kept as a running balance, so a wrong prize shows up in the very spin that paid it.
            coins += FortuneWheelScreen.SectorValues[sector].Coins - FortuneWheelScreen.TurnCost;
            Assert.Equal(coins, menu.Record.GetCoins());
            // A spin writes the coins when it charges and again when it pays; the last write is
            // the payout.
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), menu.WritesOf(MyPlayerData.CoinsKey)[^1]);
            // On the picture sector i lies (360 / N)(i + 1) degrees clockwise from the top; turning the wheel
            // clockwise on screen by the rotation moves it that far round.
            var underPointer = Enumerable.Range(0, weights.Length)
                .MinBy(i => Math.Abs(Normalised(WheelPainter.SectorCentreDegrees(i, weights.Length) + circle.Rotation)));
            Assert.Equal(sector, underPointer);
            // A second check that does not use the painter's angles: the label closest to the
            // pointer on screen must show the amount paid.
            var nearestLabel = circle.Children.MinBy(label => System.Numerics.Vector2.Distance(label.WorldPosition, pointer.WorldPosition))!;
            Assert.Equal(CoinsText.Grouped(FortuneWheelScreen.SectorValues[sector].Coins), nearestLabel.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void The_menu_buttons_badge_counts_down_to_the_free_spin_from_the_record_before_the_wheel_was_ever_opened()
    {
        // Start minus the period plus 90 minutes leaves exactly 90 minutes to wait, which reads
        // 01:29:59 after one frame. No wheel screen is opened in this test.
        var menu = new EconomyFixture(5000, record: data =>
            data[MyPlayerData.FortuneWheelLastFreeKey] = FreeSpinTime.Ticks(LocalStart - Period + TimeSpan.FromMinutes(90)));
        var badge = menu.Within(() => FortuneWheelBadge.AttachTo(menu.Device.CreateObject("WheelButton").AddComponent(new Text())));
        menu.Host.RunFrames(1);
        Assert.Equal(("01:29:59", false), (badge.label!.Value, badge.IsReady));

        menu.Clock.Skip(TimeSpan.FromMinutes(90));
        menu.Host.RunFrames(1);
        Assert.Equal((FortuneWheelManager.ReadyText, true), (badge.label.Value, badge.IsReady));
    }

    /// <summary>An angle brought into -180 to 180 degrees.</summary>
    private static float Normalised(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
