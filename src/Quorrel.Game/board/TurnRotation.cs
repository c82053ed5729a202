namespace Quorrel.Game.Board;

/// <summary>Whose turn follows when a turn ends.</summary>
public static class TurnRotation
{
    /// <summary>
    /// The first player after <paramref name="current"/>, in player-index order and wrapping, who is still playing
    /// (neither finished nor gone); <paramref name="current"/> itself comes last. -1 when nobody is still playing.
    /// </summary>
    public static int NextActivePlayer(int current, ReadOnlySpan<bool> stillPlaying)
    {
        int count = stillPlaying.Length;
        for (int step = 1; step <= count; step++)
        {
            int candidate = (current + step) % count;
            if (stillPlaying[candidate]) return candidate;
        }
        return -1;
    }
}
