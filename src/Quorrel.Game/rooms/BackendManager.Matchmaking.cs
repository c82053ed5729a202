using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

// Putting the player into a room: the lobby flags, random matchmaking with its public-room fallback, private rooms
// named by a fresh code, and joining a private room by its code.
public sealed partial class BackendManager
{
    private const float LobbyPollSeconds = 0.05f;
    // A clash of eight-digit codes is rare; a refusal that keeps coming back is something else and is shown.
    private const int PrivateRoomAttempts = 5;

    /// <summary>On the room service's master server.</summary>
    public bool isInMaster;
    /// <summary>In the room service's default lobby.</summary>
    public bool isInLobby;
    /// <summary>This device created the current room.</summary>
    public bool roomOwner;

    private IRoomService? attachedRooms;
    private int privateRoomAttemptsLeft;
    private bool creatingPublicRoom;
    // A search asked for and not yet in a room, failed or cancelled: a second tap starts no second search, and a
    // room that answers after a cancel is left at once.
    private bool searchPending;
    private bool searchCancelled;
    private Routine? searchStep;

    /// <summary>A search for a room is on its way.</summary>
    public bool IsSearching => searchPending;

    /// <summary>The room service this component listens to.</summary>
    public IRoomService? Rooms => attachedRooms;

    /// <summary>Random matchmaking for the game state's rule set, kind of table and bet.</summary>
    public void JoinRoomAndStartGame()
    {
        if (!BeginSearch()) return;
        var state = GameManager.Instance;
        var expected = new Dictionary<string, object> { [MatchProperties.Match] = MatchProperties.MatchValue(state.mode, state.type, state.payoutCoins) };
        searchStep = StartCoroutine(TryToJoinRandomRoom(expected));
    }

    /// <summary>Joins a room by its name, as an accepted invitation does; the room's own notifications take over.</summary>
    public void JoinRoomByName(string name)
    {
        if (!BeginSearch()) return;
        Rooms?.JoinRoom(name);
    }

    /// <summary>Stops a search that has not reached a room yet; a room that still answers it is left at once.</summary>
    public void CancelSearch()
    {
        searchCancelled = searchPending;
        searchPending = false;
        searchStep?.Stop();
        searchStep = null;
    }

    private bool BeginSearch()
    {
        if (searchPending || Rooms is { InRoom: true }) return false;
        searchPending = true;
        searchCancelled = false;
        return true;
    }

    private void EndSearch()
    {
        searchPending = false;
        searchStep = null;
    }

    /// <summary>Waits for the lobby, then asks for a random room whose "m" matches.</summary>
    public IEnumerator TryToJoinRandomRoom(IReadOnlyDictionary<string, object> expectedProperties)
    {
        while (!isInLobby || !isInMaster) yield return Wait.Seconds(LobbyPollSeconds);
        Rooms?.JoinRandomRoom(expectedProperties);
    }

    /// <summary>Waits for the lobby, then creates a public room that the service names.</summary>
    public IEnumerator TryToCreateGameAfterFailedToJoinRandom(RoomOptions options)
    {
        while (!isInLobby || !isInMaster) yield return Wait.Seconds(LobbyPollSeconds);
        creatingPublicRoom = true;
        Rooms?.CreateRoom(null, options);
    }

    /// <summary>Creates a private room named by a fresh eight-digit code.</summary>
    public void CreatePrivateRoom()
    {
        if (!BeginSearch()) return;
        privateRoomAttemptsLeft = PrivateRoomAttempts;
        CreatePrivateRoomWithNewCode();
    }

    private void CreatePrivateRoomWithNewCode()
    {
        var state = GameManager.Instance;
        state.JoinedByID = false;
        creatingPublicRoom = false;
        var code = MatchProperties.NewPrivateCode(Device.Random);
        Device.Preferences.SetString(PreferenceKeys.SonariChannelID, code);
        privateRoomAttemptsLeft--;
        Rooms?.CreateRoom(code, MatchProperties.PrivateRoom(state.payoutCoins, state.mode));
    }

    /// <summary>Starts listening to the device's room service, once it is there; a later call with the same service does nothing.</summary>
    private void AttachRoomService()
    {
        var rooms = Device.Services.TryGet<IRoomService>();
        if (rooms is null || ReferenceEquals(rooms, attachedRooms)) return;
        DetachRoomService();
        attachedRooms = rooms;
        rooms.ConnectedToMaster += OnConnectedToMaster;
        rooms.JoinedLobby += OnJoinedLobby;
        rooms.LeftLobby += OnLeftLobby;
        rooms.Disconnected += OnDisconnected;
        rooms.JoinRandomFailed += OnJoinRandomFailed;
        rooms.CreatedRoom += OnCreatedRoom;
        rooms.CreateRoomFailed += OnCreateRoomFailed;
        rooms.JoinRoomFailed += OnJoinRoomFailed;
        AttachRoomLifecycle(rooms);
    }

    private void DetachRoomService()
    {
        if (attachedRooms is not { } rooms) return;
        rooms.ConnectedToMaster -= OnConnectedToMaster;
        rooms.JoinedLobby -= OnJoinedLobby;
        rooms.LeftLobby -= OnLeftLobby;
        rooms.Disconnected -= OnDisconnected;
        rooms.JoinRandomFailed -= OnJoinRandomFailed;
        rooms.CreatedRoom -= OnCreatedRoom;
        rooms.CreateRoomFailed -= OnCreateRoomFailed;
        rooms.JoinRoomFailed -= OnJoinRoomFailed;
        DetachRoomLifecycle(rooms);
        attachedRooms = null;
    }

    private void OnConnectedToMaster()
    {
        isInMaster = true;
        Rooms?.JoinLobby();
    }

    private void OnJoinedLobby() => isInLobby = true;

    private void OnLeftLobby() => isInMaster = isInLobby = false;

    /// <summary>
    /// The room service dropped the device (at a table, only once taking the seat back has failed). Before the menu
    /// the login cannot go on; anywhere else the connection-lost dialog says the room connection is gone, over the
    /// join-failed window of a search. A connection the game closed itself is no loss.
    /// </summary>
    private void OnDisconnected(string reason)
    {
        Debug.Log("The room service disconnected: " + reason);
        isInMaster = isInLobby = false;
        EndSearch();
        if (reason == ConnectionReasons.ClosedByClient) return;
        if (Device.Scenes.ActiveScene == Scenes.GameScenes.LoginSplash && authToken is not null)
        {
            Fail("The room service could not be reached: " + reason);
            return;
        }
        if (ControlAvatars.Current is { IsSearching: true } screen)
            screen.ShowJoinFailed(ControlAvatars.ConnectionLostReason);
        ConnectionLostController.Show(RoomConnectionLost + reason);
    }

    /// <summary>The dialog's words when the room service's connection ends, followed by the cause.</summary>
    public const string RoomConnectionLost = "The connection to the room service (tables and matchmaking) was lost: ";

    private void OnJoinRandomFailed()
    {
        var state = GameManager.Instance;
        if (!searchPending || Rooms is { InRoom: true }) return;
        var options = MatchProperties.PublicRoom(MatchProperties.MatchValue(state.mode, state.type, state.payoutCoins),
            generateBotMoves(), Device.Random.Range(0, state.requiredPlayers), state.requiredPlayers);
        searchStep = StartCoroutine(TryToCreateGameAfterFailedToJoinRandom(options));
    }

    private void OnCreatedRoom()
    {
        roomOwner = true;
        var state = GameManager.Instance;
        state.roomOwner = true;
        state.currentPlayersCount = 1;
        ControlAvatars.Current?.updateRoomID(Rooms?.RoomName ?? "");
    }

    /// <summary>
    /// A taken private code is drawn again, a few times at most. A public room that cannot be made is not turned
    /// into a private one the player never asked for: the search ends with the join-failed window.
    /// </summary>
    private void OnCreateRoomFailed(string reason)
    {
        Debug.Log("Creating the room failed: " + reason);
        if (!creatingPublicRoom && privateRoomAttemptsLeft > 0)
        {
            CreatePrivateRoomWithNewCode();
            return;
        }
        creatingPublicRoom = false;
        EndSearch();
        ControlAvatars.Current?.ShowJoinFailed(reason);
    }

    /// <summary>A public table falls back to random matchmaking; a private one shows the join-failed window.</summary>
    private void OnJoinRoomFailed(string reason)
    {
        Debug.Log("Joining the room failed: " + reason);
        EndSearch();
        if (GameManager.Instance.type == MyGameType.Private) ControlAvatars.Current?.ShowJoinFailed(reason);
        else (GameManager.Instance.socialManager as Social.SocialManager)?.startRandomGame();
    }
}
