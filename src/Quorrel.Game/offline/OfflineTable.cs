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
/// A table against the computer: the local player and bots (one at a two-player table, three at four) in a room
/// of the device's own in-process relay, with the bot moves and the first player drawn on the device. The bet and
/// prizes go through the player record exactly as at an online table.
/// </summary>
public static class OfflineTable
{
    public const string RoomServiceVersion = "offline";
    public const string RoomName = "offline-table";

    /// <summary>Why a table cannot start, or null when it can; the start itself completes over the next frames.</summary>
    public static string? Start(Device device, int players, MyGameMode mode, int bet)
    {
        if (players is not (2 or 4)) return $"An offline table seats 2 or 4 players, not {players}.";
        if (bet <= 0) return "The bet must be a positive number of coins.";
        using var _ = device.Enter();
        var state = GameManager.Instance;
        if (state.myPlayerData.data is not null && state.myPlayerData.GetCoins() < bet)
            return $"Not enough coins: the bet is {bet} and the balance {state.myPlayerData.GetCoins()}.";

        var localId = device.Services.TryGet<IGameBackend>()?.AccountId ?? BackendManager.DeviceIdentity(device.Preferences);
        // The table plays in the device's own relay; the room service the device had comes back when it is left.
        var previous = device.Services.TryGet<IRoomService>();
        var room = new InProcessRoomService(new InProcessRoomNetwork(), device);
        device.Services.Set<IRoomService>(room);
        room.ConnectedToMaster += () => room.CreateRoom(RoomName, new RoomOptions(1, false, false, new Dictionary<string, object>(), []));
        room.JoinedRoom += () => SeatAndLoad(device, players, mode, bet);
        room.LeftRoom += () =>
        {
            room.Disconnect();
            if (previous is null) device.Services.Remove<IRoomService>();
            else device.Services.Set(previous);
        };
        room.Connect(new ServiceConnectSettings(StaticStrings.RoomServiceAppID, RoomServiceVersion, "local"),
            new ServiceAuthentication(localId, "offline"));
        return null;
    }

    private static void SeatAndLoad(Device device, int players, MyGameMode mode, int bet)
    {
        var state = GameManager.Instance;
        var random = device.Random;
        var avatars = GameArt.Shared.Avatars;
        state.resetAllData();
        state.offlineMode = true;
        state.roomOwner = true;
        state.requiredPlayers = players;
        state.type = players == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        state.mode = mode;
        state.payoutCoins = bet;
        state.nameMy ??= device.Preferences.GetString(PreferenceKeys.GuestPlayerName, "You");
        state.avatarMy ??= avatars[0];
        // Bots take any picture but the last, as at online tables, and not the local player's own.
        var botAvatars = avatars.Take(avatars.Count - 1).Where(a => a != state.avatarMy).ToList();
        for (var slot = 0; slot < players - 1; slot++)
        {
            state.opponentsIDs[slot] = PlayerObject.BotIdMarker + slot;
            state.opponentsNames[slot] = "Guest" + random.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);
            state.opponentsAvatars[slot] = botAvatars[random.Range(0, botAvatars.Count)];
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
