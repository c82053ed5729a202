namespace Quorrel.Engine;

/// <summary>Uniform random numbers. Injected per device so tests can seed them.</summary>
public interface IRandomSource
{
    /// <summary>A whole number from minInclusive up to, not including, maxExclusive.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A number from min to max, both included.</summary>
    float Range(float min, float max);

    /// <summary>A number from 0 (included) to 1 (excluded).</summary>
    double NextDouble();
}
