/*
 * Puts two logged-in devices at one game table. SeatInOneRoom first brings both into one room of
 * the server; Prepare then runs once for each device, with person and other swapped, fills that
 * device's GameManager and loads the game scene.
 */
using Quorrel.Engine.Testing;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>Two logged-in guests seated at one table of the real server, as the room lifecycle seats them.</summary>
public static class OnlineTable
{
    /// <summary>
    /// Both devices must already be connected to the master server. The joiner asks for the room by
    /// name, so the creator has to be in it first.
    /// </summary>
    public static void SeatInOneRoom(GameTestHost host, OnlineDevice creator, OnlineDevice joiner)
    {
        var roomName = "table-" + Guid.NewGuid().ToString("N")[..8];
        creator.Within(() => creator.Rooms.CreateRoom(roomName, new RoomOptions(4, true, true, new Dictionary<string, object>(), [])));
        host.RunUntilWithin(() => creator.Rooms.InRoom, "the room created");
        joiner.Within(() => joiner.Rooms.JoinRoom(roomName));
        host.RunUntilWithin(() => creator.Rooms.Players.Count == 2 && joiner.Rooms.Players.Count == 2, "both guests in the room");
    }

    /// <summary>What the room lifecycle does before a table: opponents in their slots, the shared bot lists, ready reports counted.</summary>
    public static void Prepare(OnlineDevice person, OnlineDevice other, MyGameMode mode, int bet, int seats, int bots, string botMoves)
    {
        // Subscribed before the scene load below, so a ready report that comes early is still
        // counted. The handler enters the device because GameManager.Instance is read for the
        // current one.
        person.Rooms.EventReceived += (code, _, _) =>
        {
            if (code == (byte)RoomEventCode.ReadyToPlay) person.Within(() => GameManager.Instance.readyPlayersCount++);
        };
        person.Within(() =>
        {
            var state = GameManager.Instance;
            state.mode = mode;
            state.payoutCoins = bet;
            state.requiredPlayers = seats;
            state.type = seats == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
            state.firstPlayerInGame = 1;
            person.Manager.extractBotMoves(botMoves);
            state.opponentsIDs[0] = other.Manager.BackendId!;
            state.opponentsNames[0] = other.Record.GetPlayerName();
            // Slot 0 holds the other person, so bots start at 1: two bots become Guest100001 and
            // Guest100002, and zero bots skip the loop.
            for (var slot = 1; slot <= bots; slot++)
            {
                state.opponentsIDs[slot] = PlayerObject.BotIdMarker + slot;
                state.opponentsNames[slot] = "Guest" + (100000 + slot);
            }
            // Comes last, so the scene starts on state that is already filled in.
            person.Device.Scenes.LoadScene(GameScene.Name);
        });
    }
}
