namespace Quorrel.Game.Menu;

/// <summary>
/// The object names of the menu's buttons that open a screen over the menu (friends, leaderboard, wheel, shop,
/// settings, rewarded video, profile editor), for the scene that builds them and for what drives the menu.
/// </summary>
public static class MenuFeatureButtons
{
    public const string Friends = "FriendsButton";
    public const string Leaderboard = "LeaderboardButton";
    public const string FortuneWheel = "TheMillButton";
    public const string Shop = "ShopButton";
    public const string Settings = "SettingsButton";
    public const string VideoAd = "VideoAdButton";
    public const string EditProfile = "AvatarFrame";

    /// <summary>Every one of them, each found under its name in the menu's <see cref="InitMenuScript.featureButtons"/>.</summary>
    public static readonly IReadOnlyList<string> All = [Friends, Leaderboard, FortuneWheel, Shop, Settings, VideoAd, EditProfile];
}
