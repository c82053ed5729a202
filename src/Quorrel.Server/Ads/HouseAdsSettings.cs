using System.Text.RegularExpressions;

namespace Quorrel.Server.Ads;

/// <summary>One of the maker's other apps that the house ads advertise.</summary>
public sealed class HouseApp
{
    /// <summary>The app's store identifier; it also names its picture.</summary>
    public string StoreAppId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Tagline { get; set; } = "";
    /// <summary>Main colour of its generated picture, as six hexadecimal digits.</summary>
    public string Colour { get; set; } = "7A57E6";
}

/// <summary>
/// What the house-ads server advertises, bound from "Quorrel:HouseAds": the apps (taken in turn, never the
/// calling app itself), the attempt numbers on which a house ad replaces a network ad, and optionally a folder
/// of the apps' own pictures (Landscape/ID.png, Portrait/ID.png) used instead of generated ones.
/// </summary>
public sealed partial class HouseAdsSettings
{
    public List<HouseApp> Apps { get; set; } = [];
    /// <summary>Attempt numbers joined by "-", such as 1-3-6.</summary>
    public string Attempts { get; set; } = "1-3-6";
    public string? PictureFolder { get; set; }

    /// <summary>The maker's apps of a server without configuration.</summary>
    public static List<HouseApp> DefaultApps() =>
    [
        new() { StoreAppId = "org.quorrel.words", Name = "Quorrel Words", Tagline = "A word puzzle for every day", Colour = "2E9E6A" },
        new() { StoreAppId = "org.quorrel.solitaire", Name = "Quorrel Solitaire", Tagline = "Cards, calm and a cup of tea", Colour = "D9534F" },
    ];

    public static HouseAdsSettings Load(IConfiguration configuration)
    {
        var settings = configuration.GetSection("Quorrel:HouseAds").Get<HouseAdsSettings>() ?? new HouseAdsSettings();
        if (settings.Apps.Count == 0) settings.Apps = DefaultApps();
        foreach (var app in settings.Apps)
            if (!AdsApi.IsToken(app.StoreAppId) || !ColourPattern().IsMatch(app.Colour))
                throw new InvalidOperationException($"House app \"{app.StoreAppId}\": a store identifier of letters, digits, '.', '_' or '-', and a colour of six hexadecimal digits.");
        if (!AttemptsPattern().IsMatch(settings.Attempts))
            throw new InvalidOperationException($"House-ad attempts \"{settings.Attempts}\" must be whole numbers joined by '-', such as 1-3-6.");
        return settings;
    }

    [GeneratedRegex("^[0-9A-Fa-f]{6}$")]
    private static partial Regex ColourPattern();

    [GeneratedRegex("^[0-9]{1,6}(-[0-9]{1,6}){0,49}$")]
    private static partial Regex AttemptsPattern();
}
