/*
 * Runs the trace command on whole bot games and checks the printed lines of rolls, moves, finishes
 * and the closing line. The bot moves are given as text, dice values before the semicolon and
 * delays after it, so a game repeats exactly. One test also plays the games directly on a
 * BotTable, to find a suitable one and to compare its final state with what the command prints.
 */
using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.State;
using Quorrel.Sim;

namespace Quorrel.Game.Tests.Sim;

public class TraceCommandTests
{
    [Fact]
    public void The_opening_follows_the_index_rule_the_bot_choice_and_the_third_six()
    {
        // Counter 0: the first roll reads entry 2; a choice between pawns reads a delay and advances the counter,
        // a single movable pawn does not.
        string[] lines = SimRunner.Trace("Classic", 2, 0, "6,6,6,1;2.0,2.0,2.0,2.0");

        // Player 0 brings out pawns 0 and 1, and the third six passes the turn. Player 1's later 1
        // moves pawn 0 because the other three are still in base. Only the first 16 lines are
        // compared; the game goes on after them.
        Assert.Equal(
        [
            "roll 0 6", "move 0 0", "roll 0 6", "move 0 1", "roll 0 6",   // third six: nothing moves
            "roll 1 1",                                                   // all in base: no move
            "roll 0 6", "move 0 2", "roll 0 6", "move 0 3", "roll 0 6",
            "roll 1 6", "move 1 0", "roll 1 1", "move 1 0",               // the single movable pawn
            "roll 0 6",
        ], lines.Take(16));
    }

    /// <summary>
    /// Home is 56, so a pawn on 54 needs exactly 2 and a six overshoots. The board does not count
    /// as frozen, since other rolls could still move it, so only the roll cap ends the game.
    /// </summary>
    [Fact]
    public void A_game_without_an_end_stops_with_cap_after_20000_rolls()
    {
        // Sixes only: pawns step 0, 6, ..., 54 and never hit home exactly, while a pawn at 54 could still move with 1 or 2.
        string[] lines = SimRunner.Trace("Classic", 2, 1, "6;2.0");

        Assert.Equal("cap", lines[^1]);
        // Moves are printed too, so only the lines that start with "roll " are counted against the
        // cap.
        Assert.Equal(BotTable.RollCap, lines.Count(l => l.StartsWith("roll ")));
        Assert.DoesNotContain(lines, l => l.StartsWith("end") || l == "frozen");
        Assert.Equal("roll 1 6", lines[0]);
    }

    [Theory]
    [InlineData("Classic", 2)]
    [InlineData("Classic", 4)]
    [InlineData("Master", 3)]
    [InlineData("Quick", 4)]
    public void A_finished_game_ends_with_the_finishers_in_order_and_the_last_player_appended(string mode, int players)
    {
        // The player count serves as the seed, so each case replays the same game on every run.
        string bt = BotMoveList.Generate(new SeededRandom(players), 20f).ToText();
        string[] lines = SimRunner.Trace(mode, players, players - 1, bt);

        // Skips the seven characters of "finish " to read the player index.
        var finishers = lines.Where(l => l.StartsWith("finish ")).Select(l => int.Parse(l[7..])).ToArray();
        var end = lines[^1].Split(' ');
        Assert.Equal("end", end[0]);
        var order = end.Skip(1).Select(int.Parse).ToArray();
        // Sorted, the end line must hold each player exactly once.
        Assert.Equal(Enumerable.Range(0, players), order.Order());
        Assert.Equal(finishers, order.Take(finishers.Length));
        // Play stops when one player is left. That player gets no finish line and appears only at
        // the end of the order: four players give three finish lines and four numbers.
        Assert.Equal(players - 1, finishers.Length);
        Assert.Equal($"roll {players - 1}", lines[0][..6]);
        Assert.All(lines[..^1], l => Assert.Matches(@"^(roll \d [1-6]|move \d [0-3]|finish \d)$", l));
    }

    [Fact]
    public void A_frozen_board_prints_frozen_and_places_the_rest_by_progress()
    {
        // Quick two-player games freeze now and then: the first seed that does is the case.
        var (table, bt) = Enumerable.Range(1, 500)
            .Select(seed => BotMoveList.Generate(new SeededRandom(seed), 20f))
            .Select(list => (table: new BotTable(MyGameMode.Quick, 2, list), bt: list.ToText()))
            .First(game => game.table.Play(0, trace: null) == GameEnding.Frozen);

        // The search is lazy and stops at the first frozen game, so the table found still holds
        // its final board. The command then replays the same list from text and must reach the
        // same end.
        string[] lines = SimRunner.Trace("Quick", 2, 0, bt);

        Assert.Equal("frozen", lines[^2]);
        Assert.Equal("end " + string.Join(' ', table.FinishingOrder), lines[^1]);
        // With two players a single finish would have ended the game, so in a frozen one both are
        // still playing and the ranking by progress is the whole finishing order.
        var stillPlaying = new[] { true, true };
        Assert.True(FrozenBoard.IsFrozen(table.Board, stillPlaying));
        Assert.Equal(FrozenBoard.RankStillPlaying(table.Board, stillPlaying), table.FinishingOrder);
    }

    /// <summary>
    /// The cases are too many players, a mode in the wrong case, a first player outside 0 and 1,
    /// one value with two delays, a missing --bt, and an option that trace does not take.
    /// </summary>
    [Theory]
    [InlineData("--mode", "Classic", "--players", "5", "--fp", "0", "--bt", "6;2.0")]
    [InlineData("--mode", "classic", "--players", "2", "--fp", "0", "--bt", "6;2.0")]
    [InlineData("--mode", "Classic", "--players", "2", "--fp", "2", "--bt", "6;2.0")]
    [InlineData("--mode", "Classic", "--players", "2", "--fp", "0", "--bt", "6;2.0,2.0")]
    [InlineData("--mode", "Classic", "--players", "2", "--fp", "0")]
    [InlineData("--mode", "Classic", "--players", "2", "--fp", "0", "--bt", "6;2.0", "--seed", "1")]
    public void Bad_arguments_print_nothing_on_standard_output_and_explain_on_the_error_stream(params string[] options)
    {
        var (code, lines, error) = SimRunner.Run("", ["trace", .. options]);

        // Exit code 2 marks bad arguments, unlike a malformed query line, which leaves the code at
        // 0.
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.StartsWith("error: ", error);
    }
}
