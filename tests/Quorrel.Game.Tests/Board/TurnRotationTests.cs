/*
 * Pins down turn order: from the current seat the search goes up the indexes, wraps past the end
 * and skips players who have stopped playing.
 */
using Quorrel.Game.Board;

namespace Quorrel.Game.Tests.Board;

public class TurnRotationTests
{
    /// <summary>
    /// From 0 in [true, false, false, true], 1 and 2 are skipped, giving 3. A lone player gets
    /// their own index back, and -1 means nobody is playing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, true, true, true }, 1)]
    [InlineData(3, new[] { true, true, true, true }, 0)]
    [InlineData(0, new[] { true, false, false, true }, 3)]
    [InlineData(3, new[] { true, false, false, true }, 0)]
    [InlineData(1, new[] { false, true, false }, 1)]
    [InlineData(1, new[] { false, false, false, false }, -1)]
    public void The_next_player_still_playing_follows_in_index_order(int current, bool[] stillPlaying, int expected) =>
        Assert.Equal(expected, TurnRotation.NextActivePlayer(current, stillPlaying));

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_current_index_outside_the_table_is_refused(int current) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TurnRotation.NextActivePlayer(current, new[] { true, true, true, true }));
}
