namespace Quorrel.Game.Board;

/// <summary>
/// A board on which no player still playing could move any pawn with any roll (home locks and blockades can leave
/// it so) would never end. It ends there, and the players still playing are placed by their progress.
/// </summary>
public static class FrozenBoard
{
    /// <summary>True when no player still playing has a pawn that some roll from 1 to 6 could move.</summary>
    public static bool IsFrozen(LudoBoard board, ReadOnlySpan<bool> stillPlaying)
    {
        for (int player = 0; player < stillPlaying.Length; player++)
        {
            if (!stillPlaying[player]) continue;
            foreach (var pawn in board.Player(player).pawns)
                if (pawn.CanMoveWithSomeRoll()) return false;
        }
        return true;
    }

    /// <summary>
    /// The players still playing in the order of their remaining places: more pawns home first, then the larger
    /// sum of (path position + 1) over their pawns (0 in base), then the lower player index.
    /// </summary>
    public static List<int> RankStillPlaying(LudoBoard board, ReadOnlySpan<bool> stillPlaying)
    {
        var ranked = new List<int>(stillPlaying.Length);
        for (int player = 0; player < stillPlaying.Length; player++)
            if (stillPlaying[player]) ranked.Add(player);
        ranked.Sort((a, b) =>
        {
            int byHome = board.Player(b).PawnsHome().CompareTo(board.Player(a).PawnsHome());
            if (byHome != 0) return byHome;
            int byProgress = Progress(board.Player(b)).CompareTo(Progress(board.Player(a)));
            return byProgress != 0 ? byProgress : a.CompareTo(b);
        });
        return ranked;
    }

    private static int Progress(BoardPlayer player)
    {
        int sum = 0;
        foreach (var pawn in player.pawns) sum += pawn.currentPosition + 1;
        return sum;
    }
}
