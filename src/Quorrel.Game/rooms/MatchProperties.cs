using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Rooms;

/// <summary>The custom room properties every client writes or reads, and the options of the two kinds of room.</summary>
public static class MatchProperties
{
    /// <summary>Public rooms: rule set, kind of table and bet, e.g. "ClassicTwoPlayer500"; the random join filters on it.</summary>
    public const string Match = "m";
    /// <summary>Only named in the lobby list of public rooms, never given a value.</summary>
    public const string Visible = "v";
    public const string BotMoves = "bt";
    public const string FirstPlayer = "fp";
    /// <summary>Private rooms: the bet.</summary>
    public const string PayoutCoins = "pc";
    /// <summary>Private rooms: the rule set, as its number.</summary>
    public const string RoomMode = "rt";

    public const int PrivateRoomMaxPlayers = 4;
    public const int PrivateCodeLength = 8;

    /// <summary>The value of "m": the names of the rule set and of the kind of table, and the bet in decimal.</summary>
    public static string MatchValue(MyGameMode mode, MyGameType type, int bet) =>
        mode.ToString() + type.ToString() + bet.ToString(CultureInfo.InvariantCulture);

    public static RoomOptions PublicRoom(string match, string botMoves, int firstPlayer, int requiredPlayers) => new(
        requiredPlayers, true, true,
        new Dictionary<string, object> { [Match] = match, [BotMoves] = botMoves, [FirstPlayer] = firstPlayer },
        [Match, Visible]);

    public static RoomOptions PrivateRoom(int bet, MyGameMode mode) => new(
        PrivateRoomMaxPlayers, true, true,
        new Dictionary<string, object> { [PayoutCoins] = bet, [RoomMode] = (int)mode },
        [PayoutCoins, RoomMode]);

    /// <summary>A fresh private-room code: eight decimal digits, each uniform, leading zeros kept.</summary>
    public static string NewPrivateCode(IRandomSource random)
    {
        Span<char> digits = stackalloc char[PrivateCodeLength];
        for (var i = 0; i < digits.Length; i++) digits[i] = (char)('0' + random.Range(0, 10));
        return new string(digits);
    }

    /// <summary>Whether a typed text has the form of a private-room code.</summary>
    public static bool IsPrivateCode(string text) => text.Length == PrivateCodeLength && text.All(char.IsAsciiDigit);

    /// <summary>A property value as a 32-bit integer, whether it came as a number or as decimal text.</summary>
    public static bool TryReadInt(IReadOnlyDictionary<string, object> properties, string key, out int value)
    {
        value = 0;
        if (!properties.TryGetValue(key, out var raw)) return false;
        switch (raw)
        {
            case int number:
                value = number;
                return true;
            case long wide when wide is >= int.MinValue and <= int.MaxValue:
                value = (int)wide;
                return true;
            case string text:
                return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }
}
