using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Table;

/// <summary>
/// The local player's turn has run out and the next person's ring runs: the local dice, tapped now, must do nothing.
/// Before the dice was locked this roll animated, paused the other person's ring, sent a roll in that person's
/// name and, with one pawn of theirs able to move, moved it on this device only, so the boards parted.
/// </summary>
public class RollOutOfTurnTests
{
    [Fact]
    public void After_the_ring_runs_out_the_dice_is_locked_the_arrow_gone_and_a_stray_roll_changes_nothing()
    {
        var table = new TableFixture(people: 2, bots: 0, firstPlayer: 0).UntilPlaying();
        var board0 = table.Devices[0].FindComponent<LudoGameController>()!;
        var board1 = table.Devices[1].FindComponent<LudoGameController>()!;
        // The next person has one pawn on the track, so any roll handed to the board would move it at once.
        foreach (var board in new[] { board0, board1 }) board.Core.PlacePawn(board.Core.Pawn(1, 0), 5);
        var dice = table.Table(0).PlayersDices[0];
        var diceController = dice.GetComponent<GameDiceController>()!;
        Assert.True(dice.GetComponent<Button>()!.Interactable);

        table.Host.RunSeconds(20.1f);
        Assert.Equal(1, table.Table(0).currentPlayerIndex);
        Assert.False(dice.GetComponent<Button>()!.Interactable);
        Assert.False(dice.Find("Arrow")!.ActiveSelf);

        var events = new List<byte>();
        table.Rooms[1].EventReceived += (code, _, _) => events.Add(code);
        var otherRing = table.Table(0).PlayersTimers[2].GetComponent<UpdatePlayerTimer>()!;
        var face = diceController.steps;
        table.Devices[0].Input.Tap(dice);
        table.Within(0, diceController.RollDice);
        table.Host.RunSeconds(2f);

        Assert.Equal(face, diceController.steps);
        Assert.False(dice.Find("Anim")!.ActiveSelf);
        Assert.False(otherRing.paused);
        Assert.DoesNotContain((byte)EnumGame.DiceRoll, events);
        Assert.Equal(5, board0.Core.Pawn(1, 0).currentPosition);
        Assert.Equal(board1.Core.Pawn(1, 0).currentPosition, board0.Core.Pawn(1, 0).currentPosition);
        Assert.All(board0.Pawns3, pawn => Assert.False(pawn.Owner.GetComponent<Button>()!.Interactable));
    }
}
