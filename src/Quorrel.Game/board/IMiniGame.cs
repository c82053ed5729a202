namespace Quorrel.Game.Board;

/// <summary>How the table drives the board of the current game scene.</summary>
public interface IMiniGame
{
    /// <summary>The local player's turn begins.</summary>
    void setMyTurn();

    /// <summary>Another person's turn begins; the board waits for their events.</summary>
    void setOpponentTurn();

    /// <summary>Checks whether the current roll allows a move and continues or ends the turn.</summary>
    void CheckShot();

    /// <summary>A bot's turn; <paramref name="first"/> is true for the first roll of the turn.</summary>
    void BotTurn(bool first);
}
