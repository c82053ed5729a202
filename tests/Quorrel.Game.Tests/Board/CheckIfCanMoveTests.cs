/*
 * Asks CheckIfCanMove which rolls a pawn accepts on hand-built positions. Each test places pawns,
 * joins them with FormJoint where blockades matter, and then queries without moving anything.
 * Positions count along a player's own path, so PositionOf turns a square numbered as player 0
 * sees it into the opponent's position. MovableRolls collects the answers for rolls 1 to 6, with
 * roll 1 at index 0.
 */
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

public class CheckIfCanMoveTests
{
    private static bool[] MovableRolls(BoardPawn pawn) =>
        Enumerable.Range(1, 6).Select(pawn.CheckIfCanMove).ToArray();

    [Fact]
    public void A_pawn_leaves_its_base_only_on_a_six_even_onto_an_opponents_joint()
    {
        var board = BoardSetup.Create(MyGameMode.Master);
        int opponentAtMyStart = board.PositionOf(1, square: 0);
        // Two joined opponents on player 0's start square would stop a single pawn on the track,
        // but leaving the base is exempt from that block.
        board.Place(1, opponentAtMyStart, opponentAtMyStart);
        board.FormJoint(board.Pawn(1, 0), board.Pawn(1, 1));

        Assert.Equal([false, false, false, false, false, true], MovableRolls(board.Pawn(0, 0)));
    }

    [Theory]
    [InlineData(53, new[] { true, true, true, false, false, false })]
    [InlineData(56, new[] { false, false, false, false, false, false })]
    public void Home_needs_the_exact_count_and_a_pawn_at_home_never_moves(int position, bool[] expected)
    {
        // From 53 a 3 reaches 56, the last position, while a 4 would overshoot to 57.
        var board = BoardSetup.Create(MyGameMode.Classic).Place(0, position);
        Assert.Equal(expected, MovableRolls(board.Pawn(0, 0)));
    }

    [Theory]
    [InlineData(MyGameMode.Master, false, false)]
    [InlineData(MyGameMode.Quick, false, false)]
    [InlineData(MyGameMode.Master, true, true)]
    [InlineData(MyGameMode.Classic, false, true)]
    public void The_home_lock_closes_destinations_in_the_home_stretch(MyGameMode mode, bool captured, bool canMoveTwo)
    {
        // One step ends on 50, still on the track; two steps end on 51, inside the home stretch.
        // Master and Quick refuse that until canEnterHome is set, and Classic has no such lock.
        var board = BoardSetup.Create(mode).Place(0, 49);
        board.players[0].canEnterHome = captured;
        var pawn = board.Pawn(0, 0);

        Assert.True(pawn.CheckIfCanMove(1));
        Assert.Equal(canMoveTwo, pawn.CheckIfCanMove(2));
    }

    [Fact]
    public void A_joint_moves_only_on_even_rolls()
    {
        var board = BoardSetup.Create(MyGameMode.Master).Place(0, 10, 10);
        board.FormJoint(board.Pawn(0, 1), board.Pawn(0, 0));

        // Each half advances by half the roll, so 2, 4 and 6 mean one, two and three squares.
        Assert.Equal([false, true, false, true, false, true], MovableRolls(board.Pawn(0, 0)));
        Assert.Equal(MovableRolls(board.Pawn(0, 0)), MovableRolls(board.Pawn(0, 1)));
    }

    [Theory]
    [InlineData(0, 14, 5, false)] // a single pawn cannot pass its own joint
    [InlineData(1, 14, 5, false)] // nor an opponent's
    [InlineData(0, 14, 4, false)] // nor land on its own joint
    [InlineData(1, 14, 4, false)] // nor on an opponent's
    [InlineData(1, 14, 3, true)]  // stopping short is fine
    public void A_single_pawn_cannot_pass_or_land_on_any_joint(int jointOwner, int jointSquare, int roll, bool expected)
    {
        var board = BoardSetup.Create(MyGameMode.Master).Place(0, 10);
        int position = board.PositionOf(jointOwner, jointSquare);
        // Pawn 0 of player 0 is the mover, so a joint of that player has to use pawns 1 and 2.
        int first = jointOwner == 0 ? 1 : 0;
        board.PlacePawn(board.Pawn(jointOwner, first), position);
        board.PlacePawn(board.Pawn(jointOwner, first + 1), position);
        board.FormJoint(board.Pawn(jointOwner, first), board.Pawn(jointOwner, first + 1));

        Assert.Equal(expected, board.Pawn(0, 0).CheckIfCanMove(roll));
    }

    [Fact]
    public void A_joint_lands_on_an_opponents_joint_even_past_a_third_joint_but_never_on_its_own()
    {
        var board = BoardSetup.Create(MyGameMode.Master, players: 4);
        board.Place(0, 10, 10, 12, 12);
        board.FormJoint(board.Pawn(0, 0), board.Pawn(0, 1));
        board.FormJoint(board.Pawn(0, 2), board.Pawn(0, 3));
        // Landing on this joint overrides the block by the own joint on 12; a landing on the empty
        // square 13 gets no such exemption.
        int opponent = board.PositionOf(1, square: 14);
        board.Place(1, opponent, opponent);
        board.FormJoint(board.Pawn(1, 0), board.Pawn(1, 1));

        Assert.True(board.Pawn(0, 0).CheckIfCanMove(8));  // to square 14 across its own joint on 12
        Assert.False(board.Pawn(0, 0).CheckIfCanMove(4)); // onto its own joint
        Assert.False(board.Pawn(0, 0).CheckIfCanMove(6)); // past its own joint to an empty square
    }

    [Fact]
    public void Only_exactly_two_pawns_with_a_joint_first_block_a_landing()
    {
        var board = BoardSetup.Create(MyGameMode.Master, players: 4).Place(0, 10);
        // A lone pawn arrived first, then a joint: the first pawn is not in a joint, so nothing blocks.
        int position = board.PositionOf(1, square: 14);
        // Order on the square matters: the block depends on the pawn standing first, here pawn 0,
        // which has no partner.
        board.Place(1, position, position, position);
        board.FormJoint(board.Pawn(1, 1), board.Pawn(1, 2));

        Assert.True(board.Pawn(0, 0).CheckIfCanMove(4));
        Assert.True(board.Pawn(0, 0).CheckIfCanMove(5));
    }
}
