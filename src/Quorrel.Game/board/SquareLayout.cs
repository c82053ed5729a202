namespace Quorrel.Game.Board;

/// <summary>
/// How the pawns sharing a square are laid out: side by side, smaller the more there are, with the local
/// player's pawns drawn last (on top).
/// </summary>
public static class SquareLayout
{
    /// <summary>Width over which the pawns of one square are spread, in board units.</summary>
    public const float Spread = 20f;

    /// <summary>Sideways offset of the pawn at drawing position <paramref name="k"/> of <paramref name="count"/>.</summary>
    public static float Offset(int k, int count) => Spread / count * (k + 0.5f - count / 2f);

    /// <summary>Scale relative to the pawn's initial size for <paramref name="count"/> pawns on a square.</summary>
    public static float Scale(int count) => 1.05f - 0.05f * count;

    /// <summary>
    /// Fills <paramref name="order"/> with the square's pawns in drawing order: the other players' pawns in reverse
    /// order of arrival, then the local player's pawns in order of arrival.
    /// </summary>
    public static void DrawingOrder(ReadOnlySpan<BoardPawn> arrivals, int myPlayerIndex, Span<BoardPawn> order)
    {
        int k = 0;
        for (int arrival = arrivals.Length - 1; arrival >= 0; arrival--)
            if (arrivals[arrival].playerIndex != myPlayerIndex) order[k++] = arrivals[arrival];
        foreach (var pawn in arrivals)
            if (pawn.playerIndex == myPlayerIndex) order[k++] = pawn;
    }
}
