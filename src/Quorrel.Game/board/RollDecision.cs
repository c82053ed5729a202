namespace Quorrel.Game.Board;

/// <summary>What a shown roll leads to.</summary>
public enum RollDecisionKind
{
    /// <summary>A third six in a row: nothing moves and the turn ends 1.0 s later.</summary>
    ThirdSix,

    /// <summary>No pawn can move: pause the timers and end the turn 1.0 s later.</summary>
    NoMove,

    /// <summary>There is no real choice: move <see cref="RollDecision.Pawn"/> at once, for a person or a bot.</summary>
    MoveNow,

    /// <summary>A bot picked <see cref="RollDecision.Pawn"/>; it moves after its thinking delay.</summary>
    BotChoice,

    /// <summary>A person chooses by tapping one of the highlighted pawns.</summary>
    AwaitTap,
}

/// <param name="Pawn">The pawn to move for <see cref="RollDecisionKind.MoveNow"/> and <see cref="RollDecisionKind.BotChoice"/>.</param>
public readonly record struct RollDecision(RollDecisionKind Kind, BoardPawn? Pawn = null);
