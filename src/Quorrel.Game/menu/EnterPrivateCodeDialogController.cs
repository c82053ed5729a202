using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// Joining a friend's private table by its eight-digit code: the code is looked up in the lobby's room list,
/// the table's bet and rule set are taken from the room, and the room is joined when the player has the coins;
/// then the matchmaking screen shows. It opens empty every time, and says when no open table has the code or the
/// join is refused. The same controller serves the dialog and the configuration screen's private-table part.
/// </summary>
public sealed class EnterPrivateCodeDialogController : Component
{
    public const int CodeLength = 8;

    public ScreenObject? inputField { get; set; }
    public ScreenObject? joinButton { get; set; }
    /// <summary>The hint shown while the text is not a whole code.</summary>
    public ScreenObject? confirmationText { get; set; }
    /// <summary>The message that no room has the code (or why it could not be joined); its text says which.</summary>
    public ScreenObject? failedDialog { get; set; }

    /// <summary>The screen that closes once the room is joined; the dialog itself when not set.</summary>
    public ScreenObject? closeOnJoin { get; set; }

    public TextField? field { get; private set; }
    public Button? join { get; private set; }
    /// <summary>The code of the room whose join was asked for and not yet answered.</summary>
    public string? JoiningRoom { get; private set; }

    private IRoomService? rooms;

    protected override void Awake()
    {
        rooms = Device.Services.TryGet<IRoomService>();
        if (rooms is null) return;
        rooms.JoinedRoom += OnJoinedRoom;
        rooms.JoinRoomFailed += OnJoinRoomFailed;
    }

    protected override void OnDestroy()
    {
        if (rooms is null) return;
        rooms.JoinedRoom -= OnJoinedRoom;
        rooms.JoinRoomFailed -= OnJoinRoomFailed;
    }

    protected override void OnEnable()
    {
        if (field is not null) field.Value = "";
        confirmationText?.SetActive(false);
        failedDialog?.SetActive(false);
        if (join is not null) join.Interactable = false;
        JoiningRoom = null;
    }

    protected override void Start()
    {
        field = inputField?.GetComponent<TextField>();
        join = joinButton?.GetComponent<Button>();
        if (join is not null) join.Interactable = false;
        if (field is not null) field.ValueChanged += _ => onValueChanged();
    }

    /// <summary>A code is exactly eight digits; only then is the join button enabled.</summary>
    public static bool IsCode(string text) => text.Length == CodeLength && text.All(char.IsAsciiDigit);

    public void onValueChanged()
    {
        confirmationText?.SetActive(!IsCode(field?.Value ?? ""));
        failedDialog?.SetActive(false);
        UpdateJoinButton();
    }

    // Disabled while a join is on its way, so a second press does not ask twice.
    private void UpdateJoinButton()
    {
        if (join is not null) join.Interactable = IsCode(field?.Value ?? "") && JoiningRoom is null;
    }

    /// <summary>Looks the code up in the lobby's room list and joins that room when the player has the coins for its bet.</summary>
    public void JoinByRoomID()
    {
        var code = field?.Value ?? "";
        var game = GameManager.Instance;
        game.JoinedByID = true;
        game.payoutCoins = 0;
        if (rooms is not { IsConnectedToMaster: true })
        {
            Fail("You are not connected to the game server. Try again in a moment.");
            return;
        }
        var matched = false;
        foreach (var room in rooms.RoomList)
        {
            if (room.Name != code) continue;
            matched = true;
            Device.Preferences.SetString(PreferenceKeys.SonariChannelID, code);
            if (!MatchProperties.TryReadInt(room.Properties, MatchProperties.PayoutCoins, out var payout))
            {
                // Not a private table of this game: no bet a player could have the coins for.
                game.payoutCoins = int.MaxValue;
                continue;
            }
            game.payoutCoins = payout;
            if (MatchProperties.TryReadInt(room.Properties, MatchProperties.RoomMode, out var rules) && Enum.IsDefined((MyGameMode)rules))
                game.mode = (MyGameMode)rules;
            if (game.myPlayerData.GetCoins() < payout || JoiningRoom is not null) continue;
            game.type = MyGameType.Private;
            JoiningRoom = code;
            rooms.JoinRoom(code);
        }
        if (!matched) Fail($"No open private table has the code {code}. Check the code with your friend.");
        else if (JoiningRoom is null) NotEnoughCoinsForTable();
        UpdateJoinButton();
    }

    private void NotEnoughCoinsForTable()
    {
        var game = GameManager.Instance;
        if (game.payoutCoins == int.MaxValue) Fail("This code does not belong to a private table.");
        else if (!NotEnoughCoins.TryShowMenuDialog()) Fail(NotEnoughCoins.Message(game.payoutCoins, game.myPlayerData.GetCoins()));
    }

    // In the room: the waiting screen takes over from the dialog (and from the screen that holds it).
    private void OnJoinedRoom()
    {
        if (JoiningRoom is null || rooms?.RoomName != JoiningRoom) return;
        JoiningRoom = null;
        PrivateTableEntry.ShowMatchmaking();
        if (closeOnJoin is not null) closeOnJoin.SetActive(false);
        else if (Owner.GetComponent<WindowTransitionController>() is { } transition) transition.HideScreen();
        else Owner.SetActive(false);
    }

    private void OnJoinRoomFailed(string reason)
    {
        if (JoiningRoom is null) return;
        JoiningRoom = null;
        Fail($"The table could not be joined: it is full or has started. ({reason})");
        UpdateJoinButton();
    }

    private void Fail(string message)
    {
        if (failedDialog is null) return;
        if (failedDialog.GetComponentInChildren<Text>() is { } text) text.Value = message;
        failedDialog.SetActive(true);
    }
}
