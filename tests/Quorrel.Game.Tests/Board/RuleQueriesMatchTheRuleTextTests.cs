/*
 * Compares the move check, the move score and the frozen-board test with simple reference versions
 * of the same rules. RandomPosition builds a crowded board, and the test then asks both sides
 * about each pawn and roll, with each player in turn as the current one. Scores are compared only
 * for legal moves, because the reference looks up the destination without a bounds check. A rule
 * change has to be made in the references too.
 */
using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

/// <summary>
/// The tuned rule queries against a plain reading of the rules, on many crowded random positions: stacks,
/// joints, blockades, home stretches and home locks, in every mode and with two to four players.
/// </summary>
public class RuleQueriesMatchTheRuleTextTests
{
    /// <summary>
    /// The order of the checks is part of the rule: leaving the base ignores blockades, and a joint
    /// landing on an opponent's joint is accepted before the squares between are looked at.
    /// </summary>
    private static bool ReferenceCanMove(LudoBoard board, BoardPawn pawn, int steps)
    {
        if (!pawn.isOnBoard) return steps == 6;
        if (pawn.pawnInJoint != null)
        {
            if (steps % 2 == 1) return false;
            steps /= 2;
        }
        var path = pawn.path;
        int destination = pawn.currentPosition + steps;
        if (destination < path.Length)
        {
            var there = path[destination].pawns;
            // Only a square with exactly two pawns counts here. A larger stack is left to the loop
            // below.
            if (there.Length == 2 && there[0].pawnInJoint != null)
            {
                if (pawn.pawnInJoint == null) return false;
                return there[0].playerIndex != pawn.playerIndex;
            }
        }
        // The loop includes the destination, so a stack of three led by a joined pawn also refuses
        // a landing.
        for (int i = 1; i <= steps; i++)
        {
            int position = pawn.currentPosition + i;
            if (position < path.Length && path[position].pawns.Length > 1 && path[position].pawns[0].pawnInJoint != null)
                return false;
        }
        if (pawn.currentPosition == path.Length - 1) return false;
        if (destination > path.Length - 1) return false;
        // With a last position of 56 this covers 51 to 56; position 50 is still open to a player
        // who has not captured.
        if (destination > path.Length - 7 && board.needToKillOpponentToEnterHome && !pawn.Owner.canEnterHome) return false;
        return true;
    }

    /// <summary>
    /// Call it only for a legal move, or the destination may lie beyond the path. The first
    /// matching rule wins, so reaching a safe square gives 400 even if an own pawn stands there.
    /// </summary>
    private static int ReferenceScore(LudoBoard board, BoardPawn pawn, int steps)
    {
        if (!pawn.isOnBoard) return steps == 6 ? 300 : 0;
        // The flag comes from the current player, not from the pawn's owner, so the result depends
        // on SetCurrentPlayer.
        if (board.mode == MyGameMode.Quick && board.CurrentPlayer.canEnterHome) return 500;
        if (pawn.pawnInJoint != null) steps /= 2;
        int destination = pawn.currentPosition + steps;
        if (destination == pawn.path.Length - 1) return 1000;
        var here = pawn.path[pawn.currentPosition];
        var there = pawn.path[destination];
        if (!here.isProtectedPlace && there.isProtectedPlace) return 400;
        var arrivals = there.pawns.ToArray();
        if (arrivals.Any(other => other.playerIndex == pawn.playerIndex)) return 700;
        if (arrivals.Any(other => other.playerIndex != pawn.playerIndex)) return 500;
        return here.isProtectedPlace ? -100 : 0;
    }

    private static bool ReferenceFrozen(LudoBoard board, bool[] stillPlaying) =>
        !board.players.Where(player => stillPlaying[player.playerIndex])
            .SelectMany(player => player.pawns)
            .Any(pawn => Enumerable.Range(1, 6).Any(roll => ReferenceCanMove(board, pawn, roll)));

    /// <summary>Pawns crowd onto a few hot positions and the home stretch; pairs of one player on a square often form joints.</summary>
    private static LudoBoard RandomPosition(IRandomSource random, MyGameMode mode, int players)
    {
        var board = BoardSetup.Create(mode, players);
        // Four shared positions draw pawns together; spread evenly over the path they would seldom
        // stack or form joints.
        var hot = new int[4];
        for (int k = 0; k < hot.Length; k++) hot[k] = random.Range(0, BoardGeometry.PathLength);
        foreach (var player in board.players)
        {
            player.canEnterHome = random.Range(0, 2) == 1;
            foreach (var pawn in player.pawns)
            {
                // Out of 20 outcomes, 4 put the pawn in base, 7 on a hot position, 2 at 50 or
                // beyond and 7 anywhere on the path.
                int kind = random.Range(0, 20);
                int position = kind switch
                {
                    < 4 => -1,
                    < 11 => hot[random.Range(0, hot.Length)],
                    < 13 => random.Range(50, BoardGeometry.PathLength),
                    _ => random.Range(0, BoardGeometry.PathLength),
                };
                board.PlacePawn(pawn, position);
            }
            // Runs after the player's four pawns are placed. The null checks keep a pawn from
            // entering a second joint, and 7 of 10 eligible pairs are joined, in any mode and on
            // any square.
            for (int a = 0; a < BoardPlayer.PawnCount; a++)
            for (int b = a + 1; b < BoardPlayer.PawnCount; b++)
            {
                var (first, second) = (player.pawns[a], player.pawns[b]);
                bool pairable = first.currentPosition >= 0 && first.currentPosition == second.currentPosition
                    && first.pawnInJoint == null && second.pawnInJoint == null;
                if (pairable && random.Range(0, 10) < 7) board.FormJoint(first, second);
            }
        }
        return board;
    }

    [Theory]
    [InlineData(MyGameMode.Classic)]
    [InlineData(MyGameMode.Master)]
    [InlineData(MyGameMode.Quick)]
    public void Move_checks_scores_and_the_frozen_board_agree_with_the_rule_text(MyGameMode mode)
    {
        // The seed is fixed for each mode, so a failing position comes up again on the next run.
        var random = new SeededRandom(2026 + (int)mode);
        int blockadePositions = 0;
        for (int position = 0; position < 3000; position++)
        {
            int players = random.Range(2, 5);
            var board = RandomPosition(random, mode, players);
            if (board.Squares.Any(square => square.IsBlockade)) blockadePositions++;
            foreach (var current in board.players)
            {
                // Needed before scoring, since the Quick rule looks at the current player.
                board.SetCurrentPlayer(current.playerIndex);
                foreach (var pawn in current.pawns)
                for (int roll = 1; roll <= 6; roll++)
                {
                    bool expected = ReferenceCanMove(board, pawn, roll);
                    Assert.True(expected == pawn.CheckIfCanMove(roll), $"{pawn} roll {roll}: expected {expected}");
                    if (expected) Assert.Equal(ReferenceScore(board, pawn, roll), pawn.GetMoveScore(roll));
                }
            }
            // Each player stays in with a chance of three in four. If nobody does, no pawn can
            // move and both sides must report a frozen board.
            var stillPlaying = Enumerable.Range(0, players).Select(_ => random.Range(0, 4) != 0).ToArray();
            Assert.Equal(ReferenceFrozen(board, stillPlaying), FrozenBoard.IsFrozen(board, stillPlaying));
        }
        // The positions must exercise the blockade rules, not only open boards.
        Assert.True(blockadePositions > 300, $"only {blockadePositions} positions hold a blockade");
    }
}
