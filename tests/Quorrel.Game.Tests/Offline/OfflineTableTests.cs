/*
 * Plays offline and pass-and-play tables on one simulated device and checks the seats, the coins
 * and the room service. LoggedInDevice prepares an account, a recording backend and a frame host.
 * A test then starts a table through OfflineTable, which returns null on success or a reason text,
 * and waits for the GameGUIController to report all players ready. For a full game an AfterFrame
 * hook makes the people's moves until the finish window is active. The offline bet and prize go
 * through the backend, while pass-and-play writes nothing.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Offline;
using Quorrel.Game.Platform;
using Quorrel.Game.Platform.InProcess;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Game.Tests.Account;
using Quorrel.Game.Tests.Scenes;

namespace Quorrel.Game.Tests.Offline;

public class OfflineTableTests
{
    private const string AccountId = "P0";

    private static (Device Device, RecordingGameBackend Backend, GameTestHost Host) LoggedInDevice(int coins)
    {
        // The fixed seed makes the random numbers repeat from run to run, so a failing game can be
        // played again.
        var device = new Device(new DeviceOptions { Random = new SeededRandom(42) });
        var backend = new RecordingGameBackend(device, AccountId);
        var record = new Dictionary<string, string>
        {
            [MyPlayerData.CoinsKey] = coins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [MyPlayerData.GamesPlayedKey] = "0", [MyPlayerData.TotalEarningsKey] = "0",
            [MyPlayerData.TwoPlayerWinsKey] = "0", [MyPlayerData.FourPlayerWinsKey] = "0",
            [MyPlayerData.PlayerName] = "Ann",
        };
        // The same dictionary goes to the backend and to MyPlayerData, so both start from equal
        // values.
        backend.Accounts[AccountId] = record;
        device.Services.Set<IGameBackend>(backend);
        GameScenes.RegisterAll(device);
        using (device.Enter()) GameManager.Instance.myPlayerData = new MyPlayerData(record, myData: true);
        return (device, backend, new GameTestHost(device) { FrameTime = 0.05f });
    }

    [Theory]
    [InlineData(2, MyGameMode.Classic)]
    [InlineData(4, MyGameMode.Master)]
    [InlineData(4, MyGameMode.Quick)]
    public void An_offline_table_seats_bots_plays_through_the_relay_and_settles_the_bet_in_the_record(int players, MyGameMode mode)
    {
        var (device, backend, host) = LoggedInDevice(coins: 10000);
        Assert.Null(OfflineTable.Start(device, players, mode, bet: 500));
        // The controller is missing until the table's scene has loaded, and a null result does not
        // equal true, so this waits for loading and seating alike.
        host.RunUntil(() => device.FindComponent<GameGUIController>()?.AllPlayersReady == true, 100, "the offline table playing");

        var gui = device.FindComponent<GameGUIController>()!;
        Assert.Equal(players, gui.playerObjects.Count);
        Assert.Equal(players - 1, gui.playerObjects.Count(p => p.isBot));
        // LoggedInDevice registers no room service, so this one was put in place by starting the
        // table.
        Assert.IsType<InProcessRoomService>(device.Services.Get<IRoomService>());
        Assert.True(GameManagerOf(device).offlineMode);
        // The bet is taken when the table starts, not at the end: 10000 - 500 = 9500 is the first
        // write.
        Assert.Equal("9500", backend.Writes[0].Data["Coins"]);

        // Makes the person's moves after each frame, since no one else gives input for that seat.
        host.AfterFrame = () =>
        {
            using var _ = device.Enter();
            PersonTaps.Tap(gui);
        };
        host.RunUntil(() => gui.FinishWindowActive, 200_000, $"the end of an offline {mode} game");

        // FindIndex counts from 0 and gives -1 for a player who has not finished, so adding 1
        // yields the place, or 0, for which no prize is expected.
        var place = gui.playersFinished.FindIndex(p => p.id == AccountId) + 1;
        var prizes = TablePrizes.For(players, 500);
        var prize = place == 1 ? prizes.First : place == 2 ? prizes.Second : 0;
        // Only the first two places add to the 9500 left after the bet; a third or fourth place
        // keeps exactly 9500.
        Assert.Equal((9500 + prize).ToString(System.Globalization.CultureInfo.InvariantCulture), backend.Accounts[AccountId]["Coins"]);
        Assert.True(gui.GameFinishWindow!.ActiveSelf);
    }

    [Fact]
    public void Leaving_an_offline_table_gives_the_device_back_its_own_room_service()
    {
        var (device, _, host) = LoggedInDevice(coins: 10000);
        var online = new InProcessRoomService(new InProcessRoomNetwork(), device);
        // Registered before the table starts, so there is a service for the table to replace and
        // later put back.
        device.Services.Set<IRoomService>(online);
        OfflineTable.Start(device, 2, MyGameMode.Classic, bet: 500);
        host.RunUntil(() => device.FindComponent<GameGUIController>()?.AllPlayersReady == true, 100, "the offline table playing");
        Assert.NotSame(online, device.Services.Get<IRoomService>());

        using (device.Enter()) device.FindComponent<GameGUIController>()!.LeaveGame(finishWindow: false);
        host.RunFrames(2);

        Assert.Same(online, device.Services.Get<IRoomService>());
    }

    /// <summary>
    /// Each row breaks one condition: three seats with plenty of coins, then four seats with 400
    /// coins against a bet of 500.
    /// </summary>
    [Theory]
    [InlineData(3, 500, 10000, "2 or 4 players")]
    [InlineData(4, 500, 400, "Not enough coins")]
    public void An_offline_table_that_cannot_start_says_why_and_loads_nothing(int players, int bet, int coins, string reason)
    {
        var (device, _, host) = LoggedInDevice(coins);

        Assert.Contains(reason, OfflineTable.Start(device, players, MyGameMode.Classic, bet));
        // A few frames run first, so a scene load that was merely delayed would also be caught.
        host.RunFrames(3);
        Assert.Null(device.Scenes.ActiveScene);
    }

    /// <summary>
    /// Two people with bots are filled up to four seats. Three people without bots play at three
    /// seats, a number that an ordinary offline table refuses.
    /// </summary>
    [Theory]
    [InlineData(2, true, 4)]
    [InlineData(3, false, 3)]
    public void Pass_and_play_lets_each_person_roll_at_this_window_and_books_nothing(int people, bool bots, int seats)
    {
        var (device, backend, host) = LoggedInDevice(coins: 10000);
        Assert.Null(OfflineTable.StartPassAndPlay(device, people, bots, MyGameMode.Quick));
        host.RunUntil(() => device.FindComponent<GameGUIController>()?.AllPlayersReady == true, 100, "the pass-and-play table playing");
        var gui = device.FindComponent<GameGUIController>()!;
        Assert.Equal(seats, gui.playerObjects.Count);
        Assert.Equal(people, gui.playerObjects.Count(p => !p.isBot));
        Assert.False(gui.firstPrizeObject!.ActiveSelf);

        // Whoever's turn it is taps their own dice and pawns, wherever they sit.
        var rollsBy = new Dictionary<string, int>();
        // Makes at most one move per frame for the person whose turn it is; bots are left to play
        // by themselves.
        host.AfterFrame = () =>
        {
            using var _ = device.Enter();
            if (gui.FinishWindowActive) return;
            var current = gui.playerObjects[gui.currentPlayerIndex];
            if (current.isBot) return;
            // Dice and pawns are indexed by seat and not by player, so the player's index has to
            // be translated first.
            var seat = gui.SeatsByPlayer[gui.currentPlayerIndex];
            var dice = gui.PlayersDices[seat];
            // The pattern fails for a missing button as well as for a disabled one, and in both
            // cases the pawns are tried instead.
            if (dice.GetComponent<Button>() is { Interactable: true })
            {
                device.Input.Tap(dice);
                rollsBy[current.id] = rollsBy.GetValueOrDefault(current.id) + 1;
                return;
            }
            // Presses the first pawn that may move. If there is none, nothing happens and the next
            // frame tries again.
            gui.PlayersPawns[seat].objectsArray.FirstOrDefault(p => p.GetComponent<Button>() is { Interactable: true })?.GetComponent<Button>()!.Press();
        };
        host.RunUntil(() => gui.FinishWindowActive, 200_000, "the end of the pass-and-play game");

        // Ids enter rollsBy only when a person rolls, so this count proves that each person had at
        // least one turn.
        Assert.Equal(people, rollsBy.Count);
        Assert.Empty(backend.Writes);
        Assert.Empty(device.Faults);
    }

    /// <summary>
    /// GameManager.Instance is looked up while this device is entered; the returned object is then
    /// read after leaving it.
    /// </summary>
    private static GameManager GameManagerOf(Device device)
    {
        using var _ = device.Enter();
        return GameManager.Instance;
    }
}
