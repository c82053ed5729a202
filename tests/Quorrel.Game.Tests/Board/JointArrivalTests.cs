/*
 * Plays joint moves in Master and checks that two arrivals yield one turn decision. JointAt builds
 * the position, Move starts the move and calls MoveFinished once per half, and the tests filter
 * the two results through Continuations. Orders varies the tapped half, the arrival order and the
 * way the move is started. The last two tests cover how a later single pawn finds, or fails to
 * find, a partner.
 */
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

/// <summary>Both halves of a joint arrive in the same frame, in either order; the result must not depend on it.</summary>
public class JointArrivalTests
{
    /// <summary>
    /// Results that settle how the turn goes on. Exactly one of the two arrivals may return one of
    /// these; two would advance the turn twice.
    /// </summary>
    private static readonly ArrivalResult[] Continuations =
        [ArrivalResult.RollAgain, ArrivalResult.EndTurn, ArrivalResult.PlayerFinished];

    public static TheoryData<bool, bool, bool> Orders()
    {
        var orders = new TheoryData<bool, bool, bool>();
        foreach (bool tapLeader in new[] { true, false })
            foreach (bool leaderFirst in new[] { true, false })
                foreach (bool byLocalTap in new[] { true, false })
                    orders.Add(tapLeader, leaderFirst, byLocalTap);
        return orders;
    }

    /// <summary>
    /// Pawns already home take the lowest indexes and the next two form the joint, so alreadyHome
    /// can be at most 2. The home lock is opened because Master would otherwise refuse the home
    /// stretch.
    /// </summary>
    private static (LudoBoard board, BoardPawn leader, BoardPawn other) JointAt(int position, int alreadyHome, bool bots)
    {
        var board = BoardSetup.Create(MyGameMode.Master, bots: bots);
        board.players[0].canEnterHome = true;
        board.Place(0, [.. Enumerable.Repeat(56, alreadyHome), position, position]);
        // The counter is set to match the pawns placed on 56, since finishing the player depends
        // on it.
        board.players[0].finishedPawns = alreadyHome;
        var (leader, other) = (board.Pawn(0, alreadyHome), board.Pawn(0, alreadyHome + 1));
        board.FormJoint(leader, other);
        return (board, leader, other);
    }

    /// <summary>
    /// The tapped pawn must belong to a joint, because Partner is used without a null check. The
    /// roll is passed through board.steps, which has to be set before the move starts.
    /// </summary>
    private static ArrivalResult[] Move(LudoBoard board, BoardPawn tapped, int roll, bool leaderFirst, bool byLocalTap)
    {
        board.steps = roll;
        var move = byLocalTap ? board.MakeMove(tapped) : board.MakeMovePC(tapped);
        var pair = new[] { move.Pawn, move.Partner! };
        // Picks the leader when leaderFirst is true and its partner otherwise. Both are chosen
        // before the first arrival, since arriving home dissolves the joint.
        var first = pair.Single(p => p.mainInJoint == leaderFirst);
        var second = pair.Single(p => p != first);
        return [board.MoveFinished(first), board.MoveFinished(second)];
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Both_halves_reaching_home_count_twice_and_continue_the_turn_once(bool tapLeader, bool leaderFirst, bool byLocalTap)
    {
        // A roll of 4 takes each half two squares, from 54 to 56.
        var (board, leader, other) = JointAt(54, alreadyHome: 0, bots: !byLocalTap);

        var results = Move(board, tapLeader ? leader : other, 4, leaderFirst, byLocalTap);

        Assert.Equal(2, board.players[0].finishedPawns);
        Assert.Equal([ArrivalResult.RollAgain], results.Where(Continuations.Contains));
        Assert.All(new[] { leader, other }, p => Assert.Equal((56, null), (p.currentPosition, p.pawnInJoint)));
        Assert.Equal(2, leader.path[56].Count);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_joint_bringing_the_last_two_pawns_home_finishes_the_player_once(bool tapLeader, bool leaderFirst, bool byLocalTap)
    {
        // With two pawns home, 52 plus half of 8 brings in the third and fourth, and only one
        // arrival may report the finish.
        var (board, leader, other) = JointAt(52, alreadyHome: 2, bots: !byLocalTap);

        var results = Move(board, tapLeader ? leader : other, 8, leaderFirst, byLocalTap);

        Assert.Equal(4, board.players[0].finishedPawns);
        Assert.Equal([ArrivalResult.PlayerFinished], results.Where(Continuations.Contains));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_joint_on_an_ordinary_square_continues_the_turn_once(bool leaderFirst)
    {
        // Half of 4 leads from 30 to 32, an ordinary square, where the joint survives and still
        // blocks.
        var (board, leader, other) = JointAt(30, alreadyHome: 0, bots: true);

        var results = Move(board, other, 4, leaderFirst, byLocalTap: false);

        Assert.Equal([ArrivalResult.EndTurn], results.Where(Continuations.Contains));
        Assert.Same(other, leader.pawnInJoint);
        Assert.True(leader.path[32].IsBlockade);
    }

    [Fact]
    public void An_arriving_pawn_pairs_with_the_latest_lone_own_pawn_not_with_half_of_a_joint()
    {
        var board = BoardSetup.Create(MyGameMode.Master);
        board.Place(0, 20, 18, 18, 17);
        var (lone, jointLeader, jointOther, late) = (board.Pawn(0, 0), board.Pawn(0, 1), board.Pawn(0, 2), board.Pawn(0, 3));
        board.FormJoint(jointLeader, jointOther);

        board.MoveAndArrive(jointOther, 4); // the joint lands on the lone pawn and stays a joint
        // The pawn handed to MoveAndArrive stands behind its partner, and the lone pawn stays
        // first. That is why the three do not block the next landing.
        Assert.Equal([lone, jointLeader, jointOther], lone.path[20].pawns.ToArray());
        Assert.True(late.CheckIfCanMove(3));
        board.MoveAndArrive(late, 3);

        Assert.Same(jointOther, jointLeader.pawnInJoint);
        Assert.Same(jointLeader, jointOther.pawnInJoint);
        // The late pawn must skip both joint halves, although they arrived after the lone pawn;
        // taking one would leave its old partner with a one-sided link.
        Assert.Same(lone, late.pawnInJoint);
        Assert.Same(late, lone.pawnInJoint);
        Assert.True(late.mainInJoint);
    }

    [Fact]
    public void With_no_lone_own_pawn_on_the_square_no_joint_forms()
    {
        var board = BoardSetup.Create(MyGameMode.Master);
        board.Place(0, 20, 20, 17);
        var (leader, other, late) = (board.Pawn(0, 0), board.Pawn(0, 1), board.Pawn(0, 2));
        board.FormJoint(leader, other);

        // The move check refuses this landing; the arrival must still not corrupt the joint if it happens.
        Assert.False(late.CheckIfCanMove(3));
        board.MoveAndArrive(late, 3);

        Assert.Null(late.pawnInJoint);
        Assert.Same(other, leader.pawnInJoint);
        Assert.Same(leader, other.pawnInJoint);
    }
}
