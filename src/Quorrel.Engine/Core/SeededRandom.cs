/*
 * Serves all draws from one seeded sequence, so the order of calls decides each result.
 */
namespace Quorrel.Engine;

/// <summary>The standard generator with an explicit seed.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    /// <summary>
    /// An empty range such as (3, 3) returns 3 without advancing the sequence.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public double NextDouble() => random.NextDouble();
}
