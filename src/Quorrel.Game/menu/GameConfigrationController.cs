using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Rooms;
using Quorrel.Game.Social;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The game-configuration screen: the rule set, the bet from the eight-step ladder and the coin check, then the
/// search for a public table or the private room. Every visit starts at Classic and the lowest bet.
/// </summary>
public sealed class GameConfigrationController : Component
{
    public Text? TitleText;
    public Text? bidText;
    public Button? MinusButton;
    public Button? PlusButton;
    /// <summary>The mode toggles, index-aligned with <see cref="modes"/>.</summary>
    public List<Toggle> Toggles = [];
    public List<MyGameMode> modes = [];
    public int currentBidIndex;
    /// <summary>The part of the screen that joins a private room by its code.</summary>
    public ScreenObject? privateRoomJoin;
    /// <summary>The play button's label: a private table is created by it.</summary>
    public Text? playButtonText;

    private readonly List<(Toggle Toggle, Action<bool> Handler)> handlers = [];

    private static GameManager State => GameManager.Instance;

    protected override void OnEnable()
    {
        for (var i = 0; i < Toggles.Count; i++)
        {
            var mode = modes[i];
            Action<bool> handler = isOn => ChangeGameMode(isOn, mode);
            Toggles[i].ValueChanged += handler;
            handlers.Add((Toggles[i], handler));
        }
        currentBidIndex = 0;
        UpdateBid(true);
        SelectFirstMode();
        State.mode = MyGameMode.Classic;
        if (TitleText is not null)
            TitleText.Value = State.type switch
            {
                MyGameType.TwoPlayer => "Two Players",
                MyGameType.FourPlayer => "Four Players",
                _ => "Private Room",
            };
        privateRoomJoin?.SetActive(State.type == MyGameType.Private);
        if (playButtonText is not null) playButtonText.Value = State.type == MyGameType.Private ? "Create room" : "Play";
    }

    protected override void OnDisable()
    {
        foreach (var (toggle, handler) in handlers) toggle.ValueChanged -= handler;
        handlers.Clear();
        privateRoomJoin?.SetActive(false);
        currentBidIndex = 0;
        UpdateBid(false);
        SelectFirstMode();
    }

    public void ChangeGameMode(bool isActive, MyGameMode mode)
    {
        if (isActive) State.mode = mode;
    }

    public void IncreaseBid()
    {
        if (currentBidIndex >= StaticStrings.bidValues.Length - 1) return;
        currentBidIndex++;
        UpdateBid(true);
    }

    public void DecreaseBid()
    {
        if (currentBidIndex < 1) return;
        currentBidIndex--;
        UpdateBid(true);
    }

    public void UpdateBid(bool changeBidInGM)
    {
        if (bidText is not null) bidText.Value = StaticStrings.bidValuesStrings[currentBidIndex];
        if (changeBidInGM) State.payoutCoins = StaticStrings.bidValues[currentBidIndex];
        if (MinusButton is not null) MinusButton.Interactable = currentBidIndex != 0;
        if (PlusButton is not null) PlusButton.Interactable = currentBidIndex != StaticStrings.bidValues.Length - 1;
    }

    /// <summary>The player creates the private room rather than joining one by its code.</summary>
    public void setCreatedProvateRoom() => State.JoinedByID = false;

    /// <summary>
    /// The screen's play button: the player's own choice of table at the bet shown. A private table is then one the
    /// player creates, even after a code typed before found no room (which left the bet and the way in changed).
    /// </summary>
    public void PlayChosenTable()
    {
        setCreatedProvateRoom();
        UpdateBid(true);
        startGame();
    }

    /// <summary>Refuses a bet above the coins; otherwise starts the search, or the private room.</summary>
    public void startGame()
    {
        var state = State;
        if (state.myPlayerData.GetCoins() < state.payoutCoins)
        {
            state.dialog?.SetActive(true);
            return;
        }
        if (state.type == MyGameType.Private)
        {
            if (!state.JoinedByID) (state.backendManager as BackendManager)?.CreatePrivateRoom();
            PrivateTableEntry.ShowMatchmaking();
        }
        else
        {
            (state.socialManager as SocialManager)?.startRandomGame();
        }
        // Back from the search, the player lands in the menu, not on the screen that started it.
        HideThisScreen();
    }

    public void HideThisScreen() => Owner.SetActive(false);

    private void SelectFirstMode()
    {
        for (var i = 0; i < Toggles.Count; i++) Toggles[i].SetIsOnWithoutNotify(i == 0);
    }
}
