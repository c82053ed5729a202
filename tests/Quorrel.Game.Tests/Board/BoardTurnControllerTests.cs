/*
 * Checks, without a scene or frames, what a roll leads to and how a bot reads its move list. Tests
 * place pawns at path positions (-1 is the base), pass a roll to HighlightPawnsToMove and compare
 * the decision. That call also leaves the movable pawns in botPawns and updates the six count on
 * the board, so successive calls in one test build on each other.
 */
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

public class BoardTurnControllerTests
{
    private static BoardTurnController Turns(LudoBoard board) => new(board, BotMoveList.Fallback);

    [Fact]
    public void A_third_six_in_one_turn_moves_nothing_and_ends_it()
    {
        var board = BoardSetup.Create(MyGameMode.Classic);
        var turns = Turns(board);

        // All four pawns are in the base and a six lets each out, so there is a choice to make and
        // not a single forced move.
        Assert.Equal(RollDecisionKind.BotChoice, turns.HighlightPawnsToMove(6).Kind);
        Assert.True(board.nextShotPossible);
        Assert.Equal(RollDecisionKind.BotChoice, turns.HighlightPawnsToMove(6).Kind);
        Assert.Equal(RollDecisionKind.ThirdSix, turns.HighlightPawnsToMove(6).Kind);
        Assert.False(board.nextShotPossible);
        Assert.Equal(0, turns.botPawns.Length);
    }

    [Fact]
    public void Another_roll_in_between_restarts_the_six_count()
    {
        var board = BoardSetup.Create(MyGameMode.Classic).Place(0, 10);
        var turns = Turns(board);

        turns.HighlightPawnsToMove(6);
        // Pawn 0 on position 10 can use the 3. The roll sets the count back to 0, so three further
        // sixes are needed before the turn is cut short.
        turns.HighlightPawnsToMove(3);
        Assert.Equal(0, board.SixStepsCount);
        turns.HighlightPawnsToMove(6);
        Assert.NotEqual(RollDecisionKind.ThirdSix, turns.HighlightPawnsToMove(6).Kind);
        Assert.Equal(RollDecisionKind.ThirdSix, turns.HighlightPawnsToMove(6).Kind);
    }

    [Fact]
    public void A_six_that_moves_nothing_gives_no_further_roll()
    {
        // Three pawns are already home on 56 and the fourth needs exactly 3, so a six would
        // overshoot.
        var board = BoardSetup.Create(MyGameMode.Classic).Place(0, 56, 56, 56, 53);
        var decision = Turns(board).HighlightPawnsToMove(6);

        Assert.Equal(RollDecisionKind.NoMove, decision.Kind);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_single_movable_pawn_moves_at_once_for_people_and_bots(bool bot)
    {
        // Only the pawn on 20 can use a 3: leaving the base takes a six, 56 is the end of the
        // path, and the fourth pawn, given no position, stays in the base.
        var board = BoardSetup.Create(MyGameMode.Classic, bots: bot).Place(0, 20, -1, 56);
        var decision = Turns(board).HighlightPawnsToMove(3);

        Assert.Equal(new RollDecision(RollDecisionKind.MoveNow, board.Pawn(0, 0)), decision);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_joint_that_is_the_only_choice_moves_at_once_through_its_non_leading_pawn(bool leaderFirstInPawnOrder)
    {
        var board = BoardSetup.Create(MyGameMode.Master, bots: false).Place(0, 20, 20);
        // Both pawn orders are tried, so that picking simply the first or the last movable pawn
        // would fail one of the cases.
        var (leader, other) = leaderFirstInPawnOrder ? (board.Pawn(0, 0), board.Pawn(0, 1)) : (board.Pawn(0, 1), board.Pawn(0, 0));
        board.FormJoint(leader, other);

        var decision = Turns(board).HighlightPawnsToMove(4);

        Assert.Equal(new RollDecision(RollDecisionKind.MoveNow, other), decision);
    }

    [Fact]
    public void A_joint_and_a_third_movable_pawn_let_the_person_choose()
    {
        var board = BoardSetup.Create(MyGameMode.Master, bots: false).Place(0, 20, 20, 30);
        board.FormJoint(board.Pawn(0, 0), board.Pawn(0, 1));
        var turns = Turns(board);

        Assert.Equal(RollDecisionKind.AwaitTap, turns.HighlightPawnsToMove(4).Kind);
        Assert.Equal([board.Pawn(0, 0), board.Pawn(0, 1), board.Pawn(0, 2)], turns.botPawns.ToArray());
    }

    [Fact]
    public void The_movable_pawns_stay_those_of_the_highlighted_roll_when_the_turn_moves_on()
    {
        // Player 1 has four pawns that could move, so a list worked out afresh for the current
        // player would differ from the expected two.
        var board = BoardSetup.Create(MyGameMode.Classic, bots: false).Place(0, 20, 30).Place(1, 5, 6, 7, 8);
        var turns = Turns(board);

        turns.HighlightPawnsToMove(3);
        board.SetCurrentPlayer(1);

        Assert.Equal([board.Pawn(0, 0), board.Pawn(0, 1)], turns.botPawns.ToArray());
    }

    [Fact]
    public void A_bot_takes_the_first_of_its_best_scored_pawns()
    {
        // Scores for a six: base 300, onto the opponent on 28 500, onto the opponent on 40 500.
        var board = BoardSetup.Create(MyGameMode.Classic).Place(0, -1, 22, 34);
        // PositionOf turns board squares into positions on player 1's path. Pawns 1 and 2 reach
        // them with a six: 22 + 6 = 28 and 34 + 6 = 40.
        board.Place(1, board.PositionOf(1, 28), board.PositionOf(1, 40));

        var decision = Turns(board).HighlightPawnsToMove(6);

        Assert.Equal([300, 500, 500], board.players[0].pawns.Take(3).Select(p => p.GetMoveScore(6)));
        // Pawns 1 and 2 tie at 500, and the earlier in pawn order wins.
        Assert.Equal(new RollDecision(RollDecisionKind.BotChoice, board.Pawn(0, 1)), decision);
    }

    [Fact]
    public void Bot_reads_follow_the_index_rule_from_counter_plus_one()
    {
        var list = new BotMoveList([1, 2, 3, 4], [0.1f, 0.2f, 0.3f, 0.4f]);
        var turns = new BoardTurnController(BoardSetup.Create(MyGameMode.Classic), list);

        // Reads use entry (botCounter + 1) modulo the length. BotTurn takes the delay at index 1
        // and moves the counter to 1; the dice value then comes from index 2 without moving it,
        // and TakeBotDelay reads index 2 and advances to 2.
        Assert.Equal(0.2f, turns.BotTurn(first: true));
        Assert.Equal(3, turns.BotDiceValue());
        Assert.Equal(0.3f, turns.TakeBotDelay());
        Assert.Equal(2, turns.botCounter);
        turns.TakeBotDelay();
        Assert.Equal(1, turns.BotDiceValue()); // wraps around after the last entry
        turns.botCounter = 41;
        // (41 + 1) % 4 = 2, the third value.
        Assert.Equal(3, turns.BotDiceValue());
    }

    [Fact]
    public void A_bots_first_roll_of_a_turn_clears_the_six_count()
    {
        var board = BoardSetup.Create(MyGameMode.Classic);
        var turns = Turns(board);
        // Stands for two sixes already rolled. A repeat roll in the same turn must keep the count,
        // or the third six would go unnoticed.
        board.SixStepsCount = 2;

        turns.BotTurn(first: false);
        Assert.Equal(2, board.SixStepsCount);
        turns.BotTurn(first: true);
        Assert.Equal(0, board.SixStepsCount);
    }
}
