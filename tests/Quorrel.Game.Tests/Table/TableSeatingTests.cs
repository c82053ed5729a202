/*
 * Checks the rules that place players around a table, apart from any scene: a shared order by id,
 * seats as seen from the local player, the preferences written for voice, and the prizes. The
 * order comes first, because the player indexes it yields are what SeatsByPlayer turns into seats,
 * and those seats are then passed to WriteVoicePreferences.
 */
using Quorrel.Engine;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Table;

public class TableSeatingTests
{
    [Fact]
    public void Devices_that_learned_the_players_in_different_orders_sort_them_alike()
    {
        // The expected order is by character code: "A" is 65, "_" is 95 and "b" is 98. Devices
        // must agree on it because turn events name players by index.
        List<string> a = ["_BOT1", "b7", "A3", "_BOT0"];
        List<string> b = ["A3", "_BOT0", "b7", "_BOT1"];
        TableSeating.SortById(a, id => id);
        TableSeating.SortById(b, id => id);
        Assert.Equal(["A3", "_BOT0", "_BOT1", "b7"], a);
        Assert.Equal(a, b);
    }

    /// <summary>
    /// With three or four players the seat is (player - myIndex + 4) % 4. For three players and
    /// index 1 that gives 3, 0, 1, leaving seat 2 empty. Two players use seat 2 or seat 1 for the
    /// opponent, depending on the diagonal flag.
    /// </summary>
    [Theory]
    [InlineData(4, 2, true, new[] { 2, 3, 0, 1 })]
    [InlineData(4, 0, true, new[] { 0, 1, 2, 3 })]
    [InlineData(2, 1, true, new[] { 2, 0 })]
    [InlineData(2, 1, false, new[] { 1, 0 })]
    [InlineData(3, 0, true, new[] { 0, 1, 2 })]
    [InlineData(3, 1, true, new[] { 3, 0, 1 })]
    [InlineData(3, 2, true, new[] { 2, 3, 0 })]
    public void The_local_player_sits_at_seat_0_and_the_others_follow_in_player_order(
        int players, int myIndex, bool diagonal, int[] expectedSeats)
    {
        Assert.Equal(expectedSeats, TableSeating.SeatsByPlayer(players, myIndex, diagonal));
    }

    [Fact]
    public void Voice_preferences_list_the_other_players_by_player_index_with_their_seats()
    {
        var preferences = new Preferences();
        string[] ids = ["p0", "p1", "p2", "p3"];
        TableSeating.WriteVoicePreferences(preferences, ids, 2, TableSeating.SeatsByPlayer(4, 2, true));

        Assert.Equal(4, preferences.GetInt("ActivePlayerCount"));
        // Seats are stored counting from 1, so the local player at seat 0 is written as 1 although
        // the player index is 2.
        Assert.Equal(1, preferences.GetInt("MyIndex"));
        Assert.Equal((3, "p0"), (preferences.GetInt("opponent1"), preferences.GetString("opponent1TSID")));
        Assert.Equal((4, "p1"), (preferences.GetInt("opponent2"), preferences.GetString("opponent2TSID")));
        Assert.Equal((2, "p3"), (preferences.GetInt("opponent3"), preferences.GetString("opponent3TSID")));
    }

    [Fact]
    public void A_two_player_table_writes_only_the_first_opponent()
    {
        var preferences = new Preferences();
        TableSeating.WriteVoicePreferences(preferences, ["a", "b"], 0, TableSeating.SeatsByPlayer(2, 0, false));
        Assert.Equal(2, preferences.GetInt("opponent1"));
        Assert.False(preferences.HasKey("opponent2"));
        Assert.False(preferences.HasKey("opponent2TSID"));
    }

    /// <summary>
    /// From three players on, the second place gets its bet back and the first takes the rest: 4 *
    /// 500 = 2000 splits into 1500 and 500.
    /// </summary>
    [Theory]
    [InlineData(2, 500, 1000, 0)]
    [InlineData(3, 500, 1000, 500)]
    [InlineData(4, 500, 1500, 500)]
    [InlineData(1, 500, 500, 0)]
    public void Prizes_follow_the_player_count(int players, int bet, int first, int second)
    {
        Assert.Equal(new TablePrizes(first, second), TablePrizes.For(players, bet));
    }
}
