using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Game.Board;
using Quorrel.Game.Rooms;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

/// <summary>
/// Two guests and two bots at a table of the real server; one guest's room connection is closed under it mid-game.
/// Game time goes on for both while it is away; it rejoins its seat, catches up, and from then on every turn of both
/// boards is the same to the end of the game. The other guest sees the seat marked as reconnecting, never as gone.
/// </summary>
public class TableReconnectTests
{
    public enum CutMoment { DuringAMove, DuringABotsTurn, DuringTheAbsentPlayersTurn }

    private const float FrameTime = 0.05f;

    public static TheoryData<MyGameMode, CutMoment> Cases()
    {
        var cases = new TheoryData<MyGameMode, CutMoment>();
        foreach (var mode in new[] { MyGameMode.Quick, MyGameMode.Classic, MyGameMode.Master })
        foreach (var moment in Enum.GetValues<CutMoment>())
            cases.Add(mode, moment);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_connection_cut_mid_game_rejoins_and_every_turn_after_the_catch_up_matches(MyGameMode mode, CutMoment moment)
    {
        await using var server = await TestServer.StartAsync();
        await using var first = new OnlineDevice(server.BaseAddress, "first", seed: 21);
        await using var away = new OnlineDevice(server.BaseAddress, "away", seed: 22);
        var play = TurnByTurn.SeatAtPublicTable([first, away], MyGameType.FourPlayer, mode, FrameTime);
        var (lockstep, tables, turns) = (play.Lockstep, play.Tables, play.Turns);
        var awaySeatOnFirst = first.Within(() => tables[0].GetPlayerPosition(away.Manager.BackendId!));
        PlayerAvatarController AwayPanel() => tables[0].playerObjects[awaySeatOnFirst].AvatarObject!.GetComponent<PlayerAvatarController>()!;
        var left = 0;
        first.Rooms.PlayerLeft += _ => left++;

        lockstep.Host.AfterFrame = play.AfterFrame;
        lockstep.RunUntil(() => turns[1].Count > 2 && IsAt(moment, away, tables[1]), 600, $"the moment to cut: {moment}");
        var turnsAtCut = turns[1].Count;
        away.CutRoomConnection(TimeSpan.FromMilliseconds(500));
        lockstep.StepUntil(() => first.Within(() => AwayPanel().Reconnecting), "the seat marked as reconnecting");
        // Three seconds of game time pass on every device while the connection is away.
        lockstep.RunFramesUnsettled((int)(3 / FrameTime));
        Assert.True(away.Rooms.IsReconnecting, "still away after the three seconds");
        lockstep.Settle();
        // The return notice may still be on its way when the events have all arrived.
        lockstep.StepUntil(() => !first.Within(() => AwayPanel().Reconnecting), "the mark gone once the seat is back");

        play.PlayToTheEnd(20_000, $"the {mode} game after the cut");

        Assert.All(new[] { first, away }, p => Assert.Empty(p.Device.Faults));
        Assert.Equal(0, left);
        Assert.True(turns[1].Count > turnsAtCut + 2, "the game went on for some turns after the cut");
        Assert.Equal(turns[0], turns[1]);
        Assert.Equal(BoardSnapshot.Of(first.Device, tables[0]), BoardSnapshot.Of(away.Device, tables[1]));
        Assert.Equal(tables[0].playersFinished.Select(p => p.id), tables[1].playersFinished.Select(p => p.id));
    }

    // Moves the server's clock past the grace period by hand.
    [Fact, Trait("Server", "InProcess")]
    public async Task A_cut_longer_than_the_grace_period_is_a_departure_on_both_devices()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(clock: clock);
        await using var first = new OnlineDevice(server.BaseAddress, "first", seed: 31);
        await using var away = new OnlineDevice(server.BaseAddress, "away", seed: 32);
        var play = TurnByTurn.SeatAtPublicTable([first, away], MyGameType.FourPlayer, MyGameMode.Quick, FrameTime);
        var (lockstep, tables) = (play.Lockstep, play.Tables);
        var awaySeatOnFirst = first.Within(() => tables[0].GetPlayerPosition(away.Manager.BackendId!));
        PlayerAvatarController AwayPanel() => tables[0].playerObjects[awaySeatOnFirst].AvatarObject!.GetComponent<PlayerAvatarController>()!;

        away.Within(() => ConnectionLostDialog.Build(away.Device));
        away.ReconnectWindow = TimeSpan.FromSeconds(3);
        away.CutRoomConnection(TimeSpan.FromSeconds(1.5));
        lockstep.StepUntil(() => first.Within(() => AwayPanel().Reconnecting), "the seat marked as reconnecting");
        clock.Advance(TimeSpan.FromSeconds(21));
        lockstep.Settle();

        Assert.True(first.Within(() => AwayPanel().leftRoomObject!.ActiveSelf && !AwayPanel().Reconnecting), "the seat shows the departure");
        Assert.False(first.Within(() => AwayPanel().Active));
        Assert.False(away.Rooms.InRoom);
        Assert.True(away.Within(() => ConnectionLostController.Current?.IsShown == true), "the late device is told its room connection is gone");
        Assert.Contains("room", away.Within(() => ConnectionLostController.Current!.reasonText!.Value));
        Assert.All(new[] { first, away }, p => Assert.Empty(p.Device.Faults));
    }

    private static bool IsAt(CutMoment moment, OnlineDevice device, GameGUIController gui) => device.Within(() =>
    {
        var current = gui.playerObjects[gui.currentPlayerIndex];
        var moving = device.Device.FindComponent<LudoGameController>()!.Core.MovesInFlight > 0;
        return moment switch
        {
            CutMoment.DuringAMove => moving,
            CutMoment.DuringABotsTurn => current.id.StartsWith(PlayerObject.BotIdMarker, StringComparison.Ordinal) && !moving,
            _ => current.id == device.Manager.BackendId && !moving,
        };
    });
}
