namespace Quorrel.Game.Board;

/// <summary>Whose turn follows when a turn ends.</summary>
public static class TurnRotation
{
    /// <summary>
    /// The first player after <paramref name="current"/>, in player-index order and wrapping, who is still playing
    /// (neither finished nor gone); <paramref name="current"/> itself comes last. -1 when nobody is still playing.
    /// <paramref name="current"/> is a player index of the table.
    /// </summary>
    public static int NextActivePlayer(int current, ReadOnlySpan<bool> stillPlaying)
    {
        int count = stillPlaying.Length;
        if ((uint)current >= (uint)count) throw new ArgumentOutOfRangeException(nameof(current));
        int candidate = current;
        for (int step = 1; step <= count; step++)
        {
            // Wrapping by comparison rather than a division at every turn.
            candidate = candidate + 1 == count ? 0 : candidate + 1;
            if (stillPlaying[candidate]) return candidate;
        }
        return -1;
    }
}
