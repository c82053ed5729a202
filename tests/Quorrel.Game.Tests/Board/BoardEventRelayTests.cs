/*
 * Runs two boards on separate devices, joined by an in-process relay, and checks that events from
 * one are replayed or refused on the other. xUnit creates the class anew for each test, so each
 * starts with player 0 to move and that player's pawn 0 on position 10 on both boards. Tests roll
 * the dice or raise raw room events, then run the shared host so that delivery and animation can
 * take place.
 */
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Platform;

namespace Quorrel.Game.Tests.Board;

/// <summary>Two seated players' boards and a third room member, connected by the in-process relay.</summary>
public class BoardEventRelayTests
{
    private readonly RelayFixture relay = new RelayFixture(3).ConnectAll().SeatAll();
    private readonly BoardSceneFixture[] boards;

    public BoardEventRelayTests()
    {
        string[] seated = [RelayFixture.AccountId(0), RelayFixture.AccountId(1)];
        boards = new BoardSceneFixture[2];
        for (int d = 0; d < boards.Length; d++)
        {
            relay.Host.Devices[d].Services.Set<IRoomService>(relay[d]);
            // Both boards share one host, so a single RunSeconds advances both devices;
            // localPlayer puts each device's own player at its seat 0.
            boards[d] = new BoardSceneFixture(MyGameMode.Classic, seated, host: relay.Host, device: d, localPlayer: d);
            boards[d].GiveTurn(0);
            boards[d].Do(() => boards[d].Board.Core.PlacePawn(boards[d].Board.Core.Pawn(0, 0), 10));
        }
    }

    private static int Position(BoardSceneFixture board, int player, int pawn) => board.Board.Core.Pawn(player, pawn).currentPosition;

    [Fact]
    public void The_local_players_roll_and_move_are_replayed_on_the_other_device()
    {
        boards[0].Do(() => boards[0].Board.dice[0]!.RollDice());
        int roll = boards[0].Board.dice[0]!.steps;
        // After a six the pawns in the base may leave too, so the board waits for a choice and the
        // test makes it. With any other roll pawn 0 is the only choice and moves by itself.
        if (roll == 6) boards[0].Do(() => boards[0].Pawn(0, 0).MakeMove());

        relay.Host.RunSeconds(2f);

        Assert.Equal(10 + roll, Position(boards[0], 0, 0));
        Assert.Equal(10 + roll, Position(boards[1], 0, 0));
        Assert.Equal(roll, boards[1].Board.dice[2]!.steps); // the roller sits across the board there
        // A six earns another roll, so only other rolls end the turn, and only on the mover's
        // device.
        Assert.Equal(roll == 6 ? 0 : 1, boards[0].Table.TimesOf(nameof(IBoardTable.SendFinishTurn)).Length);
        Assert.Empty(boards[1].Table.TimesOf(nameof(IBoardTable.SendFinishTurn)));
    }

    [Fact]
    public void A_move_arriving_while_the_previous_one_is_still_animated_here_waits_for_its_arrival()
    {
        relay[0].RaiseEvent((byte)EnumGame.PawnMove, RoomEventContent.Of("0;0;3"));
        // Raised with no frame in between, so it comes while the first move is still under way: 10
        // + 3 + 2 = 15.
        relay[0].RaiseEvent((byte)EnumGame.PawnMove, RoomEventContent.Of("0;0;2"));
        relay.Host.RunSeconds(2f);

        var pawn = boards[1].Board.Core.Pawn(0, 0);
        Assert.Equal(15, pawn.currentPosition);
        Assert.Equal([pawn], pawn.path[15].pawns.ToArray());
        // The stop between the two moves must be left empty, or a pawn would remain listed on two
        // squares.
        Assert.Equal(0, pawn.path[13].Count);
    }

    [Theory]
    [InlineData(2, "0;0;3")] // a room member who is not seated
    [InlineData(1, "0;0;3")] // a seated player moving another player's pawn
    [InlineData(0, "0;0;9;1")] // the right player with a malformed content
    public void A_board_event_not_from_the_named_player_or_malformed_is_logged_and_ignored(int sender, string content)
    {
        // The check is made on a seated board other than the sender's; member 2 has no board.
        int watcher = sender == 0 ? 1 : 0;

        relay[sender].RaiseEvent((byte)EnumGame.PawnMove, RoomEventContent.Of(content));
        relay.Host.RunSeconds(1f);

        Assert.Equal(10, Position(boards[watcher], 0, 0));
        Assert.True(boards[watcher].Device.Log.Contains("Ignored board event"));
    }
}
