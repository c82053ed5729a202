using System.Collections.Immutable;

namespace Quorrel.Game.State;

/// <summary>
/// Fixed settings of the game: service identifiers, coin amounts, the bet ladder, quick-chat texts and prices,
/// shared texts, room time-outs and the names of the on/off settings. Nothing changes them while the game runs.
/// </summary>
public static class StaticStrings
{
    // Deployment data: read from ServiceIdentifiers.json, overridable by environment (see ServiceIdentifiers).
    public static string BackendTitleID => ServiceIdentifiers.Current.BackendTitleID;
    public static string RoomServiceAppID => ServiceIdentifiers.Current.RoomServiceAppID;
    public static string ChatServiceAppID => ServiceIdentifiers.Current.ChatServiceAppID;
    public static string adNetworkAndroidID => ServiceIdentifiers.Current.adNetworkAndroidID;

    public const string leaderboardName = "coinsLeaderboard";

    public const int initCoinsCountGuest = 5000;
    public const int initCoinsCountSocial = 20000;
    public const int CoinsForLinkToSocial = 15000;
    public const int rewardForVideoAd = 250;
    public const int rewardCoinsForFriendInvite = 250;
    public const int rewardCoinsForShareViaSocial = 50;
    public const int showLeaderboardsPlayersCount = 100;
    public const float WaitTimeUntilStartWithBots = 5.0f;
    public const float roomDisconnectTimeout = 0.2f;
    public const float roomDisconnectTimeoutLong = 300.0f;

    public const bool isFourPlayerModeEnabled = true;
    public const bool hideCoinsTabInShop = false;
    /// <summary>Environment variable that replaces the bonus code of the nickname dialog; set it empty to turn the code off.</summary>
    public const string AddCoinsCodeVariable = "QUORREL_ADD_COINS_CODE";
    /// <summary>The nickname that adds a million coins instead of renaming; a setting, so a deployment can change or end it.</summary>
    public static string addCoinsHackString => Environment.GetEnvironmentVariable(AddCoinsCodeVariable) ?? "Bonus:GrabGold";

    /// <summary>The bet ladder in coins; runs in parallel with <see cref="bidValuesStrings"/>.</summary>
    public static readonly ImmutableArray<int> bidValues = [500, 2000, 10000, 50000, 250000, 1000000, 2000000, 5000000];
    public static readonly ImmutableArray<string> bidValuesStrings = ["500", "2000", "10k", "50k", "250k", "1M", "2M", "5M"];

    public const string socialShareLinkTitle = "I'm playing Quorrel!. Available on Android and iOS.";
    public const string SharePrivateLinkMessage = "Join me in Quorrel. My PRIVATE ROOM CODE is:";
    public const string SharePrivateLinkMessage2 = "Download Quorrel from: ";
    public const string ShareScreenShotText = "I finished game in Quorrel. It's my score :-) Join me and download Quorrel:";
    public const string socialInviteMessage = "Come play this great game!";

    /// <summary>The free quick-chat phrases; the position is the index sent in chat events.</summary>
    public static readonly ImmutableArray<string> chatMessages =
    [
        "Please don't kill", "Play Fast", "I will eat you", "You are good", "Well played", "Today is your day",
        "Hehehe", "Unlucky", "Thanks", "Yeah", "Remove Blockade", "Good Game", "Oops", "Today is my day",
        "All the best", "Hi", "Hello", "Nice move",
    ];

    /// <summary>Names of the phrase packs for sale; entry i belongs with entry i of the two lists below.</summary>
    public static readonly ImmutableArray<string> chatNames = ["Motivate", "Emoticons", "Cheers", "Gags", "Laughing", "Talking"];

    public static readonly ImmutableArray<int> chatPrices = [1000, 5000, 10000, 50000, 100000, 250000];

    public static readonly ImmutableArray<ImmutableArray<string>> chatMessagesExtended =
    [
        ["Never give up", "You can do it", "I know you have it in you!", "You play like a pro!", "You can win now!", "You're great!"],
        [":)", ":(", ":o", ";D", ":P", ":|"],
        ["Keep it going", "Go opponents!", "Fabulastic", "You're awesome", "Best shot ever", "That was amazing"],
        ["OMG", "LOL", "ROFL", "O'RLY?!", "CYA", "YOLO"],
        ["Hahaha!!!", "Ho ho ho!!!", "Mwhahahaa", "Jejeje", "Booooo!", "Muuuuuuuhhh!"],
        ["Yes", "No", "I don't know", "Maybe", "Definitely", "Of course"],
    ];

    public static readonly ImmutableArray<int> emojisPrices = [1000, 5000, 10000, 50000, 100000];

    // The on/off settings store 0 for on and 1 for off; read and write them through OnOffSettings.
    public const string SoundsKey = PreferenceKeys.EnableSounds;
    public const string VibrationsKey = PreferenceKeys.EnableVibrations;
    public const string NotificationsKey = PreferenceKeys.EnableNotifications;
    public const string FriendsRequestesKey = PreferenceKeys.EnableFriendsRequestes;
    public const string PrivateRoomKey = PreferenceKeys.EnablePrivateRoomRequestes;
}
