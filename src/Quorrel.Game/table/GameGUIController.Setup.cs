/*
 * Prepares the table once, from Start, and then waits for the players before opening the first
 * turn. Start charges the bet, builds playerObjects in an order shared by the devices, and maps
 * each player index to a seat as seen from the local player. The later steps bind screen objects,
 * prizes and mode rules to those players, and absent people are taken out before the wait begins.
 * The order of calls matters, since most steps read fields such as myId, myIndex and SeatsByPlayer
 * that an earlier one has set.
 */
using System.Collections;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

public sealed partial class GameGUIController
{
    private const float ReadyPollSeconds = 0.1f;

    /// <summary>Seat of each player, by player index; filled by the set-up.</summary>
    public int[] SeatsByPlayer { get; private set; } = [];

    /// <summary>
    /// The first turn is not opened here: WaitForPlayers does that once enough players are ready.
    /// </summary>
    protected override void Start()
    {
        var state = State;
        // A private table starts with two ready players, whatever requiredPlayers says.
        requiredToStart = state.type == MyGameType.Private ? 2 : state.requiredPlayers;
        Send(RoomEventCode.ReadyToPlay, RoomEventContent.Of(0));
        ApplyColourScheme(Device.Random.Range(0, 4));
        ChargeBet(state);
        currentPlayerIndex = 0;
        myId = LocalId();
        CreatePlayers(state);

        // Must be set before CountReadyPlayers, which lowers it through setPlayerDisconnected for
        // each person who is gone.
        ActivePlayersInRoom = playerObjects.Count;
        // Looked up only now because CreatePlayers sorts the list, so the local player may stand
        // at any index.
        myIndex = Math.Max(0, playerObjects.FindIndex(p => p.id == myId));
        SeatsByPlayer = TableSeating.SeatsByPlayer(playerObjects.Count, myIndex, SecondPlayerOnDiagonal);
        TableSeating.WriteVoicePreferences(Device.Preferences, [.. playerObjects.Select(p => p.id)], myIndex, SeatsByPlayer);
        HideEmptySeats();
        state.myPlayerIndex = myIndex;
        SeatPlayers();

        // Chosen before absent people are removed: if the first player is one of them,
        // setPlayerDisconnected moves currentPlayerIndex on to someone still playing.
        currentPlayerIndex = FirstPlayer(state.firstPlayerInGame);
        state.currentPlayer = playerObjects[currentPlayerIndex];
        state.playerObjects = playerObjects;
        ShowPrizes(TablePrizes.For(playerObjects.Count, state.payoutCoins));
        ApplyModeRules(state);
        CountReadyPlayers(state);
        // Absent people may have left too few players for a game, which then ends here.
        CheckPlayersIfShouldFinishGame();
        StartCoroutine(WaitForPlayers());
    }

    /// <summary>The local account id: the backend's, else the room's nickname for this device.</summary>
    private string LocalId() =>
        Device.Services.TryGet<IGameBackend>()?.AccountId ?? Room?.LocalPlayer?.NickName ?? "";

    /// <summary>Each device draws its own scheme: the board is turned so that seat colours match its corners.</summary>
    private void ApplyColourScheme(int scheme)
    {
        Color32[] atRotationZero = [colorYellow, colorGreen, colorRed, colorBlue];
        for (var seat = 0; seat < Seats; seat++)
        {
            // Adding Seats keeps the index from going negative. With four seats and scheme 1, seat
            // 0 gets (0 - 1 + 4) % 4 = 3, blue, and seat 1 gets 0, yellow.
            var colour = atRotationZero[(seat - scheme + Seats) % Seats];
            if (seat < diceBackgrounds.Length) diceBackgrounds[seat].Color = colour;
            TintGroup(playersPawnsColors, seat, colour);
            TintGroup(playersPawnsMultiple, seat, colour);
        }
        // Turning the board clockwise by a quarter brings the colour of seat 3 to seat 0.
        if (ludoBoard is not null) ludoBoard.Rotation = 90f * scheme;
    }

    private static void TintGroup(ObjectGroup[] groups, int seat, Color32 colour)
    {
        if (seat >= groups.Length) return;
        foreach (var obj in groups[seat].objectsArray)
            if (obj.GetComponent<Image>() is { } image) image.Color = colour;
    }

    private static void ChargeBet(GameManager state)
    {
        // A table without a bet neither takes coins nor counts as a played game.
        if (state.payoutCoins <= 0) return;
        var record = state.myPlayerData;
        record.UpdateUserData(new Dictionary<string, string>
        {
            [MyPlayerData.CoinsKey] = Decimal(record.GetCoins() - state.payoutCoins),
            [MyPlayerData.GamesPlayedKey] = Decimal(record.GetPlayedGamesCount() + 1),
        });
    }

    /// <summary>
    /// The invariant culture keeps the stored number text independent of the device's language
    /// settings.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The local player and the room's opponents, each slot keeping its id, name and picture together.</summary>
    private void CreatePlayers(GameManager state)
    {
        PlayersIDs.Clear();
        names.Clear();
        avatars.Clear();
        playerObjects.Clear();
        // The local player goes in first, then the opponents by slot; this order lasts only until
        // the sort below.
        PlayersIDs.Add(myId);
        names.Add(state.nameMy ?? "");
        avatars.Add(state.avatarMy);
        for (var slot = 0; slot < GameManager.OpponentSlots; slot++)
        {
            var id = slot < state.opponentsIDs.Count ? state.opponentsIDs[slot] : "";
            // An empty slot adds to none of the three lists, so index k means the same player in
            // all of them. A missing name becomes empty text and a missing picture null.
            if (string.IsNullOrEmpty(id)) continue;
            PlayersIDs.Add(id);
            names.Add(slot < state.opponentsNames.Count ? state.opponentsNames[slot] : "");
            avatars.Add(slot < state.opponentsAvatars.Count ? state.opponentsAvatars[slot] : null);
        }
        for (var k = 0; k < PlayersIDs.Count; k++) playerObjects.Add(new PlayerObject(names[k], PlayersIDs[k], avatars[k]));
        // Sorting by id gives devices with the same ids the same player indexes, which turn events
        // rely on because they send an index. Only playerObjects is sorted: PlayersIDs, names and
        // avatars keep the earlier order, so their indexes must not be mixed with player indexes.
        TableSeating.SortById(playerObjects, p => p.id);
    }

    private void HideEmptySeats()
    {
        var used = TableSeating.SlotSeats(playerObjects.Count, myIndex, SecondPlayerOnDiagonal);
        for (var seat = 0; seat < Math.Min(Seats, Players.Length); seat++)
        {
            if (used.Contains(seat)) continue;
            Players[seat].SetActive(false);
            if (seat < PlayersPawns.Length)
                foreach (var pawn in PlayersPawns[seat].objectsArray) pawn.SetActive(false);
            if (seat < PlayersDices.Length) PlayersDices[seat].SetActive(false);
        }
        // Kept in slot order rather than seat order, because SeatPlayers indexes this array by
        // slot.
        ActivePlayers = [.. used.Where(s => s < Players.Length).Select(s => Players[s])];
    }

    private void SeatPlayers()
    {
        for (var p = 0; p < playerObjects.Count; p++)
        {
            var player = playerObjects[p];
            var seat = SeatsByPlayer[p];
            // Slots count on from the local player, who has slot 0. With four players and myIndex
            // 2, player 3 gets slot 1, player 0 gets (0 - 2 + 4) % 4 = 2, and player 1 gets 3.
            var slot = (p - myIndex + playerObjects.Count) % playerObjects.Count;
            player.timer = At(PlayersTimers, seat);
            player.ChatBubble = At(PlayersChatBubbles, seat);
            player.ChatBubbleText = At(PlayersChatBubblesText, seat);
            player.ChatbubbleImage = At(PlayersChatBubblesImage, seat);
            player.dice = At(PlayersDices, seat);
            player.homeLockObjects = At(HomeLockObjects, seat);
            if (seat < PlayersPawns.Length) player.pawns = PlayersPawns[seat].objectsArray;
            // Pawns carry the player index, not the seat, since the two differ with the local
            // player's position.
            foreach (var pawn in player.pawns) pawn?.GetComponent<LudoPawnController>()?.setPlayerIndex(p);
            // Every person at this window rolls with their own dice and passes the turn when their time runs out.
            if (p != myIndex && IsLocalPerson(player))
            {
                if (player.dice?.GetComponent<GameDiceController>() is { } dice) dice.isMyDice = true;
                if (player.timer?.GetComponent<UpdatePlayerTimer>() is { } ring) ring.myTimer = true;
            }
            // Slot 0 is the local player, whose avatar gets no handler here. Old listeners are
            // cleared first so that one tap opens one card.
            if (slot > 0 && At(PlayersAvatarsButton, seat)?.GetComponent<Button>() is { } button)
            {
                button.RemoveAllListeners();
                var id = player.id;
                button.AddListener(() => ButtonClick(id));
            }
            if (slot >= ActivePlayers.Length) continue;
            player.AvatarObject = ActivePlayers[slot];
            if (Panel(player) is { } panel)
            {
                if (panel.Name is not null) panel.Name.Value = player.name;
                if (player.avatar is not null && panel.Avatar is not null) panel.Avatar.Picture = player.avatar;
            }
        }
    }

    /// <summary>
    /// A seat beyond the end of the array gives null, so a table laid out with fewer objects still
    /// seats its players.
    /// </summary>
    private static ScreenObject? At(ScreenObject[] objects, int seat) => seat < objects.Length ? objects[seat] : null;

    /// <summary>The room's first player; an index outside the table starts with player 0 on every device alike.</summary>
    private int FirstPlayer(int firstPlayerInGame)
    {
        if (firstPlayerInGame >= 0 && firstPlayerInGame < playerObjects.Count) return firstPlayerInGame;
        Debug.Log($"First player {firstPlayerInGame} is not seated; player 0 starts.");
        return 0;
    }

    private void ShowPrizes(TablePrizes prizes)
    {
        // Kept in fields because PayPrize and the end window read them when the game is over.
        firstPlacePrize = prizes.First;
        secondPlacePrize = prizes.Second;
        if (firstPrizeText is not null) firstPrizeText.Value = Decimal(prizes.First);
        if (secondPrizeText is not null) secondPrizeText.Value = Decimal(prizes.Second);
        // A table without a bet has no prizes to show.
        firstPrizeObject?.SetActive(prizes.First != 0);
        // Without a second prize, the first prize takes over its anchor and position, so no gap is
        // left.
        if (prizes.Second != 0 || SecondPrizeObject is null) return;
        SecondPrizeObject.SetActive(false);
        if (firstPrizeObject is null) return;
        firstPrizeObject.Anchor = SecondPrizeObject.Anchor;
        firstPrizeObject.LocalPosition = SecondPrizeObject.LocalPosition;
    }

    private void ApplyModeRules(GameManager state)
    {
        var locked = state.mode is MyGameMode.Master or MyGameMode.Quick;
        state.needToKillOpponentToEnterHome = locked;
        // All locks are hidden first and then shown for seated players only, which keeps those at
        // empty seats hidden.
        for (var seat = 0; seat < HomeLockObjects.Length; seat++) HomeLockObjects[seat].SetActive(false);
        if (!locked) return;
        foreach (var player in playerObjects) player.homeLockObjects?.SetActive(true);
    }

    /// <summary>Bots are ready at once; a person no longer in the room counts as ready and as gone.</summary>
    private void CountReadyPlayers(GameManager state)
    {
        // Without a room the member list is empty, so anyone other than the local player who is
        // not played at this device counts as gone.
        var members = Room?.Players ?? [];
        for (var p = 0; p < playerObjects.Count; p++)
        {
            var player = playerObjects[p];
            if (p == myIndex) continue;
            if (PlayedHere(player))
            {
                state.readyPlayersCount++;
                continue;
            }
            // A person still in the room is not counted here; the wait goes on until the ready
            // count is high enough.
            if (members.Any(m => m.NickName == player.id)) continue;
            state.readyPlayersCount++;
            setPlayerDisconnected(p);
        }
    }

    private IEnumerator WaitForPlayers()
    {
        while (true)
        {
            yield return Wait.Seconds(ReadyPollSeconds);
            // Both numbers are read afresh at each poll, since setPlayerDisconnected lowers
            // requiredToStart when someone leaves during the wait.
            if (State.readyPlayersCount < requiredToStart) continue;
            // Until this is set, a departure moves currentPlayerIndex but opens no turn, so
            // SetTurn below starts with whoever is current by then.
            AllPlayersReady = true;
            SetTurn();
            yield break;
        }
    }
}
