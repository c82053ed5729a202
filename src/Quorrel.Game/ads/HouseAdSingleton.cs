using Quorrel.Engine;

namespace Quorrel.Game.Ads;

/// <summary>The run-wide house-ad flag, one per device.</summary>
public sealed class HouseAdSingleton
{
    public static HouseAdSingleton Instance =>
        (Device.Current ?? throw new InvalidOperationException("HouseAdSingleton is only reachable while a device is running or entered."))
        .Services.GetOrAdd(() => new HouseAdSingleton());

    /// <summary>A house ad has been shown in this run.</summary>
    public bool houseAdDisplayed;
}
