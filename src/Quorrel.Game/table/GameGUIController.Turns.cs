using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

public sealed partial class GameGUIController
{
    /// <summary>Hands the turn to <see cref="currentPlayerIndex"/>, unless no one still playing could ever move again.</summary>
    public void SetTurn()
    {
        if (EndIfBoardFrozen()) return;
        foreach (var player in playerObjects) Dice(player)?.EnableDiceShadow();
        var current = playerObjects[currentPlayerIndex];
        Dice(current)?.DisableDiceShadow();
        State.currentPlayer = current;
        if (IsLocalPerson(current)) SetMyTurn();
        else if (current.isBot) BotTurn();
        else SetOpponentTurn();
    }

    public void SetMyTurn()
    {
        State.isMyTurn = true;
        State.miniGame?.setMyTurn();
        StartTimer();
    }

    public void BotTurn()
    {
        Device.Audio.Play(oppoTurnSource);
        State.isMyTurn = false;
        StartTimer();
        State.miniGame?.BotTurn(true);
    }

    public void SetOpponentTurn()
    {
        Device.Audio.Play(oppoTurnSource);
        State.isMyTurn = false;
        StartTimer();
    }

    /// <summary>Moves the turn to the next player after <paramref name="current"/> who still plays; with nobody left it stays.</summary>
    public void setCurrentPlayerIndex(int current)
    {
        var next = TurnRotation.NextActivePlayer(current, StillPlaying());
        if (next < 0) return;
        currentPlayerIndex = next;
        State.currentPlayer = playerObjects[next];
    }

    /// <summary>Still playing, by player index.</summary>
    private bool[] StillPlaying() => [.. playerObjects.Select(IsActive)];

    /// <summary>Ends the current turn of the local player or of a bot; other people end their own turns.</summary>
    public void SendFinishTurn()
    {
        if (FinishWindowActive || ActivePlayersInRoom < 2) return;
        var current = State.currentPlayer;
        if (current is null) return;
        if (current.isBot)
        {
            BotDelay();
            return;
        }
        if (!IsLocalPerson(current))
        {
            Debug.Log($"A turn end was asked during {current.id}'s turn; that player's device ends it.");
            return;
        }
        // The board closes the ending turn before the next one opens: at pass and play the next person may roll
        // with a dice that the closing would otherwise switch off again.
        State.miniGame?.setOpponentTurn();
        var ending = currentPlayerIndex;
        Send(RoomEventCode.NextPlayerTurn, RoomEventContent.Of(ending));
        setCurrentPlayerIndex(ending);
        SetTurn();
    }

    /// <summary>A person who plays at this device: the local player, or another person at a pass-and-play table.</summary>
    private bool IsLocalPerson(PlayerObject player) => player.id == myId || State.localPeopleIDs.Contains(player.id);

    /// <summary>Played by this device without events from anyone: a bot, or another person at a pass-and-play table.</summary>
    private static bool PlayedHere(PlayerObject player) => player.isBot || State.localPeopleIDs.Contains(player.id);

    public void BotDelay()
    {
        // The bot's turn is over: finish reports that waited for it count before the next turn is chosen.
        FlushFinishReports();
        if (FinishWindowActive) return;
        setCurrentPlayerIndex(currentPlayerIndex);
        SetTurn();
    }

    /// <summary>A turn end from another device: only the current, still-playing player's, and only once.</summary>
    private void ReceiveNextPlayerTurn(int playerIndex)
    {
        if (FinishWindowActive || playerIndex != currentPlayerIndex || !IsActive(playerObjects[playerIndex]))
        {
            Debug.Log($"Turn end of player {playerIndex} dropped: the turn is player {currentPlayerIndex}'s.");
            return;
        }
        setCurrentPlayerIndex(playerIndex);
        SetTurn();
    }

    /// <summary>Shows the current player's ring only; hiding and showing refills it.</summary>
    public void StartTimer()
    {
        StopTimers();
        State.currentPlayer?.timer?.SetActive(true);
    }

    public void StopTimers()
    {
        foreach (var ring in PlayersTimers) ring.SetActive(false);
    }

    public void PauseTimers() => CurrentRing()?.Pause();

    public void restartTimer() => CurrentRing()?.restartTimer();

    private static UpdatePlayerTimer? CurrentRing() =>
        State.currentPlayer?.timer?.GetComponent<UpdatePlayerTimer>();

    private static GameDiceController? Dice(PlayerObject player) => player.dice?.GetComponent<GameDiceController>();
}
