namespace Quorrel.Game.Board;

/// <summary>
/// What the presentation hears from the rules: the moments at which pawns must be redrawn, animated or heard.
/// The rules never wait for it; a headless run passes <see cref="Silent"/>.
/// </summary>
public interface IBoardListener
{
    /// <summary>The pawns on the square changed: lay them out again.</summary>
    void SquareChanged(BoardSquare square);

    /// <summary>The pawn went back to its base (capture, removal, departure): jump there with the capture sound.</summary>
    void PawnSentToBase(BoardPawn pawn);

    /// <summary>The pawn joined or left a joint: switch between the single and the joint picture.</summary>
    void JointChanged(BoardPawn pawn);

    /// <summary>The pawn reached the home square.</summary>
    void PawnReachedHome(BoardPawn pawn);

    /// <summary>The player captured a pawn, so its home column is open.</summary>
    void HomeUnlocked(BoardPlayer player);

    public static readonly IBoardListener Silent = new SilentBoardListener();

    private sealed class SilentBoardListener : IBoardListener
    {
        public void SquareChanged(BoardSquare square) { }
        public void PawnSentToBase(BoardPawn pawn) { }
        public void JointChanged(BoardPawn pawn) { }
        public void PawnReachedHome(BoardPawn pawn) { }
        public void HomeUnlocked(BoardPlayer player) { }
    }
}
