using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Offline;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>The table selection's pass and play: how many people take turns at this window, and bots in the empty seats.</summary>
public sealed class PassAndPlaySetup : Component
{
    public const int MinPeople = 2;
    public const int MaxPeople = 4;

    public int people = MinPeople;
    public Text? peopleText;
    public Button? MinusButton;
    public Button? PlusButton;
    public Toggle? botsToggle;

    protected override void OnEnable() => Show();

    public void MorePeople()
    {
        people = Math.Min(MaxPeople, people + 1);
        Show();
    }

    public void FewerPeople()
    {
        people = Math.Max(MinPeople, people - 1);
        Show();
    }

    public void StartGame()
    {
        var state = GameManager.Instance;
        // A second press while the table is being seated does nothing.
        if (state.gameSceneStarted) return;
        state.gameSceneStarted = true;
        if (OfflineTable.StartPassAndPlay(Device, people, botsToggle?.IsOn == true, state.mode) is { } refused)
        {
            state.gameSceneStarted = false;
            Debug.Log("Pass and play cannot start: " + refused);
        }
    }

    private void Show()
    {
        if (peopleText is not null) peopleText.Value = people.ToString(CultureInfo.InvariantCulture);
        if (MinusButton is not null) MinusButton.Interactable = people > MinPeople;
        if (PlusButton is not null) PlusButton.Interactable = people < MaxPeople;
        // Four people fill the board: there is no seat left for a bot.
        if (botsToggle is not null) botsToggle.Interactable = people < MaxPeople;
    }
}
