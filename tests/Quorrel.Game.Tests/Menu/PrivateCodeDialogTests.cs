/*
 * Drives the private-code dialog on one simulated device while a second device hosts the rooms it
 * looks for. The constructor connects both to one shared network and waits until both are in the
 * lobby, so the player's room list can fill. A test then publishes a room with HostRoom, opens the
 * dialog, enters a code, calls JoinByRoomID and runs frames before it looks at the outcome.
 * GameManager.Instance is reached only while the player device is entered, either by a using block
 * or through Within.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.Platform.InProcess;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Platform;

namespace Quorrel.Game.Tests.Menu;

/// <summary>The private-code dialog of a player with 5000 coins, in the lobby of an in-process room network.</summary>
public class PrivateCodeDialogTests
{
    /// <summary>
    /// The constructor's "5000" text and the "5 001" and "5 000" in the expected message repeat
    /// this amount, so they must change with it.
    /// </summary>
    private const int Coins = 5000;
    private readonly InProcessRoomNetwork network = new();
    private readonly Device player = new(new DeviceOptions { Name = "player" });
    private readonly Device host = new(new DeviceOptions { Name = "host" });
    private readonly InProcessRoomService playerRooms;
    private readonly InProcessRoomService hostRooms;
    private readonly GameTestHost run;

    public PrivateCodeDialogTests()
    {
        playerRooms = Connect(player, "00000000000000B0");
        hostRooms = Connect(host, "00000000000000B1");
        run = new GameTestHost(player, host);
        using (player.Enter())
            GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "5000" }, myData: false);
        run.RunUntil(() => playerRooms.InLobby && hostRooms.InLobby, 10, "both in the lobby");
    }

    private InProcessRoomService Connect(Device device, string id)
    {
        var rooms = new InProcessRoomService(network, device);
        // Hooked up before Connect, so reaching the master server leads straight on to the lobby;
        // the constructor's wait for InLobby depends on it.
        rooms.ConnectedToMaster += rooms.JoinLobby;
        device.Services.Set<IRoomService>(rooms);
        rooms.Connect(RelayFixture.Settings, new ServiceAuthentication(id, "token"));
        return rooms;
    }

    private EnterPrivateCodeDialogController Open()
    {
        EnterPrivateCodeDialogController dialog;
        using (player.Enter()) dialog = PrivateCodeDialogView.Open(player);
        run.RunFrames(2);
        return dialog;
    }

    private void HostRoom(string code, Dictionary<string, object> properties)
    {
        // All property keys are also passed as lobby keys, so the player can read the bet and rule
        // set from the room list before joining.
        hostRooms.CreateRoom(code, new RoomOptions(4, true, true, properties, [.. properties.Keys]));
        // The host's room reaches the player's list only after some frames, and a code entered
        // earlier would find nothing.
        run.RunUntil(() => playerRooms.RoomList.Any(r => r.Name == code), 120, "the room in the lobby list");
    }

    /// <summary>
    /// Gives an empty text while the failure dialog is hidden, so a leftover message is not
    /// mistaken for one on show.
    /// </summary>
    private static string FailedText(EnterPrivateCodeDialogController dialog) =>
        dialog.failedDialog!.ActiveSelf ? dialog.failedDialog.GetComponentInChildren<Text>()!.Value : "";

    /// <summary>
    /// Letters are dropped and digits past the eighth are cut: "1234abcd" keeps 4 digits and leaves
    /// join off, "123456789" keeps 8 and turns it on. The leading zero of "04711930" must survive,
    /// so the code is text and not a number.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1234567", false)]
    [InlineData("12345678", "12345678", true)]
    [InlineData("123456789", "12345678", true)]
    [InlineData("1234abcd", "1234", false)]
    [InlineData("04711930", "04711930", true)]
    public void Join_is_enabled_only_for_a_whole_eight_digit_code(string typed, string kept, bool enabled)
    {
        var dialog = Open();
        using (player.Enter()) dialog.field!.Value = typed;

        Assert.Equal(kept, dialog.field!.Value);
        Assert.Equal(enabled, dialog.join!.Interactable);
        Assert.Equal(!enabled, dialog.confirmationText!.ActiveSelf);
    }

    [Fact]
    public void The_dialog_opens_empty_every_time()
    {
        var dialog = Open();
        using (player.Enter()) dialog.field!.Value = "12345678";
        // The checks below read the first controller after the dialog has been hidden and opened
        // again, so the typed code must be gone from that same field.
        dialog.Owner.SetActive(false);
        Open();

        Assert.Equal("", dialog.field!.Value);
        Assert.False(dialog.join!.Interactable);
        // Join is off here without the confirmation text, which shows for an incomplete code only
        // once something has been typed.
        Assert.False(dialog.confirmationText!.ActiveSelf);
    }

    /// <summary>
    /// The two bets sit on either side of the limit: 5000 equals the coins and is joined, 5001 is
    /// one coin too many and leaves the dialog open.
    /// </summary>
    [Theory]
    [InlineData(Coins, true)]
    [InlineData(Coins + 1, false)]
    public void A_room_is_joined_when_the_coins_cover_its_bet(int bet, bool joined)
    {
        HostRoom("04711930", new() { ["pc"] = bet, ["rt"] = (int)MyGameMode.Quick });
        var dialog = Open();
        using (player.Enter())
        {
            dialog.field!.Value = "04711930";
            dialog.JoinByRoomID();
        }
        run.RunFrames(30);

        var state = Within(() => GameManager.Instance);
        // The bet, mode and JoinedByID are expected in both cases, so they are stored even when
        // the join is then refused for lack of coins.
        Assert.Equal((bet, MyGameMode.Quick, true), (state.payoutCoins, state.mode, state.JoinedByID));
        Assert.Equal("04711930", player.Preferences.GetString(PreferenceKeys.SonariChannelID));
        Assert.Equal(joined ? "04711930" : null, playerRooms.RoomName);
        Assert.Equal(!joined, dialog.Owner.ActiveSelf);
        if (!joined) Assert.StartsWith("This table's bet is 5 001 coins and you have 5 000.", FailedText(dialog));
    }

    [Fact]
    public void A_room_without_rule_set_keeps_the_mode_and_one_without_a_bet_is_not_joined()
    {
        HostRoom("11111111", new() { ["pc"] = 500 });
        var dialog = Open();
        // Set by hand after opening, so that a join which overwrote the mode for a room without
        // "rt" would show.
        Within(() => GameManager.Instance.mode = MyGameMode.Master);
        Join(dialog, "11111111");
        Assert.Equal((MyGameMode.Master, "11111111"), (Within(() => GameManager.Instance.mode), playerRooms.RoomName));

        // The player has to be back in the lobby because HostRoom waits on its room list.
        playerRooms.LeaveRoom();
        run.RunUntil(() => playerRooms.InLobby, 30, "back in the lobby");
        hostRooms.LeaveRoom();
        run.RunUntil(() => !hostRooms.InRoom, 30, "the first room closed");
        HostRoom("22222222", new() { ["m"] = "ClassicTwoPlayer500" });
        dialog = Open();
        Join(dialog, "22222222");
        // A room without "pc" counts as having the largest possible bet, which 5000 coins cannot
        // cover, yet the message speaks of the code and not of coins.
        Assert.Equal(int.MaxValue, Within(() => GameManager.Instance.payoutCoins));
        Assert.False(playerRooms.InRoom);
        Assert.Equal("This code does not belong to a private table.", FailedText(dialog));
    }

    [Fact]
    public void A_code_that_matches_no_open_room_says_so()
    {
        var dialog = Open();
        Join(dialog, "87654321");

        Assert.Equal("No open private table has the code 87654321. Check the code with your friend.", FailedText(dialog));
        Assert.False(playerRooms.InRoom);
        // Editing the code, here down to seven digits, takes the old failure message away.
        using (player.Enter()) dialog.field!.Value = "8765432";
        Assert.False(dialog.failedDialog!.ActiveSelf);
    }

    private void Join(EnterPrivateCodeDialogController dialog, string code)
    {
        using (player.Enter())
        {
            dialog.field!.Value = code;
            dialog.JoinByRoomID();
        }
        run.RunFrames(30);
    }

    /// <summary>
    /// Reads the value while the player device is entered and leaves it on return. An assignment
    /// can be passed too, since it yields the assigned value.
    /// </summary>
    private T Within<T>(Func<T> read)
    {
        using var _ = player.Enter();
        return read();
    }
}
