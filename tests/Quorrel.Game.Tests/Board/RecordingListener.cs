/*
 * Records captures, home arrivals and unlocks in call order, one entry per call, so tests can
 * check counts as well as identities; square and joint changes are ignored.
 */
using Quorrel.Game.Board;

namespace Quorrel.Game.Tests.Board;

/// <summary>Remembers what the rules told the presentation.</summary>
internal sealed class RecordingListener : IBoardListener
{
    public List<BoardPawn> SentToBase { get; } = [];
    public List<BoardPawn> ReachedHome { get; } = [];
    public List<BoardPlayer> Unlocked { get; } = [];

    public void SquareChanged(BoardSquare square) { }
    public void PawnSentToBase(BoardPawn pawn) => SentToBase.Add(pawn);
    public void JointChanged(BoardPawn pawn) { }
    public void PawnReachedHome(BoardPawn pawn) => ReachedHome.Add(pawn);
    public void HomeUnlocked(BoardPlayer player) => Unlocked.Add(player);
}
