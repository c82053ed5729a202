/*
 * Covers the table configuration screen: the bet ladder, the defaults on each visit, the coin
 * check and the start of a joined private room. MenuFixture loads the menu and OpenConfiguration
 * brings up the screen for a table kind. Tests then drive its controller directly, comparing what
 * it displays with the state held by GameManager.
 */
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Menu;

public class GameConfigurationTests
{
    [Fact]
    public void The_bet_ladder_steps_through_eight_bets_and_its_ends_switch_off_their_button()
    {
        var menu = new MenuFixture();
        var config = menu.OpenConfiguration(0);
        Assert.False(config.MinusButton!.Interactable);
        Assert.True(config.PlusButton!.Interactable);
        Assert.Equal("500", config.bidText!.Value);

        var seen = new List<(string Text, int Bet)>();
        menu.Within(() =>
        {
            // Each pass records the bet before raising it, so ten passes give the eight bets and
            // then the top one twice more. Raising at the top changes neither the text nor the
            // stored coins.
            for (var step = 0; step < 10; step++)
            {
                seen.Add((config.bidText.Value, GameManager.Instance.payoutCoins));
                config.IncreaseBid();
            }
        });
        Assert.Equal(
            [("500", 500), ("2000", 2000), ("10k", 10000), ("50k", 50000), ("250k", 250000), ("1M", 1000000), ("2M", 2000000), ("5M", 5000000), ("5M", 5000000), ("5M", 5000000)],
            seen);
        Assert.Equal(7, config.currentBidIndex);
        Assert.False(config.PlusButton.Interactable);
        Assert.True(config.MinusButton.Interactable);
        // A single step down leaves the top at once, so the surplus raises were not counted.
        menu.Within(config.DecreaseBid);
        Assert.Equal(("2M", 2000000), (config.bidText.Value, menu.State.payoutCoins));
    }

    [Fact]
    public void Every_visit_starts_at_Classic_and_the_lowest_bet_whatever_the_last_one_chose()
    {
        var menu = new MenuFixture();
        var config = menu.OpenConfiguration(1);
        menu.Within(() =>
        {
            // Switching on the third toggle selects Quick and clears the first one, giving the
            // next visit something to reset.
            config.Toggles[2].IsOn = true;
            config.IncreaseBid();
            config.IncreaseBid();
        });
        Assert.Equal(MyGameMode.Quick, menu.State.mode);
        Assert.False(config.Toggles[0].IsOn);

        menu.Within(config.HideThisScreen);
        menu.Host.RunFrames(1);
        // The table kind changes from 1 to 0 as well, so title, mode, toggles and bet must all be
        // set again on opening.
        config = menu.OpenConfiguration(0);

        Assert.Equal(MyGameMode.Classic, menu.State.mode);
        Assert.Equal([true, false, false], config.Toggles.Select(t => t.IsOn));
        Assert.Equal((0, 500), (config.currentBidIndex, menu.State.payoutCoins));
        Assert.Equal("Two Players", config.TitleText!.Value);
        Assert.False(config.privateRoomJoin!.ActiveSelf);
        // Opened while the previous kind is still showing; only the private kind offers joining by
        // code.
        Assert.Equal("Private Room", menu.OpenConfiguration(2).TitleText!.Value);
        Assert.True(config.privateRoomJoin.ActiveSelf);
    }

    /// <summary>
    /// Step 0 bets 500 and step 1 bets 2000. A balance of 2000 therefore covers step 1 exactly,
    /// while 1999 is one coin short.
    /// </summary>
    [Theory]
    [InlineData(2000, 1, false)]
    [InlineData(1999, 1, true)]
    [InlineData(5000, 0, false)]
    [InlineData(499, 0, true)]
    public void The_coin_check_refuses_a_bet_above_the_balance_and_lets_an_equal_one_through(int coins, int betStep, bool refused)
    {
        var menu = new MenuFixture(coins);
        var config = menu.OpenConfiguration(0);
        menu.Within(() =>
        {
            for (var step = 0; step < betStep; step++) config.IncreaseBid();
            config.PlayChosenTable();
        });
        menu.Host.RunFrames(1);

        // Refusal and search exclude each other: either the dialog opens or the matchmaking canvas
        // does.
        Assert.Equal(refused, menu.Menu.dialog!.ActiveSelf);
        Assert.Equal(!refused, menu.Menu.MatchPlayersCanvas!.ActiveSelf);
        // The screen stays for another choice after a refusal and makes way for the search otherwise.
        Assert.Equal(refused, menu.Menu.GameConfigurationScreen!.ActiveSelf);
    }

    [Fact]
    public void A_private_room_joined_by_its_code_is_not_created_again_at_the_start()
    {
        var menu = new MenuFixture();
        var config = menu.OpenConfiguration(2);
        menu.Within(() =>
        {
            // Puts GameManager in the state of a player who has joined by code, with a bet that
            // was not chosen on this screen, before starting.
            GameManager.Instance.JoinedByID = true;
            GameManager.Instance.payoutCoins = 2000;
            config.startGame();
        });
        menu.Host.RunFrames(1);

        Assert.True(menu.Menu.MatchPlayersCanvas!.ActiveSelf);
        // The code panel belongs to a room's creator. It stays hidden here, and the missing room
        // id confirms that no room was made.
        Assert.False(menu.Menu.MatchPlayersCanvas.Find("PrivateRoom")!.ActiveSelf);
        Assert.Null(menu.State.privateRoomID);
    }
}
