using System.Collections;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

// Inside a room: the opponents' names and pictures, the master client's bot timer, bots filling the empty seats,
// and the start that loads the game scene on every device together.
public sealed partial class BackendManager
{
    /// <summary>Name of an opponent whose record has none.</summary>
    public const string UnnamedOpponent = "Guest857643";
    /// <summary>Reason shown when the creator of a private room left it.</summary>
    public const string RoomClosedReason = "Room closed";
    private const float BotsAfterCloseSeconds = 3f;
    private const float StartCountdownSeconds = 3f;
    private const float BotArrivalJitter = 0.9f;

    private readonly HashSet<int> botsOnTheirWay = [];

    private void AttachRoomLifecycle(IRoomService rooms)
    {
        rooms.JoinedRoom += OnJoinedRoom;
        rooms.PlayerEntered += OnPlayerEntered;
        rooms.PlayerLeft += OnPlayerLeft;
        rooms.MasterClientSwitched += OnMasterClientSwitched;
        rooms.LeftRoom += OnLeftRoom;
        rooms.EventReceived += OnRoomEvent;
    }

    private void DetachRoomLifecycle(IRoomService rooms)
    {
        rooms.JoinedRoom -= OnJoinedRoom;
        rooms.PlayerEntered -= OnPlayerEntered;
        rooms.PlayerLeft -= OnPlayerLeft;
        rooms.MasterClientSwitched -= OnMasterClientSwitched;
        rooms.LeftRoom -= OnLeftRoom;
        rooms.EventReceived -= OnRoomEvent;
    }

    private bool IsMasterClient => Rooms?.IsMasterClient == true;
    private int PlayersInRoom => Rooms?.Players.Count ?? 0;

    private void OnJoinedRoom()
    {
        var rooms = Rooms!;
        if (searchCancelled)
        {
            // The search was cancelled while its request was on the way.
            searchCancelled = false;
            rooms.LeaveRoom();
            return;
        }
        EndSearch();
        var state = GameManager.Instance;
        state.resetAllData();
        var properties = rooms.RoomProperties;
        if (MatchProperties.TryReadInt(properties, MatchProperties.RoomMode, out var mode) && Enum.IsDefined((MyGameMode)mode))
            state.mode = (MyGameMode)mode;
        if (properties.TryGetValue(MatchProperties.BotMoves, out var botMoves)) extractBotMoves(botMoves as string ?? "");
        state.firstPlayerInGame = MatchProperties.TryReadInt(properties, MatchProperties.FirstPlayer, out var first) ? first : 0;
        state.currentPlayersCount = 1;
        var screen = ControlAvatars.Current;
        screen?.setCancelButton();

        if (PlayersInRoom == 1)
        {
            state.roomOwner = true;
            WaitForNewPlayer();
        }
        else if (PlayersInRoom >= state.requiredPlayers)
        {
            CloseRoom();
        }
        if (roomOwner) return;

        screen?.setBackButton(false);
        foreach (var player in rooms.Players)
        {
            if (player.IsLocal) continue;
            var slot = GetFirstFreeSlot();
            state.opponentsIDs[slot] = player.NickName;
            ReadOpponentRecord(slot, player.NickName);
        }
    }

    private void OnPlayerEntered(RoomPlayer player)
    {
        CancelInvoke(nameof(StartGameWithBots));
        var state = GameManager.Instance;
        if (PlayersInRoom >= state.requiredPlayers) CloseRoom();
        ControlAvatars.Current?.SetPrivateStartUsable(true);
        var slot = GetFirstFreeSlot();
        state.opponentsIDs[slot] = player.NickName;
        ReadOpponentRecord(slot, player.NickName);
    }

    /// <summary>The lowest opponent slot without an id; 0 when every slot is taken.</summary>
    public int GetFirstFreeSlot()
    {
        var ids = GameManager.Instance.opponentsIDs;
        for (var slot = 0; slot < ids.Count; slot++)
            if (string.IsNullOrEmpty(ids[slot])) return slot;
        return 0;
    }

    private void ReadOpponentRecord(int slot, string id) =>
        Backend.GetUserData(id, data => OnOpponentRecord(data, slot, id), error =>
        {
            // A record that cannot be read must not hold the table up: the player plays under a generic name.
            Debug.Log($"Reading the record of {id} failed: {error.Code} {error.Message}; shown without a name.");
            getOpponentData(new Dictionary<string, string>(), slot, false, 0, id);
        });

    private void OnOpponentRecord(IReadOnlyDictionary<string, string> data, int slot, string id)
    {
        if (!data.TryGetValue(MyPlayerData.LoggedTypeKey, out var loggedType))
        {
            Debug.Log($"The record of {id} says nothing of its login; the player is not shown.");
            return;
        }
        if (loggedType != PreferenceKeys.LoggedTypeSocial && !data.ContainsKey(MyPlayerData.PlayerName))
        {
            Debug.Log($"The record of {id} has no name; the player is not shown.");
            return;
        }
        var index = data.TryGetValue(MyPlayerData.AvatarIndexKey, out var stored) ? stored : "0";
        var social = index == MyPlayerData.SocialAvatarIndex;
        var avatarIndex = social ? 0 : int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        getOpponentData(data, slot, social, avatarIndex, id);
    }

    /// <summary>Shows an opponent whose record has arrived: name, and the avatar or the social network's picture.</summary>
    public void getOpponentData(IReadOnlyDictionary<string, string> data, int slot, bool socialPicture, int avatarIndex, string id)
    {
        var state = GameManager.Instance;
        // The player may have left while the record was on its way, and someone else may hold the slot now.
        var stillThere = state.opponentsIDs[slot] == id;
        if (stillThere) state.opponentsNames[slot] = data.TryGetValue(MyPlayerData.PlayerName, out var name) ? name : UnnamedOpponent;
        if (socialPicture && data.TryGetValue(MyPlayerData.PlayerAvatarUrlKey, out var url) && url.Length > 0)
        {
            StartCoroutine(loadImageOpponent(url, slot, id));
            return;
        }
        if (stillThere) state.opponentsAvatars[slot] = AvatarByIndex(avatarIndex);
        ControlAvatars.Current?.PlayerJoined(slot, id);
    }

    /// <summary>Downloads an opponent's social-network picture; a failed download shows the first avatar instead.</summary>
    public IEnumerator loadImageOpponent(string url, int slot, string id)
    {
        Picture? picture = null;
        var done = false;
        if (Device.Services.TryGet<IDeviceServices>() is { } services)
            services.DownloadPicture(url, downloaded =>
            {
                picture = downloaded;
                done = true;
            });
        else done = true;
        yield return Wait.Until(() => done);
        var state = GameManager.Instance;
        if (state.opponentsIDs[slot] == id) state.opponentsAvatars[slot] = picture ?? AvatarByIndex(0);
        ControlAvatars.Current?.PlayerJoined(slot, id);
    }

    /// <summary>The master client of a public room (re)starts the wait after which bots take the empty seats.</summary>
    public void WaitForNewPlayer()
    {
        var state = GameManager.Instance;
        if (!IsMasterClient || state.type == MyGameType.Private || state.gameSceneStarted) return;
        CancelInvoke(nameof(StartGameWithBots));
        Invoke(nameof(StartGameWithBots), StaticStrings.WaitTimeUntilStartWithBots, StartGameWithBots);
    }

    public void StartGameWithBots()
    {
        if (!IsMasterClient) return;
        if (PlayersInRoom < GameManager.Instance.requiredPlayers) LoadBots();
    }

    /// <summary>Closes the room; the master client adds its bots 3 s later (and tells the others), the others at once.</summary>
    public void LoadBots()
    {
        CloseRoom();
        if (IsMasterClient) Invoke(nameof(AddBots), BotsAfterCloseSeconds, AddBots);
        else AddBots();
    }

    public void AddBots()
    {
        var state = GameManager.Instance;
        if (PlayersInRoom >= state.requiredPlayers) return;
        if (IsMasterClient) Rooms?.RaiseEvent((byte)RoomEventCode.StartWithBots, RoomEventContent.None);
        for (var slot = 0; slot <= state.requiredPlayers - 2; slot++)
            if (string.IsNullOrEmpty(state.opponentsIDs[slot]) && botsOnTheirWay.Add(slot)) StartCoroutine(AddBot(slot));
    }

    /// <summary>A bot takes the slot after slot + r seconds (r up to 0.9), so bots arrive one after another.</summary>
    public IEnumerator AddBot(int slot)
    {
        yield return Wait.Seconds(slot + Device.Random.Range(0f, BotArrivalJitter));
        botsOnTheirWay.Remove(slot);
        var state = GameManager.Instance;
        if (!string.IsNullOrEmpty(state.opponentsIDs[slot])) yield break;
        var id = PlayerObject.BotIdMarker + slot.ToString(CultureInfo.InvariantCulture);
        state.opponentsAvatars[slot] = BotAvatar(Device.Random, AvatarTable, [state.avatarMy, .. state.opponentsAvatars]);
        state.opponentsIDs[slot] = id;
        state.opponentsNames[slot] = BotName(Device.Random);
        ControlAvatars.Current?.PlayerJoined(slot, id);
    }

    /// <summary>"Guest" and a number from 100000 to 999998.</summary>
    public static string BotName(IRandomSource random) =>
        "Guest" + random.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A bot's picture: any avatar but the last that nobody at the table wears yet, so the players can tell the
    /// bots apart; only when every one is worn may a bot share one.
    /// </summary>
    public static Picture? BotAvatar(IRandomSource random, IReadOnlyList<Picture> avatars, IEnumerable<Picture?> worn)
    {
        var allowed = avatars.Take(Math.Max(1, avatars.Count - 1)).ToList();
        if (allowed.Count == 0) return null;
        var taken = worn.OfType<Picture>().ToHashSet();
        var free = allowed.Where(a => !taken.Contains(a)).ToList();
        var pool = free.Count > 0 ? free : allowed;
        return pool[random.Range(0, pool.Count)];
    }

    /// <summary>The master client's start: the room closes and the game scene loads 3 s later.</summary>
    public void StartGame()
    {
        CloseRoom();
        CancelInvoke(nameof(StartGameWithBots));
        Invoke(nameof(startGameScene), StartCountdownSeconds, startGameScene);
    }

    /// <summary>The private start button: the same countdown with the players present.</summary>
    public void StartPrivateGame() => StartGame();

    public void startGameScene()
    {
        var state = GameManager.Instance;
        var isPrivate = state.type == MyGameType.Private;
        if (state.currentPlayersCount >= state.requiredPlayers || isPrivate)
        {
            LoadGameScene();
            Rooms?.RaiseEvent((byte)(isPrivate ? RoomEventCode.BeginPrivateGame : RoomEventCode.StartGame), RoomEventContent.None);
        }
        else if (IsMasterClient)
        {
            // Someone left during the countdown: back to waiting.
            WaitForNewPlayer();
        }
    }

    /// <summary>Loads the game scene once, however many times the start is asked for (own start and the start event).</summary>
    public void LoadGameScene()
    {
        var state = GameManager.Instance;
        state.GameScene = GameScene.Name;
        if (state.gameSceneStarted) return;
        state.gameSceneStarted = true;
        Device.Scenes.LoadScene(state.GameScene);
    }

    private void OnPlayerLeft(RoomPlayer player)
    {
        var state = GameManager.Instance;
        state.opponentDisconnected = true;
        if (ControlAvatars.Current is not { } screen) return;
        screen.SetPrivateStartUsable(PlayersInRoom > 1);
        var slot = state.opponentsIDs.IndexOf(player.NickName);
        if (slot >= 0) screen.PlayerDisconnected(slot);
    }

    private void OnMasterClientSwitched(RoomPlayer master)
    {
        var screen = ControlAvatars.Current;
        if (screen is not null && GameManager.Instance.type == MyGameType.Private)
        {
            // A private room does not survive its creator.
            Rooms?.LeaveRoom();
            screen.ShowJoinFailed(RoomClosedReason);
            return;
        }
        if (master.IsLocal) WaitForNewPlayer();
    }

    private void OnLeftRoom()
    {
        // Nothing of the room left behind may still start a table.
        CancelInvoke(nameof(StartGameWithBots));
        CancelInvoke(nameof(AddBots));
        CancelInvoke(nameof(startGameScene));
        botsOnTheirWay.Clear();
        roomOwner = false;
        var state = GameManager.Instance;
        state.roomOwner = false;
        state.resetAllData();
    }

    private void OnRoomEvent(byte code, RoomEventContent content, int sender)
    {
        switch ((RoomEventCode)code)
        {
            case RoomEventCode.BeginPrivateGame or RoomEventCode.StartGame:
                LoadGameScene();
                break;
            case RoomEventCode.StartWithBots when Rooms?.LocalPlayer?.ActorNumber != sender:
                LoadBots();
                break;
            case RoomEventCode.ReadyToPlay:
                GameManager.Instance.readyPlayersCount++;
                break;
        }
    }

    private void CloseRoom()
    {
        if (Rooms is not { InRoom: true } rooms) return;
        rooms.SetRoomOpen(false);
        rooms.SetRoomVisible(false);
    }

    private Picture? AvatarByIndex(int index)
    {
        var avatars = AvatarTable;
        return avatars.Count == 0 ? null : avatars[index >= 0 && index < avatars.Count ? index : 0];
    }

    /// <summary>The avatar table, taken from the scene's container when it was not there yet at start.</summary>
    private IReadOnlyList<Picture> AvatarTable =>
        avatarSprites.Count > 0 ? avatarSprites : avatarSprites = Device.FindComponent<IAvatarTable>()?.avatars ?? [];
}
