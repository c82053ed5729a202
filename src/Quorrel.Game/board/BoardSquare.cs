namespace Quorrel.Game.Board;

/// <summary>One square of the board: the pawns standing on it in arrival order and whether it is safe.</summary>
public sealed class BoardSquare
{
    private readonly BoardPawn[] arrivals = new BoardPawn[BoardPlayer.PawnCount * BoardGeometry.SeatCount];
    private readonly LudoBoard board;
    private int count;

    internal BoardSquare(LudoBoard board, int index, bool isProtectedPlace)
    {
        this.board = board;
        Index = index;
        this.isProtectedPlace = isProtectedPlace;
    }

    /// <summary>Index on the board (see <see cref="BoardGeometry"/>).</summary>
    public int Index { get; }

    /// <summary>No pawn is captured here and no joint forms here.</summary>
    public bool isProtectedPlace { get; }

    /// <summary>The pawns standing here, earliest arrival first.</summary>
    public ReadOnlySpan<BoardPawn> pawns => arrivals.AsSpan(0, count);

    public int Count => count;

    /// <summary>The pawn that arrived <paramref name="arrival"/>-th; unchecked, for the rules' own loops below <see cref="Count"/>.</summary>
    internal BoardPawn PawnAt(int arrival) => arrivals[arrival];

    /// <summary>Two pawns with the first in a joint: the square holds a joint, which no single pawn may land on.</summary>
    public bool HoldsJoint { get; private set; }

    /// <summary>More than one pawn with the first in a joint: nothing may pass or land.</summary>
    public bool IsBlockade { get; private set; }

    /// <summary>Pawns of one player standing here.</summary>
    public int CountOf(int playerIndex)
    {
        int pawnsOfPlayer = 0;
        for (int arrival = 0; arrival < count; arrival++)
            if (arrivals[arrival].playerIndex == playerIndex) pawnsOfPlayer++;
        return pawnsOfPlayer;
    }

    public void AddPawn(BoardPawn pawn)
    {
        arrivals[count++] = pawn;
        pawn.Square = this;
        Refresh();
    }

    /// <summary>Removes the first occurrence; nothing happens if the pawn is absent.</summary>
    public void RemovePawn(BoardPawn pawn)
    {
        for (int arrival = 0; arrival < count; arrival++)
        {
            if (arrivals[arrival] == pawn)
            {
                RemoveAt(arrival);
                return;
            }
        }
    }

    internal void RemoveAt(int arrival)
    {
        var pawn = arrivals[arrival];
        count--;
        for (int later = arrival; later < count; later++) arrivals[later] = arrivals[later + 1];
        arrivals[count] = null!;
        if (pawn.Square == this) pawn.Square = null;
        Refresh();
    }

    internal void Clear()
    {
        Array.Clear(arrivals, 0, count);
        count = 0;
        Refresh();
    }

    /// <summary>The blockade flags follow the first pawn's joint; called whenever the pawns or a joint here change.</summary>
    internal void Refresh()
    {
        bool firstInJoint = count > 1 && arrivals[0].pawnInJoint != null;
        if (firstInJoint != IsBlockade) board.BlockadeSquares += firstInJoint ? 1 : -1;
        IsBlockade = firstInJoint;
        HoldsJoint = firstInJoint && count == 2;
    }
}
