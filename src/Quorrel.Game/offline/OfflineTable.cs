using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Platform.InProcess;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Offline;

/// <summary>
/// A table played on this device alone: the local player and bots (one at a two-player table, three at four), or
/// several people taking turns at one window (pass and play) with bots in the seats left over. It plays in a room
/// of the device's own in-process relay, with the bot moves and the first player drawn on the device. Against the
/// computer the bet and prizes go through the player record exactly as at an online table; pass and play has no
/// bet and writes nothing.
/// </summary>
public static class OfflineTable
{
    public const string RoomServiceVersion = "offline";
    public const string RoomName = "offline-table";
    /// <summary>Ids of the pass-and-play people after the first, who is the device's own player.</summary>
    public const string PassAndPlayIdPrefix = "PassAndPlay";

    /// <summary>Why a table against the computer cannot start, or null when it can; the start completes over the next frames.</summary>
    public static string? Start(Device device, int players, MyGameMode mode, int bet)
    {
        if (players is not (2 or 4)) return $"An offline table seats 2 or 4 players, not {players}.";
        if (bet <= 0) return "The bet must be a positive number of coins.";
        using var _ = device.Enter();
        var state = GameManager.Instance;
        if (state.myPlayerData.data is not null && state.myPlayerData.GetCoins() < bet)
            return $"Not enough coins: the bet is {bet} and the balance {state.myPlayerData.GetCoins()}.";
        Open(device, () => Seat(device, players, people: 1, mode, bet));
        return null;
    }

    /// <summary>
    /// Pass and play: <paramref name="people"/> people (2 to 4) take turns at this window; with
    /// <paramref name="botsInEmptySeats"/> bots fill the table up to four seats. Null when it starts, else why not.
    /// </summary>
    public static string? StartPassAndPlay(Device device, int people, bool botsInEmptySeats, MyGameMode mode)
    {
        if (people is < 2 or > 4) return $"Pass and play needs 2 to 4 people, not {people}.";
        // Bots fill the board to four seats; without them three people play at three seats.
        var players = botsInEmptySeats ? 4 : people;
        using var _ = device.Enter();
        Open(device, () => Seat(device, players, people, mode, bet: 0));
        return null;
    }

    private static void Open(Device device, Action seatAndLoad)
    {
        var localId = device.Services.TryGet<IGameBackend>()?.AccountId ?? BackendManager.DeviceIdentity(device.Preferences);
        // The table plays in the device's own relay; the room service the device had comes back when it is left.
        var previous = device.Services.TryGet<IRoomService>();
        var room = new InProcessRoomService(new InProcessRoomNetwork(), device);
        device.Services.Set<IRoomService>(room);
        room.ConnectedToMaster += () => room.CreateRoom(RoomName, new RoomOptions(1, false, false, new Dictionary<string, object>(), []));
        room.JoinedRoom += seatAndLoad;
        room.LeftRoom += () =>
        {
            room.Disconnect();
            if (previous is null) device.Services.Remove<IRoomService>();
            else device.Services.Set(previous);
        };
        room.Connect(new ServiceConnectSettings(StaticStrings.RoomServiceAppID, RoomServiceVersion, "local"),
            new ServiceAuthentication(localId, "offline"));
    }

    private static void Seat(Device device, int players, int people, MyGameMode mode, int bet)
    {
        var state = GameManager.Instance;
        var random = device.Random;
        var avatars = device.FindComponent<IAvatarTable>()?.avatars ?? GameArt.Shared.Avatars;
        state.resetAllData();
        state.offlineMode = true;
        state.roomOwner = true;
        state.requiredPlayers = players;
        state.type = players == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        state.mode = mode;
        state.payoutCoins = bet;
        state.nameMy ??= device.Preferences.GetString(PreferenceKeys.GuestPlayerName, "You");
        state.avatarMy ??= avatars[0];
        for (var slot = 0; slot < players - 1; slot++)
        {
            var person = slot + 1 < people;
            var id = person
                ? PassAndPlayIdPrefix + (slot + 2).ToString(CultureInfo.InvariantCulture)
                : PlayerObject.BotIdMarker + slot.ToString(CultureInfo.InvariantCulture);
            if (person) state.localPeopleIDs.Add(id);
            state.opponentsIDs[slot] = id;
            state.opponentsNames[slot] = person ? "Player " + (slot + 2).ToString(CultureInfo.InvariantCulture) : BackendManager.BotName(random);
            state.opponentsAvatars[slot] = BackendManager.BotAvatar(random, avatars, [state.avatarMy, .. state.opponentsAvatars]);
        }
        var botMoves = BotMoveList.Generate(random, state.playerTime);
        state.botDiceValues = [.. botMoves.botDiceValues];
        state.botDelays = [.. botMoves.botDelays];
        state.firstPlayerInGame = random.Range(0, players);
        state.GameScene = GameScene.Name;
        state.gameSceneStarted = true;
        device.Scenes.LoadScene(GameScene.Name);
    }
}
