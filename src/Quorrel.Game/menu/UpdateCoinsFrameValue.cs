using System.Collections;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>The coin counter: every 0.2 s it compares the shown count with the balance and counts up or down to a new one.</summary>
public sealed class UpdateCoinsFrameValue : Component
{
    private const float CheckSeconds = 0.2f;
    private const float CountSeconds = 0.6f;

    /// <summary>The last balance shown.</summary>
    public int currentValue;
    public Text? text;

    private Routine? counting;
    private bool shownOnce;

    protected override void Awake() => text ??= Owner.GetComponent<Text>();

    protected override void OnEnable() => StartCoroutine(Check());

    // A count cut off by hiding the counter must not leave a number between the old and the new balance.
    protected override void OnDisable()
    {
        if (shownOnce) Show(currentValue);
    }

    private IEnumerator Check()
    {
        while (true)
        {
            yield return Wait.Seconds(CheckSeconds);
            var coins = GameManager.Instance.myPlayerData.GetCoins();
            if (coins == currentValue) continue;
            var from = currentValue;
            currentValue = coins;
            counting?.Stop();
            // The first balance is simply shown; changes after it are counted up or down to.
            if (shownOnce) counting = StartCoroutine(CountTo(from, coins));
            else Show(coins);
            shownOnce = true;
        }
    }

    // The number runs to the new balance, so a reward or a bet is seen arriving.
    private IEnumerator CountTo(long from, long to)
    {
        for (var elapsed = 0f; elapsed < CountSeconds; elapsed += Device.Time.DeltaTime)
        {
            Show((int)(from + (to - from) * Ease.OutQuad(elapsed / CountSeconds)));
            yield return null;
        }
        Show((int)to);
    }

    private void Show(int value)
    {
        if (text is not null) text.Value = Format(value);
    }

    /// <summary>0 as "0"; anything else with at least two digits, thousands grouped by spaces: 7 is "07", 1000000 "1 000 000".</summary>
    public static string Format(int value) =>
        value == 0 ? "0" : value.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');
}
