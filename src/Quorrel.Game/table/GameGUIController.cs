using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>
/// The match table of the game scene: seats the room's players, charges the bet, gives the turns and runs the
/// turn timers, records who finishes and pays the local player's prize, shows chat bubbles and player cards.
/// Every device runs its own table; the player index (position in the id-sorted player list) is shared by all.
/// </summary>
public sealed partial class GameGUIController : Component, IBoardTable
{
    public const int Seats = 4;

    // Seat-indexed screen objects, entry s belonging to seat s; the scene fills them.
    public ScreenObject[] Players { get; set; } = [];
    public ScreenObject[] PlayersTimers { get; set; } = [];
    public ScreenObject[] PlayersDices { get; set; } = [];
    public ObjectGroup[] PlayersPawns { get; set; } = [];
    public ScreenObject[] HomeLockObjects { get; set; } = [];
    public ScreenObject[] PlayersChatBubbles { get; set; } = [];
    public ScreenObject[] PlayersChatBubblesText { get; set; } = [];
    public ScreenObject[] PlayersChatBubblesImage { get; set; } = [];
    public ScreenObject[] PlayersAvatarsButton { get; set; } = [];
    public Graphic[] diceBackgrounds { get; set; } = [];
    public ObjectGroup[] playersPawnsColors { get; set; } = [];
    public ObjectGroup[] playersPawnsMultiple { get; set; } = [];
    public ScreenObject? ludoBoard { get; set; }

    public Color32 colorRed { get; set; } = new(250, 12, 12);
    public Color32 colorBlue { get; set; } = new(0, 86, 255);
    public Color32 colorYellow { get; set; } = new(255, 163, 0);
    public Color32 colorGreen { get; set; } = new(8, 174, 30);
    /// <summary>In a two-player game the opponent sits across the board.</summary>
    public bool SecondPlayerOnDiagonal { get; set; } = true;

    public ScreenObject? firstPrizeObject { get; set; }
    public ScreenObject? SecondPrizeObject { get; set; }
    public Text? firstPrizeText { get; set; }
    public Text? secondPrizeText { get; set; }

    public ScreenObject? GameFinishWindow { get; set; }
    public ScreenObject? PlayerInfoWindow { get; set; }
    public ScreenObject? ChatWindow { get; set; }
    /// <summary>Asks before a player who has not finished leaves the table.</summary>
    public ScreenObject? LeaveConfirmWindow { get; set; }
    public Text? ChatButton { get; set; }
    public ScreenObject? invitiationDialog { get; set; }
    public ScreenObject? addedFriendWindow { get; set; }
    public ScreenObject? TIPButtonObject { get; set; }
    public ScreenObject? TIPObject { get; set; }
    public SoundClip? WinSound { get; set; }
    public SoundClip? oppoTurnSource { get; set; }
    /// <summary>Played by the local player's dice when the local player may roll.</summary>
    public SoundClip? myTurnSource { get; set; }
    /// <summary>The emoji table shown in bubbles, ordered by pack.</summary>
    public Picture[] emojiSprites { get; set; } = [];
    /// <summary>The voice and video chat of the table, told when the player leaves.</summary>
    public Voice.VoiceVideoController? voiceVideoController { get; set; }

    // Run-time state.
    public List<string> PlayersIDs { get; } = [];
    public List<Picture?> avatars { get; } = [];
    public List<string> names { get; } = [];
    public List<PlayerObject> playerObjects { get; } = [];
    public int myIndex { get; private set; }
    public string myId { get; private set; } = "";
    public int currentPlayerIndex { get; private set; }
    public int ActivePlayersInRoom { get; private set; }
    public int requiredToStart { get; private set; }
    public bool AllPlayersReady { get; private set; }
    public ScreenObject[] ActivePlayers { get; private set; } = [];
    public int firstPlacePrize { get; private set; }
    public int secondPlacePrize { get; private set; }
    public bool iFinished { get; private set; }
    public bool FinishWindowActive { get; private set; }
    public List<PlayerObject> playersFinished { get; } = [];
    public string CurrentPlayerID { get; private set; } = "";

    private static GameManager State => GameManager.Instance;
    /// <summary>The room this table plays in, taken when the table is created.</summary>
    private IRoomService? Room { get; set; }

    public int GetCurrentPlayerIndex() => currentPlayerIndex;

    protected override void Awake()
    {
        Room = Device.Services.TryGet<IRoomService>();
        if (Room is { } room)
        {
            room.EventReceived += OnRoomEvent;
            room.PlayerLeft += OnRoomPlayerLeft;
            room.PlayerReconnecting += OnRoomPlayerReconnecting;
            room.PlayerReturned += OnRoomPlayerReturned;
            room.ConnectionInterrupted += OnConnectionInterrupted;
            room.ConnectionRestored += OnConnectionRestored;
        }
    }

    protected override void OnDestroy()
    {
        if (Room is { } room)
        {
            room.EventReceived -= OnRoomEvent;
            room.PlayerLeft -= OnRoomPlayerLeft;
            room.PlayerReconnecting -= OnRoomPlayerReconnecting;
            room.PlayerReturned -= OnRoomPlayerReturned;
            room.ConnectionInterrupted -= OnConnectionInterrupted;
            room.ConnectionRestored -= OnConnectionRestored;
        }
    }

    /// <summary>The avatar panel of a seated player.</summary>
    private static PlayerAvatarController? Panel(PlayerObject player) =>
        player.AvatarObject?.GetComponent<PlayerAvatarController>();

    /// <summary>Still taking turns: neither finished nor gone.</summary>
    private static bool IsActive(PlayerObject player) => Panel(player)?.Active ?? true;

    private static bool IsFinished(PlayerObject player) => Panel(player)?.finished ?? false;

    private void Send(RoomEventCode code, RoomEventContent content) => Room?.RaiseEvent((byte)code, content);

    private void OnRoomEvent(byte code, RoomEventContent content, int senderActor)
    {
        if (code is < (byte)RoomEventCode.NextPlayerTurn or > (byte)RoomEventCode.FinishedGame
            or (byte)RoomEventCode.StartWithBots or (byte)RoomEventCode.StartGame) return;
        var sender = Room?.Players.FirstOrDefault(p => p.ActorNumber == senderActor);
        if (sender is null)
        {
            Ignore(code, $"sender {senderActor} is not in the room");
            return;
        }
        string error;
        switch ((RoomEventCode)code)
        {
            case RoomEventCode.NextPlayerTurn:
                var senderIndex = GetPlayerPosition(sender.NickName);
                if (senderIndex < 0)
                {
                    error = $"{sender.NickName} is not seated at this table";
                    break;
                }
                if (!TableEventContent.TryReadTurnEnd(content.Integer, senderIndex, out error)) break;
                AfterEarlierMoves(() => ReceiveNextPlayerTurn(senderIndex));
                return;
            case RoomEventCode.SendChatMessage:
                if (!TableEventContent.TryReadChat(content.Text, sender.NickName, ChatPhrases.All, out var phrase, out error)) break;
                ShowChatBubble(sender.NickName, phrase, -1);
                return;
            case RoomEventCode.SendChatEmojiMessage:
                if (!TableEventContent.TryReadEmoji(content.Text, sender.NickName, emojiSprites.Length, out var emoji, out error)) break;
                ShowChatBubble(sender.NickName, null, emoji);
                return;
            case RoomEventCode.AddFriend:
                if (!TableEventContent.TryReadAddFriend(content.Text, sender.NickName, out var name, out var target, out error)) break;
                ReceiveFriendRequest(sender.NickName, name, target);
                return;
            case RoomEventCode.FinishedGame:
                if (!TableEventContent.TryReadFinished(content.Text, sender.NickName, out error)) break;
                if (GetPlayerPosition(sender.NickName) < 0)
                {
                    error = $"{sender.NickName} is not seated at this table";
                    break;
                }
                var finisher = sender.NickName;
                AfterEarlierMoves(() => ReceiveFinishReport(finisher));
                return;
            default:
                return;
        }
        Ignore(code, error);
    }

    /// <summary>Turn ends and finishes wait for the sender's earlier moves to land on this board.</summary>
    private static void AfterEarlierMoves(Action tableEvent)
    {
        if (State.miniGame is LudoGameController board) board.AfterEarlierMoves(tableEvent);
        else tableEvent();
    }

    private void Ignore(byte code, string reason) =>
        Debug.Log($"Table ignored room event {code}: {reason}");
}
