/*
 * Runs the fortune wheel screen frame by frame. Awake loads the balance and the last free spin
 * from the player record, and Update then refreshes the buttons, the countdown and the running
 * spin. A click goes through TurnWheelButtonClick to TurnWheel, which draws the sector first and
 * stores its angle; TurnStep only animates towards it and invokes the sector's reward callback on
 * arrival. The flag _isStarted blocks a second spin until the wheel stops. Coins are booked in the
 * record at once, while the displayed figure catches up in a coroutine.
 */
using System.Collections;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The fortune wheel: one free spin per waiting period with its countdown, paid spins, the weighted draw of a
/// sector, the four-second spin onto it and its reward, booked through the player record.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    public const string LAST_FREE_TURN_TIME_NAME = PreferenceKeys.LastFreeTurnTimeTicks;
    public const string ReadyText = "Ready!";
    public const float SpinSeconds = 4f;
    /// <summary>Five full turns before the wheel settles on its sector.</summary>
    public const float FullTurnsDegrees = 1800f;
    private const float DeltaShownSeconds = 1f;
    private const float CoinFigureSeconds = 0.5f;

    public ScreenObject? FreeTurnIndicator;
    public ScreenObject? TimeToFreeTurnIndicator;
    public Button? PaidTurnButton;
    public Button? FreeTurnButton;
    /// <summary>The turning wheel; positive angles turn it counter-clockwise.</summary>
    public ScreenObject? Circle;
    public Text? DeltaCoinsText;
    public Text? CurrentCoinsText;
    public ScreenObject? NextTurnTimerWrapper;
    public Text? NextFreeTurnTimerText;

    public int TurnCost = 300;
    public int TimerMaxHours;
    public int TimerMaxMinutes;
    public int TimerMaxSeconds = 10;
    public bool IsPaidTurnEnabled = true;
    public bool IsFreeTurnEnabled = true;
    public List<FortuneWheelSector> Sectors = [];

    private bool _isStarted;
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    private FortuneWheelSector? _finalSector;
    private int _currentCoinsAmount = 1000;
    /// <summary>
    /// Where the coin figure starts counting; it is brought level with _currentCoinsAmount when a
    /// count ends or a new spin begins.
    /// </summary>
    private int _previousCoinsAmount;
    private DateTime _nextFreeTurnTime;
    private bool _isFreeTurnAvailable;
    private Text? timeToFreeText;
    private Routine? coinFigure;

    public bool IsSpinning => _isStarted;
    public bool IsFreeTurnAvailable => _isFreeTurnAvailable;
    // The wheel's angle, counter-clockwise in degrees; the screen turns clockwise.
    private float WheelAngle => -(Circle?.Rotation ?? 0f);

    private TimeSpan Period => new(TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds);
    private DateTime Now => Device.Clock.LocalNow();
    private MyPlayerData Record => GameManager.Instance.myPlayerData;

    protected override void Awake()
    {
        // The record's time replaces the device's copy before SetNextFreeTime reads that copy.
        Device.Preferences.SetString(LAST_FREE_TURN_TIME_NAME, Record.GetLastFortuneTime());
        // The wheel's own figure follows the player's balance down by the spin's cost and up by the prize.
        _currentCoinsAmount = Record.GetCoins();
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoinFigure(_currentCoinsAmount);
        foreach (var sector in Sectors)
            if (sector.ValueTextObject is { } label) label.Value = sector.RewardValue;
        if (!IsFreeTurnEnabled)
        {
            NextTurnTimerWrapper?.SetActive(false);
            return;
        }
        SetNextFreeTime();
        if (Device.Preferences.GetString(LAST_FREE_TURN_TIME_NAME, "").Length == 0)
            Device.Preferences.SetString(LAST_FREE_TURN_TIME_NAME, FreeSpinTime.Ticks(Now));
    }

    protected override void OnEnable() => DeltaCoinsText?.Owner.SetActive(false);

    protected override void Start() => timeToFreeText = TimeToFreeTurnIndicator?.GetComponentInChildren<Text>();

    protected override void Update()
    {
        UpdateButtons();
        // Once the free spin is due, the countdown rests until SetNextFreeTime clears the flag.
        // With free turns disabled the flag stays false, so a click can only buy a paid spin.
        if (IsFreeTurnEnabled && !_isFreeTurnAvailable) UpdateCountdown();
        if (_isStarted) TurnStep();
    }

    /// <summary>The spin button: the free spin when it is due, else a paid spin when the player can pay for it.</summary>
    public void TurnWheelButtonClick()
    {
        if (_isStarted) return;
        if (_isFreeTurnAvailable)
        {
            TurnWheel(true);
            return;
        }
        if (!IsPaidTurnEnabled || Record.GetCoins() < TurnCost) return;
        // The cost leaves the record here and the wheel's own figure in TurnWheel, so both drop by
        // the same amount. A balance equal to TurnCost is enough.
        Record.addCoinsRequest(-TurnCost);
        TurnWheel(false);
    }

    /// <summary>The reward of a sector: the coins go into the record and the wheel's figure.</summary>
    public void RewardCoins(int awardCoins)
    {
        // The figure counts up from _previousCoinsAmount, which the half-second cost animation has
        // levelled before the four-second spin ends.
        _currentCoinsAmount += awardCoins;
        ShowDelta("+" + awardCoins.ToString(CultureInfo.InvariantCulture));
        AnimateCoinFigure();
        Record.addCoinsRequest(awardCoins);
    }

    public void ShowFreeTurnButton() => FreeTurnButton?.Owner.SetActive(true);

    public void ShowPaidTurnButton()
    {
        PaidTurnButton?.Owner.SetActive(true);
        FreeTurnButton?.Owner.SetActive(false);
    }

    public void EnableButton(Button? button)
    {
        if (button is null) return;
        button.Interactable = true;
        button.Owner.Tint = Color32.White;
    }

    public void DisableButton(Button? button)
    {
        if (button is null) return;
        button.Interactable = false;
        button.Owner.Tint = Color32.White.WithAlpha(128);
    }

    public void EnableFreeButton() => EnableButton(FreeTurnButton);
    public void DisableFreeButton() => DisableButton(FreeTurnButton);
    public void EnablePaidButton() => EnableButton(PaidTurnButton);
    public void DisablePaidButton() => DisableButton(PaidTurnButton);

    private void TurnWheel(bool isFree)
    {
        var count = Sectors.Count;
        if (count == 0) return;
        _currentLerpRotationTime = 0f;
        var total = Sectors.Sum(s => s.Probability);
        var r = Device.Random.Range(1, total);
        var chosen = 0;
        var running = 0;
        // Picks the first sector whose running total reaches r, so a larger Probability covers
        // more values of r. With weights 10, 30 and 60 and r = 25, the totals 10 and 40 select
        // sector 1.
        for (var i = 0; i < count; i++)
        {
            running += Sectors[i].Probability;
            if (running >= r)
            {
                chosen = i;
                break;
            }
        }
        _finalSector = Sectors[chosen];
        // An absolute angle, not one added to the current position, so the stop does not depend on
        // where the last spin ended. Sector 1 of 3 gives 1800 + 120 * 2 = 2040 degrees.
        _finalAngle = FullTurnsDegrees + SectorAngle(chosen, count);
        _isStarted = true;
        // Taken before the cost comes off, so the figure counts down from the full amount.
        _previousCoinsAmount = _currentCoinsAmount;
        if (isFree)
        {
            // The wait runs from the start of the spin, not its end. The preference must be
            // written before SetNextFreeTime, which reads it back.
            var now = FreeSpinTime.Ticks(Now);
            Device.Preferences.SetString(LAST_FREE_TURN_TIME_NAME, now);
            Record.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.FortuneWheelLastFreeKey] = now });
            SetNextFreeTime();
        }
        else
        {
            _currentCoinsAmount -= TurnCost;
            ShowDelta("-" + TurnCost.ToString(CultureInfo.InvariantCulture));
            AnimateCoinFigure();
        }
    }

    /// <summary>Where the wheel stops for sector <paramref name="sector"/> of <paramref name="count"/>, in whole degrees.</summary>
    public static int SectorAngle(int sector, int count) => 360 / count * (sector + 1);

    private void TurnStep()
    {
        _currentLerpRotationTime += Device.Time.DeltaTime;
        // Time alone ends the spin when there is no Circle: WheelAngle then stays at zero and
        // never equals the final angle.
        if (_currentLerpRotationTime <= SpinSeconds && WheelAngle != _finalAngle)
        {
            var t = _currentLerpRotationTime / SpinSeconds;
            // A smooth step with zero speed at both ends: t = 0.5 gives 0.125 * (0.5 * (3 - 15) +
            // 10) = 0.5, half the way.
            var eased = Math.Clamp(t * t * t * (t * (6f * t - 15f) + 10f), 0f, 1f);
            SetWheelAngle(_startAngle + (_finalAngle - _startAngle) * eased);
            return;
        }
        _isStarted = false;
        _currentLerpRotationTime = SpinSeconds;
        // The last frame of the spin lands a hair short; the wheel settles exactly on its sector.
        SetWheelAngle(_finalAngle);
        // The same position within one turn, from which the next spin starts without a jump: 2040
        // becomes 240.
        _startAngle = _finalAngle % 360f;
        _finalSector?.RewardCallback?.Invoke();
        StartCoroutine(HideDelta());
    }

    private void SetWheelAngle(float counterClockwise)
    {
        if (Circle is not null) Circle.Rotation = -counterClockwise;
    }

    private void SetNextFreeTime()
    {
        // A time that parses to null counts as a free spin taken just now.
        var last = FreeSpinTime.Parse(Device.Preferences.GetString(LAST_FREE_TURN_TIME_NAME, "")) ?? Now;
        _nextFreeTurnTime = FreeSpinTime.NextFree(last, Period, Now);
        // Left for the next UpdateCountdown to decide, which Update calls only while this is
        // false.
        _isFreeTurnAvailable = false;
    }

    private void UpdateCountdown()
    {
        var now = Now;
        // A clock set back while the wheel is open: the wait starts again rather than growing beyond one period.
        if (_nextFreeTurnTime - now > Period) _nextFreeTurnTime = FreeSpinTime.NextFree(now, Period, now);
        var left = FreeSpinTime.Remaining(_nextFreeTurnTime, now);
        _isFreeTurnAvailable = FreeSpinTime.IsDue(left);
        FreeTurnIndicator?.SetActive(_isFreeTurnAvailable);
        TimeToFreeTurnIndicator?.SetActive(!_isFreeTurnAvailable);
        var shown = _isFreeTurnAvailable ? ReadyText : FreeSpinTime.Format(left);
        if (NextFreeTurnTimerText is not null) NextFreeTurnTimerText.Value = shown;
        // This text belongs to the indicator hidden once the spin is due, so it is written only
        // while waiting.
        if (!_isFreeTurnAvailable && timeToFreeText is not null) timeToFreeText.Value = shown;
    }

    /// <summary>
    /// A due free spin comes first. Without one, the free button stays visible but disabled if paid
    /// turns are off; otherwise the paid button takes its place, enabled only when the wheel is at
    /// rest and the balance covers the cost.
    /// </summary>
    private void UpdateButtons()
    {
        if (_isFreeTurnAvailable)
        {
            ShowFreeTurnButton();
            EnableFreeButton();
        }
        else if (!IsPaidTurnEnabled)
        {
            ShowFreeTurnButton();
            DisableFreeButton();
        }
        else
        {
            ShowPaidTurnButton();
            if (!_isStarted && Record.GetCoins() >= TurnCost) EnablePaidButton();
            else DisablePaidButton();
        }
    }

    private void ShowDelta(string text)
    {
        if (DeltaCoinsText is null) return;
        DeltaCoinsText.Value = text;
        DeltaCoinsText.Owner.SetActive(true);
        StartCoroutine(HideDelta());
    }

    private IEnumerator HideDelta()
    {
        yield return Wait.Seconds(DeltaShownSeconds);
        DeltaCoinsText?.Owner.SetActive(false);
    }

    private void AnimateCoinFigure()
    {
        // Only one count may write the figure at a time, so a running one is stopped before the
        // next starts.
        coinFigure?.Stop();
        coinFigure = StartCoroutine(CoinFigure());
    }

    private IEnumerator CoinFigure()
    {
        var elapsed = 0f;
        while (elapsed < CoinFigureSeconds)
        {
            // Interpolates linearly and rounds down to whole coins: from 1000 to 700, the figure
            // shows 850 after 0.25 s. The exact amount is set after the loop.
            ShowCoinFigure((int)MathF.Floor(_previousCoinsAmount + (_currentCoinsAmount - _previousCoinsAmount) * (elapsed / CoinFigureSeconds)));
            yield return null;
            elapsed += Device.Time.DeltaTime;
        }
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoinFigure(_currentCoinsAmount);
    }

    private void ShowCoinFigure(int coins)
    {
        if (CurrentCoinsText is not null) CurrentCoinsText.Value = CoinsText.Balance(coins);
    }
}
