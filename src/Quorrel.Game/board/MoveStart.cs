namespace Quorrel.Game.Board;

/// <summary>
/// A move that has just started: the pawns to animate (a joint's partner first, both in the same frame)
/// from <see cref="From"/> to their common destination. Each pawn's arrival goes back to
/// <see cref="LudoBoard.MoveFinished"/> once its animation ends.
/// </summary>
public readonly record struct MoveStart(BoardPawn Pawn, BoardPawn? Partner, int From)
{
    public bool FromBase => From < 0;

    public int To => Pawn.currentPosition;
}
