using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Account;

/// <summary>
/// A player's record on the game backend: a flat map of text keys and values. The local player's copy is
/// <see cref="GameManager.myPlayerData"/>; others' records are read-only copies. Every change of the own record
/// goes through <see cref="UpdateUserData"/>, which keeps the local copy and the backend in step.
/// </summary>
public sealed partial class MyPlayerData
{
    public const string TitleFirstLoginKey = "TitleFirstLogin";
    public const string TotalEarningsKey = "TotalEarnings";
    public const string GamesPlayedKey = "GamesPlayed";
    public const string TwoPlayerWinsKey = "TwoPlayerWins";
    public const string FourPlayerWinsKey = "FourPlayerWins";
    public const string PlayerName = "PlayerName";
    public const string CoinsKey = "Coins";
    public const string ChatsKey = "Chats";
    public const string EmojiKey = "Emoji";
    public const string AvatarIndexKey = "AvatarIndex";
    public const string FortuneWheelLastFreeKey = "FortuneWheelLastFreeTime";
    // Written by the login flows and read by other players' devices.
    public const string LoggedTypeKey = "LoggedType";
    public const string CorvaneIDKey = "CorvaneID";
    public const string PlayerAvatarUrlKey = "PlayerAvatarUrl";

    /// <summary>"AvatarIndex" value that selects the social-network picture instead of an avatar of the table.</summary>
    public const string SocialAvatarIndex = "corv";

    /// <summary>The record's map; null in the empty record that stands in until the first load.</summary>
    public Dictionary<string, string>? data;

    /// <summary>The empty record of start-up: no map; getters with a fallback return it, writes reach the backend only.</summary>
    public MyPlayerData()
    {
    }

    /// <summary>A loaded record. For the own record (<paramref name="myData"/>) it also sets the shown name and avatar.</summary>
    public MyPlayerData(IReadOnlyDictionary<string, string> data, bool myData)
    {
        this.data = new Dictionary<string, string>(data);
        if (myData) ShowAsOwnPlayer(GameManager.Instance);
    }

    public int GetCoins() => ReadInt(CoinsKey);
    public int GetTotalEarnings() => ReadInt(TotalEarningsKey);
    public int GetTwoPlayerWins() => ReadInt(TwoPlayerWinsKey);
    public int GetFourPlayerWins() => ReadInt(FourPlayerWinsKey);
    public int GetPlayedGamesCount() => ReadInt(GamesPlayedKey);
    public string GetAvatarIndex() => ReadText(AvatarIndexKey) ?? "0";
    public string GetChats() => ReadText(ChatsKey) ?? "";
    public string GetEmoji() => ReadText(EmojiKey) ?? "error";
    public string GetPlayerName() => ReadText(PlayerName) ?? "Error";

    /// <summary>Whether a "Chats" or "Emoji" list holds the pack; the apostrophes keep pack 1 from matching pack 11.</summary>
    public static bool OwnsPack(string boughtList, int index) =>
        boughtList.Contains("'" + index.ToString(CultureInfo.InvariantCulture) + "'", StringComparison.Ordinal);

    /// <summary>Tick count (local time) of the last free fortune-wheel spin; a record without one starts the period now.</summary>
    public string GetLastFortuneTime()
    {
        if (ReadText(FortuneWheelLastFreeKey) is { } stored) return stored;
        var now = CurrentDevice().Clock.LocalNow().Ticks.ToString(CultureInfo.InvariantCulture);
        UpdateUserData(new Dictionary<string, string> { [FortuneWheelLastFreeKey] = now });
        return now;
    }

    /// <summary>The initial record of a new account, in the order the backend receives it.</summary>
    public static Dictionary<string, string> InitialUserData(bool social) => new()
    {
        [TotalEarningsKey] = "0",
        [ChatsKey] = "",
        [EmojiKey] = "",
        [CoinsKey] = Number(social ? StaticStrings.initCoinsCountSocial : StaticStrings.initCoinsCountGuest),
        [AvatarIndexKey] = social ? SocialAvatarIndex : "0",
        [GamesPlayedKey] = "0",
        [TwoPlayerWinsKey] = "0",
        [FourPlayerWinsKey] = "0",
        [TitleFirstLoginKey] = "1",
        [FortuneWheelLastFreeKey] = CurrentDevice().Clock.LocalNow().Ticks.ToString(CultureInfo.InvariantCulture),
    };

    internal static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    internal static Device CurrentDevice() =>
        Device.Current ?? throw new InvalidOperationException("The player record is used only while a device is running or entered.");

    // A missing or malformed number counts as its initial value, 0, so a damaged record still plays.
    private int ReadInt(string key) =>
        ReadText(key) is { } text && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : 0;

    private string? ReadText(string key) => data is not null && data.TryGetValue(key, out var value) ? value : null;

    private void ShowAsOwnPlayer(GameManager game)
    {
        game.nameMy = GetPlayerName();
        var index = GetAvatarIndex();
        if (index == SocialAvatarIndex)
        {
            game.avatarMy = game.socialAvatar;
            return;
        }
        if (CurrentDevice().FindComponent<IAvatarTable>()?.AvatarAt(index) is not { } avatar)
        {
            Debug.Log("No avatar table in the scene; the own avatar is left as it was.");
            return;
        }
        game.avatarMy = avatar;
    }

    private static IGameBackend? Backend(Device device)
    {
        var backend = device.Services.TryGet<IGameBackend>();
        if (backend is null) Debug.Log("No game backend on this device; the record change stays local.");
        return backend;
    }
}
