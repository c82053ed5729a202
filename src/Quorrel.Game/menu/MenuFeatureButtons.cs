namespace Quorrel.Game.Menu;

/// <summary>
/// The menu's buttons for screens that other parts of the game bring. A button is built into the menu under its
/// name but stays hidden, never a dead control, until its entry here names what it opens: showing and wiring one
/// is that one line.
/// </summary>
public static class MenuFeatureButtons
{
    public const string Friends = "FriendsButton";
    public const string Leaderboard = "LeaderboardButton";
    public const string FortuneWheel = "TheMillButton";
    public const string Shop = "ShopButton";
    public const string Settings = "SettingsButton";
    public const string VideoAd = "VideoAdButton";

    public static readonly IReadOnlyList<(string Name, Action<InitMenuScript>? Open)> All =
    [
        (Friends, null),
        (Leaderboard, null),
        (FortuneWheel, null),
        (Shop, null),
        (Settings, null),
        (VideoAd, null),
    ];

    public static bool IsAvailable(string name) => All.Any(b => b.Name == name && b.Open is not null);
}
