/*
 * Plays whole games with one device per person and checks that the devices agree. After each frame
 * a hook looks at every device still in play, records a text snapshot of the board when the
 * current player has changed, compares it with the same numbered snapshot of the others, and then
 * taps for that person. The host runs until the finish windows are up, after which finishing
 * orders, coins or the removal of a leaver are checked. The hook shares the snapshot lists and the
 * last seen player with the test body, so it must be set before the host runs.
 */
using System.Text;
using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Game.Tests.Table;

namespace Quorrel.Game.Tests.Scenes;

/// <summary>
/// Whole games on several devices in one process, joined by the in-process relay: the people's taps are made here
/// (the dice as soon as it may be rolled, then the first highlighted pawn), bots play on every device, and each
/// time a turn is given every device's board must be the same as every other device's at that turn.
/// </summary>
public class MultiDeviceGameTests
{
    // Large frames keep the games fast; every timed step and animation works in game seconds.
    private const float FrameTime = 0.05f;
    /// <summary>
    /// Limit handed to RunUntil, so a game that stalls ends in a TimeoutException instead of
    /// running on.
    /// </summary>
    private const int MaxFrames = 200_000;
    /// <summary>
    /// Also feeds the expected coins at the end: the stake is taken from the starting coins and
    /// sets the prizes.
    /// </summary>
    private const int Bet = 500;

    [Theory]
    [InlineData(MyGameMode.Classic, 2, 0)]
    [InlineData(MyGameMode.Classic, 2, 2)]
    [InlineData(MyGameMode.Classic, 4, 0)]
    [InlineData(MyGameMode.Master, 2, 0)]
    [InlineData(MyGameMode.Master, 2, 2)]
    [InlineData(MyGameMode.Master, 4, 0)]
    [InlineData(MyGameMode.Quick, 2, 0)]
    [InlineData(MyGameMode.Quick, 2, 2)]
    [InlineData(MyGameMode.Quick, 4, 0)]
    public void Devices_play_a_whole_game_and_every_board_is_the_same_at_every_turn(MyGameMode mode, int people, int bots)
    {
        var table = new TableFixture(people, bots, mode, bet: Bet, firstPlayer: 1, frameTime: FrameTime);
        // One list per device; entry k is the board at the k-th turn that device saw, so lists are
        // compared by position and not by frame.
        var turns = table.Devices.Select(_ => new List<string>()).ToList();
        var lastTurn = new int[people];
        // No player has index -1, so the first turn is recorded whoever starts, player 0 included.
        Array.Fill(lastTurn, -1);
        table.Host.AfterFrame = () =>
        {
            for (var d = 0; d < people; d++)
            {
                var gui = table.Table(d);
                // A turn counts when the player index changes, so further rolls by the same player
                // add no snapshot.
                if (gui.AllPlayersReady && gui.currentPlayerIndex != lastTurn[d] && !gui.FinishWindowActive)
                {
                    lastTurn[d] = gui.currentPlayerIndex;
                    turns[d].Add(Snapshot(table.Devices[d], gui));
                    AssertSameAsOthers(turns, d);
                }
                // Tapping comes after the snapshot, so the recorded board is the one from before
                // this frame's tap.
                table.Within(d, () => PersonTaps.Tap(gui));
            }
        };

        try
        {
            table.Host.RunUntil(() => Enumerable.Range(0, people).All(d => table.Table(d).FinishWindowActive), MaxFrames,
                $"the end of a {mode} game of {people} people and {bots} bots");
        }
        catch (TimeoutException e)
        {
            // Adds where each device stood to the message and keeps the first exception as the
            // inner one.
            throw new TimeoutException(e.Message + Describe(table, turns), e);
        }

        // Guards against passing on a game that ended at once with hardly a board compared.
        Assert.True(turns[0].Count > 10, "a game of a few turns at least");
        // The comparison during play skips turns another device has not reached; equal counts show
        // that no device missed the last ones.
        Assert.All(turns, t => Assert.Equal(turns[0].Count, t.Count));
        var order = table.Table(0).playersFinished.Select(p => p.id).ToList();
        // Bots take places too: 2 people and 2 bots must give 4 different ids.
        Assert.Equal(people + bots, order.Distinct().Count());
        for (var d = 1; d < people; d++) Assert.Equal(order, table.Table(d).playersFinished.Select(p => p.id));

        // Each person's own device took the bet and paid the prize of the place that person reached.
        var prizes = TablePrizes.For(people + bots, Bet);
        for (var d = 0; d < people; d++)
        {
            // IndexOf counts from zero, so the first id in the order has place 1. Places after the
            // second win nothing and end at the starting coins less 500.
            var place = order.IndexOf(TableFixture.PersonId(d)) + 1;
            var prize = place == 1 ? prizes.First : place == 2 ? prizes.Second : 0;
            Assert.Equal((TableFixture.StartingCoins - Bet + prize).ToString(System.Globalization.CultureInfo.InvariantCulture),
                table.Backends[d].Accounts[TableFixture.PersonId(d)]["Coins"]);
        }
    }

    [Fact]
    public void A_person_leaving_mid_game_is_taken_off_every_board_and_the_others_play_on_alike()
    {
        const int people = 3;
        var table = new TableFixture(people, bots: 1, MyGameMode.Classic, bet: Bet, firstPlayer: 0, frameTime: FrameTime);
        var turns = table.Devices.Select(_ => new List<string>()).ToList();
        var lastTurn = new[] { -1, -1, -1 };
        var left = false;
        table.Host.AfterFrame = () =>
        {
            // The lambda reads the captured flag afresh each frame, so once it is set device 2 is
            // neither read nor tapped.
            for (var d = 0; d < (left ? 2 : people); d++)
            {
                var gui = table.Table(d);
                if (gui.AllPlayersReady && gui.currentPlayerIndex != lastTurn[d] && !gui.FinishWindowActive)
                {
                    lastTurn[d] = gui.currentPlayerIndex;
                    turns[d].Add(Snapshot(table.Devices[d], gui));
                    // The slice starts at 0, so d still points at the same device, and it holds
                    // the same inner lists. Device 2's list is cut off after the leave because it
                    // no longer grows with the others.
                    AssertSameAsOthers(turns[..(left ? 2 : people)], d);
                }
                table.Within(d, () => PersonTaps.Tap(gui));
            }
        };
        // Thirty turns put the leave in the middle of a game already under way.
        table.Host.RunUntil(() => turns[0].Count >= 30, MaxFrames, "thirty turns");

        // Set before the host runs its next frame, so the hook never touches the table that has
        // been left.
        left = true;
        table.Within(2, () => table.Table(2).LeaveGame(finishWindow: false));
        table.Host.RunUntil(() => table.Table(0).FinishWindowActive && table.Table(1).FinishWindowActive, MaxFrames,
            "the end of the game of the two people left");

        // The place at the table is looked up by id and then used as the index into the board's
        // players.
        var gone = table.Table(0).GetPlayerPosition(TableFixture.PersonId(2));
        var board = table.Devices[0].FindComponent<LudoGameController>()!.Core;
        // Position -1 is the base, so none of the leaver's pawns may remain on the track.
        Assert.All(board.players[gone].pawns, pawn => Assert.Equal(-1, pawn.currentPosition));
        Assert.DoesNotContain(TableFixture.PersonId(2), table.Table(0).playersFinished.Select(p => p.id));
        Assert.Equal(table.Table(0).playersFinished.Select(p => p.id), table.Table(1).playersFinished.Select(p => p.id));
    }

    /// <summary>Where each device stands, for a game that did not end.</summary>
    private static string Describe(TableFixture table, List<List<string>> turns)
    {
        // The last three turns and six log lines of each device are enough to see where it
        // stopped.
        var text = new StringBuilder();
        for (var d = 0; d < table.Devices.Count; d++)
        {
            var gui = table.Table(d);
            text.Append($"\ndevice {d}: turn of {gui.currentPlayerIndex}, {gui.ActivePlayersInRoom} playing, finished ")
                .Append(string.Join(",", gui.playersFinished.Select(p => p.id)))
                .Append($"\n  last turns: {string.Join("\n    ", turns[d].TakeLast(3))}")
                .Append($"\n  log: {string.Join("\n    ", table.Devices[d].Log.Lines.TakeLast(6))}");
        }
        return text.ToString();
    }

    private static string Snapshot(Device device, GameGUIController gui)
    {
        // Everything that must agree goes into one string. A joined pair on square 10 reads "10=1
        // 10~0": the mark "=" is on the main pawn, "~" on the other, and the number after it is
        // the partner's index.
        var board = device.FindComponent<LudoGameController>()!.Core;
        var text = new StringBuilder($"turn {gui.currentPlayerIndex}:");
        foreach (var player in board.players)
        {
            text.Append($" p{player.playerIndex} home{player.PawnsHome()} open{(player.canEnterHome ? 1 : 0)} [");
            foreach (var pawn in player.pawns)
                text.Append($"{pawn.currentPosition}{(pawn.pawnInJoint is { } partner ? (pawn.mainInJoint ? "=" : "~") + partner.index : "")} ");
            text.Append(']');
        }
        return text.ToString();
    }

    private static void AssertSameAsOthers(List<List<string>> turns, int device)
    {
        // Only the newest turn is checked, against devices that have already reached it. A pair is
        // thus compared when the slower of the two arrives. On a difference the message shows up
        // to five turns, and Math.Max keeps the range from starting below zero early in the game.
        var k = turns[device].Count - 1;
        for (var other = 0; other < turns.Count; other++)
            if (other != device && turns[other].Count > k)
                Assert.True(turns[other][k] == turns[device][k],
                    $"turn {k}: device {other} saw\n  {string.Join("\n  ", turns[other][Math.Max(0, k - 4)..(k + 1)])}\nbut device {device} saw\n  {string.Join("\n  ", turns[device][Math.Max(0, k - 4)..(k + 1)])}");
    }
}
