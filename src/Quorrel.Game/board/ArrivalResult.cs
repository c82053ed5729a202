namespace Quorrel.Game.Board;

/// <summary>What the presentation does after handing an arrival to the rules.</summary>
public enum ArrivalResult
{
    /// <summary>Nothing: the pawn went back to base, or the joint's leader handles this arrival.</summary>
    Nothing,

    /// <summary>Only refill the turn timer: a replayed move, or the partner's arrival continues the turn.</summary>
    RestartTimer,

    /// <summary>The mover earned another roll: enable the current player's dice, then refill the timer.</summary>
    RollAgain,

    /// <summary>End the turn 1.0 s later.</summary>
    EndTurn,

    /// <summary>The mover has finished the game: tell the table.</summary>
    PlayerFinished,
}
