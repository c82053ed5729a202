using System.Text.RegularExpressions;

namespace Quorrel.Server.Ads;

/// <summary>The stand-in ad networks under /ads/v1 and the house-ads server under /house-ads/ServerKestiva/.</summary>
public static partial class AdsApi
{
    public static IEndpointRouteBuilder MapAdsApi(this IEndpointRouteBuilder routes)
    {
        var configuration = routes.ServiceProvider.GetRequiredService<IConfiguration>();
        var clock = routes.ServiceProvider.GetRequiredService<TimeProvider>();
        var logs = routes.ServiceProvider.GetRequiredService<ILoggerFactory>();
        new AdNetworkService(AdNetworkSettings.Load(configuration), clock, logs.CreateLogger<AdNetworkService>()).Map(routes);
        new HouseAdsService(HouseAdsSettings.Load(configuration), logs.CreateLogger<HouseAdsService>()).Map(routes);
        return routes;
    }

    /// <summary>A name, store identifier or ad unit: 1 to 100 letters, digits, '.', '_', '-', ':' or '/'.</summary>
    public static bool IsUnit(string? text) => text is not null && UnitPattern().IsMatch(text);

    /// <summary>A network name or store identifier: 1 to 100 letters, digits, '.', '_' or '-'.</summary>
    public static bool IsToken(string? text) => text is not null && TokenPattern().IsMatch(text);

    [GeneratedRegex(@"^[A-Za-z0-9._:/-]{1,100}$")]
    private static partial Regex UnitPattern();

    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex TokenPattern();
}
