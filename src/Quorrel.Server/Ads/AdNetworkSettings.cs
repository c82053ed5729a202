namespace Quorrel.Server.Ads;

/// <summary>
/// How one stand-in ad network behaves: the share of requests it fills, the share that fail with a server
/// error, how long it takes to answer, and how its ads run. Bound from "Quorrel:Ads:Networks:{name}".
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Name shown on the network's creatives.</summary>
    public string DisplayName { get; set; } = "";
    /// <summary>Share of requests (0 to 1) answered with an ad; the others get no fill.</summary>
    public double FillRate { get; set; } = 1;
    /// <summary>Share of requests (0 to 1) that fail with 503 before any fill is decided.</summary>
    public double FailureRate { get; set; }
    /// <summary>Time the network takes to answer a request; a client that waits less times out.</summary>
    public TimeSpan Delay { get; set; } = TimeSpan.FromMilliseconds(200);
    /// <summary>Time before an interstitial offers its close control.</summary>
    public double CloseDelaySeconds { get; set; } = 3;
    /// <summary>Length of a rewarded video.</summary>
    public double VideoSeconds { get; set; } = 15;

    /// <summary>The networks of a server without configuration: two that sometimes fail or leave a request unfilled, and the video network.</summary>
    public static Dictionary<string, AdNetworkSettings> Defaults() => new(StringComparer.OrdinalIgnoreCase)
    {
        ["alpha"] = new() { DisplayName = "Alpha Ads", FillRate = 0.8, FailureRate = 0.05, Delay = TimeSpan.FromMilliseconds(300) },
        ["beta"] = new() { DisplayName = "Beta Media", FillRate = 0.9, FailureRate = 0.05, Delay = TimeSpan.FromMilliseconds(600) },
        ["video"] = new() { DisplayName = "Video Rewards", FillRate = 1, Delay = TimeSpan.FromMilliseconds(300) },
    };

    /// <summary>The defaults, each network changed or added by its configuration section.</summary>
    public static IReadOnlyDictionary<string, AdNetworkSettings> Load(IConfiguration configuration)
    {
        var networks = Defaults();
        foreach (var section in configuration.GetSection("Quorrel:Ads:Networks").GetChildren())
        {
            var network = networks.GetValueOrDefault(section.Key) ?? new AdNetworkSettings { DisplayName = section.Key };
            section.Bind(network);
            networks[section.Key] = network;
        }
        foreach (var (name, network) in networks) network.Check(name);
        return networks;
    }

    private void Check(string name)
    {
        if (!AdsApi.IsToken(name))
            throw new InvalidOperationException($"Ad network name \"{name}\" may only hold letters, digits, '-' and '_'.");
        if (FillRate is < 0 or > 1 || FailureRate is < 0 or > 1)
            throw new InvalidOperationException($"Ad network {name}: FillRate and FailureRate lie between 0 and 1.");
        if (Delay < TimeSpan.Zero || Delay > TimeSpan.FromMinutes(1))
            throw new InvalidOperationException($"Ad network {name}: Delay lies between 0 and 1 minute.");
        if (CloseDelaySeconds is < 0 or > 30 || VideoSeconds is < 1 or > 120)
            throw new InvalidOperationException($"Ad network {name}: CloseDelaySeconds lies between 0 and 30, VideoSeconds between 1 and 120.");
    }
}
