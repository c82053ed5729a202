using Quorrel.Engine;

namespace Quorrel.Game.Board;

/// <summary>What the board needs from the table around it: the turn timers, the end of a turn, finishing, whose turn it is.</summary>
public interface IBoardTable
{
    /// <summary>Pauses the current player's timer ring while the dice rolls or a pawn moves.</summary>
    void PauseTimers();

    /// <summary>Refills the current player's ring and lets it run: the game waits for the same player again.</summary>
    void restartTimer();

    /// <summary>Ends the current turn and gives the next one.</summary>
    void SendFinishTurn();

    /// <summary>The current player has brought home the last pawn it needed.</summary>
    void FinishedGame();

    /// <summary>Player index of the player whose turn it is.</summary>
    int GetCurrentPlayerIndex();

    /// <summary>Sound the local player's dice plays when the local player may roll.</summary>
    SoundClip? myTurnSource { get; }
}
