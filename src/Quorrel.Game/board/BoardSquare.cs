namespace Quorrel.Game.Board;

/// <summary>One square of the board: the pawns standing on it in arrival order and whether it is safe.</summary>
public sealed class BoardSquare
{
    private const int CountBits = 8;

    private readonly BoardPawn[] arrivals = new BoardPawn[BoardPlayer.PawnCount * BoardGeometry.SeatCount];
    private int count;

    /// <summary>Pawns here per player index, eight bits each, so "whose pawns stand here" needs no scan.</summary>
    private int countsByPlayer;

    /// <summary>The players whose paths run through this square and this square's position on each path.</summary>
    private BoardPlayer[] onPathOf = [];
    private int[] positionOnPath = [];

    internal BoardSquare(int index, bool isProtectedPlace)
    {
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

    /// <summary>Pawns of one player (a player index of the table) standing here.</summary>
    public int CountOf(int playerIndex) => (countsByPlayer >> (CountBits * playerIndex)) & 0xFF;

    /// <summary>Some pawn of a player other than <paramref name="playerIndex"/> stands here.</summary>
    internal bool HoldsOtherThan(int playerIndex) => (countsByPlayer & ~(0xFF << (CountBits * playerIndex))) != 0;

    /// <summary>Makes this square's blockade flags part of <paramref name="player"/>'s path masks at <paramref name="position"/>.</summary>
    internal void AddToPathOf(BoardPlayer player, int position)
    {
        onPathOf = [.. onPathOf, player];
        positionOnPath = [.. positionOnPath, position];
    }

    public void AddPawn(BoardPawn pawn)
    {
        arrivals[count++] = pawn;
        countsByPlayer += 1 << (CountBits * pawn.playerIndex);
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
        countsByPlayer -= 1 << (CountBits * pawn.playerIndex);
        for (int later = arrival; later < count; later++) arrivals[later] = arrivals[later + 1];
        arrivals[count] = null!;
        if (pawn.Square == this) pawn.Square = null;
        Refresh();
    }

    internal void Clear()
    {
        Array.Clear(arrivals, 0, count);
        count = 0;
        countsByPlayer = 0;
        Refresh();
    }

    /// <summary>The blockade flags follow the first pawn's joint; called whenever the pawns or a joint here change.</summary>
    internal void Refresh()
    {
        bool firstInJoint = count > 1 && arrivals[0].pawnInJoint != null;
        bool holdsJoint = firstInJoint && count == 2;
        if (firstInJoint == IsBlockade && holdsJoint == HoldsJoint) return;
        IsBlockade = firstInJoint;
        HoldsJoint = holdsJoint;
        for (int k = 0; k < onPathOf.Length; k++) onPathOf[k].MarkSquare(positionOnPath[k], firstInJoint, holdsJoint);
    }
}
