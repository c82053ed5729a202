namespace Quorrel.Game.Board;

/// <summary>One square of the board: the pawns standing on it in arrival order and whether it is safe.</summary>
public sealed class BoardSquare
{
    private readonly List<BoardPawn> arrivals = new(4 * BoardGeometry.SeatCount);

    public BoardSquare(int index, bool isProtectedPlace)
    {
        Index = index;
        this.isProtectedPlace = isProtectedPlace;
    }

    /// <summary>Index on the board (see <see cref="BoardGeometry"/>).</summary>
    public int Index { get; }

    /// <summary>No pawn is captured here and no joint forms here.</summary>
    public bool isProtectedPlace { get; }

    /// <summary>The pawns standing here, earliest arrival first.</summary>
    public IReadOnlyList<BoardPawn> pawns => arrivals;

    public int Count => arrivals.Count;

    public BoardPawn this[int arrival] => arrivals[arrival];

    public void AddPawn(BoardPawn pawn) => arrivals.Add(pawn);

    /// <summary>Removes the first occurrence; nothing happens if the pawn is absent.</summary>
    public void RemovePawn(BoardPawn pawn) => arrivals.Remove(pawn);

    internal void RemoveAt(int position) => arrivals.RemoveAt(position);

    internal void Clear() => arrivals.Clear();

    /// <summary>Two pawns with the first in a joint: the square holds a joint that blocks landing.</summary>
    public bool HoldsJoint => arrivals.Count == 2 && arrivals[0].pawnInJoint != null;

    /// <summary>More than one pawn with the first in a joint: nothing may pass or land.</summary>
    public bool IsBlockade => arrivals.Count > 1 && arrivals[0].pawnInJoint != null;
}
