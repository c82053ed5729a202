/*
 * Checks the game state that GameManager.Instance yields for the entered device: its starting
 * values, its tie to one device, the error when none is entered, and which values resetAllData
 * restores. Tests that need state create devices of their own, so nothing set in one test shows up
 * in another. The last test pins the numbers behind two enumerations.
 */
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.State;

public class GameManagerTests
{
    [Fact]
    public void First_access_creates_the_state_with_its_values_at_creation()
    {
        // The device stays entered until the test ends, which each access to Instance depends on.
        using var _ = new Device().Enter();
        var game = GameManager.Instance;

        Assert.Equal(4, game.requiredPlayers);
        Assert.Equal(20.0f, game.playerTime);
        Assert.Equal(1, game.readyPlayersCount);
        Assert.Equal(15000000, game.payoutCoins);
        Assert.Equal(MyGameType.TwoPlayer, game.type);
        Assert.Equal(MyGameMode.Classic, game.mode);
        Assert.Equal(["", "", ""], game.opponentsIDs);
        Assert.Equal(["", "", ""], game.opponentsNames);
        Assert.Equal([null, null, null], game.opponentsAvatars);
        Assert.Equal("", game.invitationID);
        Assert.Null(game.myPlayerData.data);
        Assert.Null(game.playerObjects);
        Assert.Empty(game.botDiceValues);
        Assert.Empty(game.botDelays);
        // The flags are joined with "or", so a single true one fails the assert, though the
        // failure does not tell which.
        Assert.False(game.offlineMode || game.roomOwner || game.logged || game.gameSceneStarted || game.needToKillOpponentToEnterHome);
    }

    [Fact]
    public void Each_device_has_its_own_state_and_every_access_returns_it()
    {
        var first = new Device();
        var second = new Device();
        GameManager a, b;
        using (first.Enter()) a = GameManager.Instance;
        using (second.Enter()) b = GameManager.Instance;

        // Entered again after the second device was used: the state follows the device and not the
        // latest entry.
        using (first.Enter()) Assert.Same(a, GameManager.Instance);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Without_a_device_the_state_is_unreachable_with_a_clear_message()
    {
        var error = Assert.Throws<InvalidOperationException>(() => GameManager.Instance);
        Assert.Contains("device", error.Message);
    }

    [Fact]
    public void resetAllData_restores_the_between_games_values_and_keeps_what_each_game_overwrites()
    {
        using var _ = new Device().Enter();
        var game = GameManager.Instance;
        game.gameSceneStarted = true;
        game.readyPlayersCount = 4;
        game.opponentsIDs[1] = "_BOT1";
        // Held on to so that the reset can be seen to put a new array in place instead of blanking
        // the old one; code that kept the old array does not see the new slots.
        var oldSlots = game.opponentsNames;
        game.currentPlayersCount = 3;
        game.offlineMode = true;
        game.opponentDisconnected = true;
        game.payoutCoins = 2000;
        game.botDiceValues.AddRange([6, 3, 2]);
        game.botDelays.Add(1.5f);
        game.mode = MyGameMode.Master;
        game.roomOwner = true;

        // The count of ready players returns to 1, its value at creation, and not to 0. Payout,
        // bot dice and delays, mode and room ownership must come through unchanged.
        game.resetAllData();

        Assert.False(game.gameSceneStarted);
        Assert.Equal(1, game.readyPlayersCount);
        Assert.Equal(["", "", ""], game.opponentsIDs);
        Assert.NotSame(oldSlots, game.opponentsNames);
        Assert.Equal(0, game.currentPlayersCount);
        Assert.False(game.offlineMode);
        Assert.False(game.opponentDisconnected);
        Assert.Equal(2000, game.payoutCoins);
        Assert.Equal([6, 3, 2], game.botDiceValues);
        Assert.Equal([1.5f], game.botDelays);
        Assert.Equal(MyGameMode.Master, game.mode);
        Assert.True(game.roomOwner);
    }

    /// <summary>
    /// Each name must sit at its index, counted from 0, so Private stays 2 and Quick stays 2.
    /// Reordering members or inserting one before the end would change what a number in a room
    /// property means.
    /// </summary>
    [Theory]
    [InlineData(typeof(MyGameType), new[] { "TwoPlayer", "FourPlayer", "Private" })]
    [InlineData(typeof(MyGameMode), new[] { "Classic", "Master", "Quick" })]
    public void Enumeration_names_that_travel_in_room_properties_keep_their_values(Type enumeration, string[] names)
    {
        for (var value = 0; value < names.Length; value++)
            Assert.Equal(names[value], Enum.GetName(enumeration, value));
    }
}
