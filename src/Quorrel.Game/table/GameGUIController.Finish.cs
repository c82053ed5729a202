using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Ads;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

public sealed partial class GameGUIController
{
    public const string MenuSceneName = "MenuScene";

    public const string ScreenshotFileName = "QuorrelResult.png";
    /// <summary>The store's web address that shared results point to.</summary>
    public const string StoreBaseAddress = "https://store.quorrel.example";

    /// <summary>Longer than any bot's turn: the roll, the thinking delay and the walk.</summary>
    private const float FinishReportWaitSeconds = 6f;

    private bool boardFrozen;
    private bool sharePending;
    private readonly List<string> pendingFinishReports = [];

    /// <summary>The current player has brought home the last pawn it needs.</summary>
    public void FinishedGame()
    {
        if (State.currentPlayer is not { } current) return;
        SetFinishGame(current.id, current.id == myId);
    }

    /// <summary>Records that player <paramref name="id"/> finished; the local player's own prize is paid here.</summary>
    public void SetFinishGame(string id, bool me)
    {
        if (me && iFinished) return;
        var p = GetPlayerPosition(id);
        if (p < 0)
        {
            Debug.Log($"Finish of {id} ignored: not seated at this table.");
            return;
        }
        var player = playerObjects[p];
        if (IsFinished(player))
        {
            Debug.Log($"Finish of {id} ignored: already placed.");
            return;
        }
        ActivePlayersInRoom--;
        playersFinished.Add(player);
        var place = playersFinished.Count;
        MarkFinished(player, place);
        if (!me)
        {
            // A bot finishes in its own turn, which every device then passes; another player's report leaves it running.
            if (State.currentPlayer is { isBot: true } bot && bot.id == id) SendFinishTurn();
            // A person finishes in their own turn, and their device passes it right after reporting the finish; the
            // turn-end event would then name a finished player and be dropped, so the turn moves on here instead.
            else if (p == currentPlayerIndex && ActivePlayersInRoom >= 2 && AllPlayersReady)
            {
                setCurrentPlayerIndex(p);
                SetTurn();
            }
        }
        else
        {
            if (Room is { } room) room.BackgroundTimeout = StaticStrings.roomDisconnectTimeoutLong;
            iFinished = true;
            // A frozen board ends on every device by itself; announcing the place could reorder a lagging peer's list.
            if (ActivePlayersInRoom >= 0 && !boardFrozen)
            {
                Send(RoomEventCode.FinishedGame, RoomEventContent.Of(myId));
                SendFinishTurn();
            }
            PayPrize(place);
        }
        Panel(player)?.setPositionSprite(place);
        CheckPlayersIfShouldFinishGame();
        if (player.isBot) FlushFinishReports();
    }

    private void MarkFinished(PlayerObject player, int place)
    {
        if (Panel(player) is { } panel)
        {
            if (panel.Name is not null) panel.Name.Value = "";
            panel.finished = true;
            panel.Active = false;
            if (place == 1) panel.Crown?.SetActive(true);
        }
        player.dice?.SetActive(false);
    }

    /// <summary>The first and second places are paid into the local record; a private table counts no win.</summary>
    private void PayPrize(int place)
    {
        // A table without a bet (pass and play) books nothing.
        if (place > 2 || State.payoutCoins <= 0) return;
        var record = State.myPlayerData;
        var prize = place == 1 ? firstPlacePrize : secondPlacePrize;
        var changes = new Dictionary<string, string>
        {
            [MyPlayerData.CoinsKey] = Decimal(record.GetCoins() + prize),
            [MyPlayerData.TotalEarningsKey] = Decimal(record.GetTotalEarnings() + prize),
        };
        if (place == 1)
        {
            Device.Audio.Play(WinSound);
            if (State.type == MyGameType.TwoPlayer) changes[MyPlayerData.TwoPlayerWinsKey] = Decimal(record.GetTwoPlayerWins() + 1);
            if (State.type == MyGameType.FourPlayer) changes[MyPlayerData.FourPlayerWinsKey] = Decimal(record.GetFourPlayerWins() + 1);
        }
        record.UpdateUserData(changes);
    }

    /// <summary>
    /// A person's finish report. Outside that person's own turn it is the place the person took because the game
    /// ended on their device, and during a bot's turn that end may be the bot's finish, which this device plays a
    /// moment later; the report then waits for the bot's turn to be over, so every device lists the places alike.
    /// </summary>
    private void ReceiveFinishReport(string id)
    {
        var current = State.currentPlayer;
        if (current is { isBot: true } && current.id != id && !FinishWindowActive)
        {
            pendingFinishReports.Add(id);
            Invoke(nameof(FlushFinishReports), FinishReportWaitSeconds, FlushFinishReports);
            return;
        }
        SetFinishGame(id, me: false);
    }

    private void FlushFinishReports()
    {
        if (pendingFinishReports.Count == 0) return;
        CancelInvoke(nameof(FlushFinishReports));
        var reports = pendingFinishReports.ToArray();
        pendingFinishReports.Clear();
        foreach (var id in reports) SetFinishGame(id, me: false);
    }

    /// <summary>Index of the first seated player with the id, or -1.</summary>
    public int GetPlayerPosition(string id) => playerObjects.FindIndex(p => p.id == id);

    public void CheckPlayersIfShouldFinishGame()
    {
        if (FinishWindowActive) return;
        switch (ActivePlayersInRoom)
        {
            case <= 0:
                StopAndFinishGame();
                break;
            case 1 when !iFinished:
                StopAndFinishGame();
                break;
            case 1:
                if (!CheckIfOtherPlayerIsBot()) break;
                AddBotToListOfWinners();
                StopAndFinishGame();
                break;
            default:
                if (iFinished) TIPButtonObject?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Marks the first bot still playing as finished; false when no bot still plays. The other people of a
    /// pass-and-play table count as bots here: nobody else's device will finish them.
    /// </summary>
    public bool CheckIfOtherPlayerIsBot()
    {
        var bot = playerObjects.FirstOrDefault(p => PlayedHere(p) && IsActive(p));
        if (bot is null || Panel(bot) is not { } panel) return false;
        panel.finished = true;
        return true;
    }

    public void AddBotToListOfWinners()
    {
        foreach (var bot in playerObjects.Where(p => PlayedHere(p) && IsActive(p))) playersFinished.Add(bot);
    }

    public void StopAndFinishGame()
    {
        StopTimers();
        SetFinishGame(myId, me: true);
        ShowGameFinishWindow();
    }

    public void ShowGameFinishWindow()
    {
        if (FinishWindowActive) return;
        AdsManager.showAd(AdLocation.GameFinishWindow);
        FinishWindowActive = true;
        // The end of the game closes what the player had open over the table.
        CloseChatWindow();
        PlayerInfoWindow?.SetActive(false);
        LeaveConfirmWindow?.SetActive(false);
        var others = playerObjects.Where(p => IsActive(p) && !IsFinished(p)).ToList();
        GameFinishWindow?.GetComponent<GameFinishWindowController>()
            ?.showWindow(playersFinished, others, firstPlacePrize, secondPlacePrize, myId);
    }

    /// <summary>
    /// Ends a game in which no player still playing could move any pawn with any roll: they take the remaining
    /// places by progress, the local player's place being paid as usual, and the end window opens.
    /// </summary>
    private bool EndIfBoardFrozen()
    {
        if (boardFrozen || FinishWindowActive || State.miniGame is not LudoGameController board) return false;
        var rules = board.Core;
        var stillPlaying = StillPlaying();
        if (!FrozenBoard.IsFrozen(rules, stillPlaying)) return false;
        Debug.Log("No player still playing can move any more; the game ends by progress.");
        boardFrozen = true;
        StopTimers();
        foreach (var p in FrozenBoard.RankStillPlaying(rules, stillPlaying))
        {
            var player = playerObjects[p];
            if (player.id == myId)
            {
                SetFinishGame(myId, me: true);
                continue;
            }
            // Placing the local player may already have placed the last bot, as the end check does.
            if (playersFinished.Contains(player)) continue;
            ActivePlayersInRoom--;
            playersFinished.Add(player);
            MarkFinished(player, playersFinished.Count);
            Panel(player)?.setPositionSprite(playersFinished.Count);
        }
        ShowGameFinishWindow();
        return true;
    }

    /// <summary>Player index <paramref name="i"/> left the room or was gone before the start.</summary>
    public void setPlayerDisconnected(int i)
    {
        requiredToStart--;
        if (FinishWindowActive) return;
        var player = playerObjects[i];
        var hadFinished = IsFinished(player);
        if (!hadFinished) ActivePlayersInRoom--;
        Panel(player)?.PlayerLeftRoom();
        if (i == currentPlayerIndex && ActivePlayersInRoom >= 2)
        {
            setCurrentPlayerIndex(i);
            if (AllPlayersReady) SetTurn();
        }
        player.dice?.SetActive(false);
        if (!hadFinished)
            foreach (var pawn in player.pawns)
                pawn?.GetComponent<LudoPawnController>()?.GoToInitPosition(callEnd: false, removePawn: true);
        FlushFinishReports();
    }

    // A dropped connection whose seat the room holds: the seat is marked, not emptied; its owner plays on when back.
    private void OnRoomPlayerReconnecting(RoomPlayer away) => SetReconnecting(away, true);

    private void OnRoomPlayerReturned(RoomPlayer back) => SetReconnecting(back, false);

    // The own connection is away: the own seat wears the same mark, so the player knows why nothing arrives.
    private void OnConnectionInterrupted()
    {
        if (Room?.LocalPlayer is { } me) SetReconnecting(me, true);
    }

    private void OnConnectionRestored()
    {
        if (Room?.LocalPlayer is { } me) SetReconnecting(me, false);
    }

    private void SetReconnecting(RoomPlayer player, bool away)
    {
        var p = GetPlayerPosition(player.NickName);
        if (p >= 0) Panel(playerObjects[p])?.SetReconnecting(away);
    }

    public void OnRoomPlayerLeft(RoomPlayer leaving)
    {
        SetReconnecting(leaving, false);
        var p = GetPlayerPosition(leaving.NickName);
        if (p >= 0) setPlayerDisconnected(p);
        CheckPlayersIfShouldFinishGame();
    }

    /// <summary>The leave button and the back key: a player still in the game is asked first, since the bet is lost.</summary>
    public void AskToLeave()
    {
        if (iFinished || FinishWindowActive || LeaveConfirmWindow is null) LeaveGame(finishWindow: false);
        else OpenWindow(LeaveConfirmWindow);
    }

    /// <summary>Leaves the table; a player who has finished first sees the end window unless leaving from it.</summary>
    public void LeaveGame(bool finishWindow)
    {
        if (iFinished && !finishWindow)
        {
            ShowGameFinishWindow();
            return;
        }
        if (voiceVideoController is { IsDestroyed: false } voice) voice.onLeaveButtonClicked();
        Device.Preferences.SetInt(PreferenceKeys.GamesPlayed, Device.Preferences.GetInt(PreferenceKeys.GamesPlayed, 1) + 1);
        if (Room is { } room)
        {
            room.BackgroundTimeout = StaticStrings.roomDisconnectTimeoutLong;
            room.LeaveRoom();
        }
        State.roomOwner = false;
        State.resetAllData();
        if (Device.Scenes.IsRegistered(MenuSceneName)) Device.Scenes.LoadScene(MenuSceneName);
        else Device.Services.TryGet<IDeviceServices>()?.Quit();
    }

    /// <summary>Shares a picture of the end window with the result text and the store address.</summary>
    public void ShareScreenShot()
    {
        if (Device.Services.TryGet<IDeviceServices>() is not { } services)
        {
            Debug.Log("Sharing is not available on this device.");
            return;
        }
        var text = StaticStrings.ShareScreenShotText + " " + StoreAddress(services.AppIdentifier);
        services.CaptureScreenshot(ScreenshotFileName, path => services.Share(text, path));
    }

    /// <summary>Whether the end window offers sharing on the social network: only to players logged in with it.</summary>
    public bool CanShareOnSocialNetwork =>
        Device.Preferences.GetString(PreferenceKeys.LoggedType) == PreferenceKeys.LoggedTypeSocial;

    /// <summary>Shares the store page on the social network; a share that went through earns its reward.</summary>
    public void SocialShare()
    {
        if (sharePending || !CanShareOnSocialNetwork || Device.Services.TryGet<ISocialNetwork>() is not { } social) return;
        // One share at a time, so a second tap cannot earn the reward twice.
        sharePending = true;
        var link = StoreAddress(Device.Services.TryGet<IDeviceServices>()?.AppIdentifier ?? "");
        social.ShareLink(link, StaticStrings.socialShareLinkTitle, "", null, result =>
        {
            sharePending = false;
            ShareCallback(result);
        });
    }

    /// <summary>A share that was neither cancelled nor refused pays <see cref="StaticStrings.rewardCoinsForShareViaSocial"/>.</summary>
    public void ShareCallback(SocialShareResult result)
    {
        // The network reports the post it made; that is the sign of a share that went through, not a reason to withhold the reward.
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            Debug.Log("The share was not made: " + (result.Cancelled ? "cancelled" : result.Error));
            return;
        }
        State.myPlayerData.addCoinsRequest(StaticStrings.rewardCoinsForShareViaSocial);
    }

    /// <summary>The app's page in the store.</summary>
    public static string StoreAddress(string appIdentifier) =>
        StoreBaseAddress + "/store/apps/details?id=" + Uri.EscapeDataString(appIdentifier);

    public void TIPButton()
    {
        if (TIPObject is not null) TIPObject.SetActive(!TIPObject.ActiveSelf);
    }
}
