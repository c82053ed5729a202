namespace Quorrel.Game.Ads;

/// <summary>Where each ad request starts in the network chain.</summary>
public enum AdDisplayType
{
    /// <summary>After the network that showed the last ad, so the networks take turns.</summary>
    SEQUENCE = 0,
    /// <summary>Always with the first network of the chain.</summary>
    FALLBACK = 1,
}
