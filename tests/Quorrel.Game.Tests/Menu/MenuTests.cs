using Quorrel.Engine;
using Quorrel.Game.Menu;
using Quorrel.Game.Rooms;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Menu;

public class MenuTests
{
    /// <summary>
    /// Spaces separate the thousands, also after a minus sign. Amounts of one digit are padded to
    /// two, so 7 becomes 07, but zero stays a single 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "07")]
    [InlineData(1000, "1 000")]
    [InlineData(1000000, "1 000 000")]
    [InlineData(-2500, "-2 500")]
    public void Coin_amounts_are_grouped_by_thousands_with_spaces(int coins, string shown) =>
        Assert.Equal(shown, UpdateCoinsFrameValue.Format(coins));

    [Fact]
    public void The_coin_counter_shows_the_balance_and_counts_to_each_new_one()
    {
        var menu = new MenuFixture(coins: 5000);
        var counter = menu.Menu.coinsText!;
        // Lets the counter settle on the starting balance, so the later count begins from a known
        // value.
        menu.Host.RunSeconds(0.25f);
        Assert.Equal("5 000", counter.Value);

        menu.Within(() => menu.State.myPlayerData.addCoinsRequest(1000));
        // Partway through, the counter must show something between the old and new balance. After
        // 0.3 + 0.6 = 0.9 seconds it has to be at 6 000.
        menu.Host.RunSeconds(0.3f);
        Assert.NotEqual("5 000", counter.Value);
        Assert.NotEqual("6 000", counter.Value);
        menu.Host.RunSeconds(0.6f);
        Assert.Equal("6 000", counter.Value);
    }

    /// <summary>
    /// The window needs a multiple of eight and no earlier rating. Showing it raises the count, for
    /// example from 8 to 9, so reopening the menu does not ask again at the same count; when it
    /// stays hidden the count is left alone.
    /// </summary>
    [Theory]
    [InlineData(8, 0, true, 9)]
    [InlineData(16, 0, true, 17)]
    [InlineData(9, 0, false, 9)]
    [InlineData(8, 1, false, 8)]
    public void The_rate_window_asks_every_eighth_game_until_the_game_is_rated(int played, int rated, bool shown, int playedAfter)
    {
        var preferences = new Preferences();
        preferences.SetInt(PreferenceKeys.GamesPlayed, played);
        preferences.SetInt(PreferenceKeys.GameRated, rated);
        var menu = new MenuFixture(preferences: preferences);

        Assert.Equal(shown, menu.Menu.rateWindow!.ActiveSelf);
        Assert.Equal(playedAfter, preferences.GetInt(PreferenceKeys.GamesPlayed));
        if (!shown) return;
        // On this window the handler stores the rating mark and closes it.
        menu.Within(menu.Menu.QuitApp);
        Assert.Equal(1, preferences.GetInt(PreferenceKeys.GameRated));
        Assert.False(menu.Menu.rateWindow.ActiveSelf);
    }

    [Fact]
    public void An_empty_nickname_is_refused_in_the_dialog_and_the_bonus_code_pays_without_renaming()
    {
        var menu = new MenuFixture(coins: 5000);
        var script = menu.Menu;
        menu.Within(() =>
        {
            script.showChangeDialog();
            // Spaces only count as empty: the dialog stays open and shows its hint.
            script.inputNewName!.Value = "   ";
            script.changeUserName();
        });
        Assert.True(script.changeDialog!.ActiveSelf);
        Assert.True(script.tooShortText!.ActiveSelf);

        menu.Within(() =>
        {
            // The code goes through the same rename handler but adds 1000000 coins, so 5000
            // becomes 1005000, and the player's name stays as it was.
            script.inputNewName!.Value = StaticStrings.addCoinsHackString;
            script.changeUserName();
        });
        menu.Host.RunFrames(2);
        Assert.False(script.changeDialog.ActiveSelf);
        Assert.Equal(1005000, menu.State.myPlayerData.GetCoins());
        Assert.Equal("Ann", menu.State.myPlayerData.GetPlayerName());
    }

    [Fact]
    public void The_screen_buttons_show_and_free_coins_waits_for_a_ready_video()
    {
        var menu = new MenuFixture();
        menu.Host.RunFrames(2);
        // This device has no ad network, so no video is ever ready.
        Assert.All(MenuFeatureButtons.All, name => Assert.Equal(name != MenuFeatureButtons.VideoAd, menu.Menu.featureButtons[name].Owner.ActiveSelf));
        Assert.True(menu.Menu.socialLinkButton!.ActiveSelf);
        Assert.False(menu.Menu.socialInviteFriendsButton!.ActiveSelf);
        Assert.Equal("+ 15000", menu.Menu.socialLinkReward!.Value);
    }

    /// <summary>
    /// A two-player table has one opponent place and the others have three. The code panel needs a
    /// private table that was not joined by code, since someone who joined already has the code.
    /// </summary>
    [Theory]
    [InlineData(MyGameType.TwoPlayer, false, new[] { true, false, false }, false)]
    [InlineData(MyGameType.FourPlayer, false, new[] { true, true, true }, false)]
    [InlineData(MyGameType.Private, false, new[] { true, true, true }, true)]
    [InlineData(MyGameType.Private, true, new[] { true, true, true }, false)]
    public void The_matchmaking_screen_opens_with_a_place_per_opponent_and_the_code_panel_for_its_creator(
        MyGameType type, bool joinedByCode, bool[] places, bool codePanel)
    {
        var menu = new MenuFixture();
        var screen = menu.Within(() =>
        {
            GameManager.Instance.type = type;
            GameManager.Instance.JoinedByID = joinedByCode;
            // The type and the joined flag must be set first, because MatchPlayer lays out the
            // screen from them.
            GameManager.Instance.matchPlayerObject!.GetComponent<SetMyData>()!.MatchPlayer();
            return ControlAvatars.Current!;
        });

        Assert.True(screen.matchPlayersCanvas!.ActiveSelf);
        Assert.Equal(places, screen.OppoProgressBar.Select(p => p.ActiveSelf));
        // Places are reserved but no opponent has been found, so no avatar may show yet.
        Assert.All(screen.OppoAvatar, a => Assert.False(a.ActiveSelf));
        Assert.Equal(codePanel, screen.RoomIDObject!.ActiveSelf);
        // Invite buttons follow the code panel: one per place for the room's creator and none
        // otherwise.
        Assert.Equal(codePanel ? places : [false, false, false], screen.InviteToJoinButtons.Select(b => b.ActiveSelf));
        Assert.Equal(ControlAvatars.FetchingText, screen.RoomIDText!.Value);
        // The player counts too: one opponent makes 2, three make 4.
        Assert.Equal(type == MyGameType.TwoPlayer ? 2 : 4, menu.State.requiredPlayers);
        Assert.False(screen.startButtonPrivate!.Interactable);
    }
}
