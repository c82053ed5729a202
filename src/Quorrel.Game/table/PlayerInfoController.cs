/*
 * Opens and fills the card from either of two entry points: a picture, name and record handed in
 * by the caller, or a player index resolved through GameManager. Both set the two buttons,
 * activate the window and leave the texts and picture to FillData. The window is activated before
 * filling because Awake has to save the scene's own picture first; otherwise a person's picture
 * would become the fallback. Scene references may be null, and whatever is missing is skipped.
 */
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>The player card: picture, name and statistics, with a friend button for others and edit-profile for oneself.</summary>
public sealed class PlayerInfoController : Component
{
    /// <summary>Shown in every figure while a person's record has not arrived from the backend.</summary>
    public const string PendingFigure = "-";

    public ScreenObject? window { get; set; }
    public Image? avatar { get; set; }
    public Text? playername { get; set; }
    public Text? TotalEarningsValue { get; set; }
    public Text? CurrentMoneyValue { get; set; }
    public Text? GamesWonValue { get; set; }
    public Text? WinRateValue { get; set; }
    public Text? TwoPlayerWinsValue { get; set; }
    public Text? FourPlayerWinsValue { get; set; }
    public Text? GamesPlayedValue { get; set; }
    public ScreenObject? FourPlayerWinsText { get; set; }
    public ScreenObject? addFriendButton { get; set; }
    public ScreenObject? editProfileButton { get; set; }

    public Picture? defaultAvatar { get; private set; }
    public int index { get; private set; }

    /// <summary>Runs when the card is first shown, before it is filled, so the scene's picture becomes the default.</summary>
    protected override void Awake()
    {
        // The four-player figure and its caption are hidden together; FillData still writes the
        // hidden figure.
        var fourPlayerMode = StaticStrings.isFourPlayerModeEnabled;
        if (!fourPlayerMode)
        {
            FourPlayerWinsValue?.Owner.SetActive(false);
            FourPlayerWinsText?.SetActive(false);
        }
        defaultAvatar = avatar?.Picture;
    }

    public void ShowPlayerInfo(Picture? avatarSprite, string name, MyPlayerData? data)
    {
        editProfileButton?.SetActive(false);
        addFriendButton?.SetActive(true);
        window?.SetActive(true);
        FillData(avatarSprite, name, data);
    }

    /// <summary>Index 0 is the local player's own card; another index a seated player's.</summary>
    public void ShowPlayerInfo(int index)
    {
        this.index = index;
        window?.SetActive(true);
        var state = GameManager.Instance;
        var own = index == 0;
        addFriendButton?.SetActive(!own);
        editProfileButton?.SetActive(own);
        // The own card reads GameManager's local fields, so it needs no player list.
        if (own)
        {
            FillData(state.avatarMy, state.nameMy ?? "", state.myPlayerData);
            return;
        }
        // Without a list, or with an index past its end, nothing is filled and the card keeps its
        // earlier contents.
        if (state.playerObjects is { } players && index < players.Count)
            FillData(players[index].avatar, players[index].name, players[index].data);
    }

    public void FillData(Picture? avatarSprite, string name, MyPlayerData? data)
    {
        // A person without a picture gets the scene's one, so the previous person's picture does
        // not linger on the reused card.
        if (avatar is not null) avatar.Picture = avatarSprite ?? defaultAvatar;
        if (playername is not null) playername.Value = name;
        // Both the record and its inner data must be present; the getters below run only then,
        // which is what makes the data! uses valid.
        var loaded = data?.data is not null;
        var wins = loaded ? data!.GetTwoPlayerWins() + data.GetFourPlayerWins() : 0;
        Set(TotalEarningsValue, loaded ? Decimal(data!.GetTotalEarnings()) : PendingFigure);
        Set(GamesPlayedValue, loaded ? Decimal(data!.GetPlayedGamesCount()) : PendingFigure);
        Set(CurrentMoneyValue, loaded ? Decimal(data!.GetCoins()) : PendingFigure);
        Set(GamesWonValue, loaded ? Decimal(wins) : PendingFigure);
        // With 3 two-player and 2 four-player wins in 8 games, 5 / 8 gives 62.5, which rounds to
        // the even 62 and shows "62%".
        Set(WinRateValue, loaded ? WinRate(wins, data!.GetPlayedGamesCount()) : PendingFigure);
        Set(TwoPlayerWinsValue, loaded ? Decimal(data!.GetTwoPlayerWins()) : PendingFigure);
        Set(FourPlayerWinsValue, loaded ? Decimal(data!.GetFourPlayerWins()) : PendingFigure);
    }

    /// <summary>Wins per game in percent, rounded half to even; "0%" without wins or games.</summary>
    public static string WinRate(int wins, int gamesPlayed) =>
        wins == 0 || gamesPlayed == 0
            ? "0%"
            : Decimal((int)Math.Round((double)wins / gamesPlayed * 100, MidpointRounding.ToEven)) + "%";

    /// <summary>
    /// The invariant culture keeps the figures the same whatever the device's language settings.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
