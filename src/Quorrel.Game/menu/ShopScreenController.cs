/*
 * Runs an open shop: SetSelectedTab recolours the tabs and shows the matching pane, while Update
 * follows the coin balance and the video's readiness. The builder must fill the tabs, panes and
 * colours before the first selection.
 */
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>The shop's tabs (coins, emoji, chat), its coin figure and its rewarded-video offer, kept up to date every frame.</summary>
public sealed class ShopScreenController : Component
{
    /// <summary>
    /// These values index both tabs and panes, so the two arrays must keep this order.
    /// </summary>
    public const int CoinsTab = 0;
    public const int EmojiTab = 1;
    public const int ChatTab = 2;
    public const string LoadingVideoLabel = "Loading…";
    public const string WatchVideoLabel = "Watch";

    public Text? coinsText;
    public Panel[] tabs = [];
    public ScreenObject[] panes = [];
    public Button? videoButton;
    public Text? videoButtonText;
    public Color32 normalColor;
    public Color32 selectedColor;

    /// <summary>
    /// Starts at -1 so that the first Update writes the balance even when it is 0.
    /// </summary>
    private int shownCoins = -1;

    public int SelectedTab { get; private set; } = -1;

    /// <summary>
    /// An index outside the arrays selects nothing: every tab gets the normal colour and every pane
    /// is hidden.
    /// </summary>
    public void SetSelectedTab(int index)
    {
        SelectedTab = index;
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i].Color = i == index ? selectedColor : normalColor;
            tabs[i].BottomColor = i == index ? selectedColor.Darken(0.2f) : normalColor.Darken(0.08f);
            if (tabs[i].Owner.GetComponentInChildren<Text>() is { } label)
            {
                label.Color = i == index ? Color32.White : selectedColor.Darken(0.3f);
                label.OutlineColor = i == index ? selectedColor.Darken(0.45f) : null;
            }
        }
        for (var i = 0; i < panes.Length; i++) panes[i].SetActive(i == index);
    }

    public void WatchVideo() => RewardedVideoReward.ShowRewardedAd(Device);

    protected override void Update()
    {
        var coins = GameManager.Instance.myPlayerData.GetCoins();
        // The text is rewritten only on a change, which also picks up coins paid by a video or
        // spent on a pack.
        if (coins != shownCoins && coinsText is not null)
        {
            shownCoins = coins;
            coinsText.Value = CoinsText.Balance(coins);
        }
        // Asking for readiness can start loading a video, so it is asked only while the coins tab
        // is selected.
        if (SelectedTab != CoinsTab || videoButton is null) return;
        var ready = RewardedVideoReward.IsReady(Device);
        videoButton.Interactable = ready;
        if (videoButtonText is not null) videoButtonText.Value = ready ? WatchVideoLabel : LoadingVideoLabel;
    }
}
