using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;

namespace Quorrel.Game.State;

/// <summary>One seated player at the table: identity, statistics for the player card, the seat's objects and rule state.</summary>
public sealed class PlayerObject
{
    public const string BotIdMarker = "_BOT";
    public const int PawnCount = 4;

    public string name;
    public string id;
    public Picture? avatar;
    public bool isBot;
    /// <summary>Statistics for the player card; a person's stays null until the backend answers.</summary>
    public MyPlayerData? data;

    public ScreenObject? dice;
    /// <summary>The position in this array is the pawn index used by game events.</summary>
    public ScreenObject?[] pawns = new ScreenObject?[PawnCount];
    public ScreenObject? homeLockObjects;
    public bool canEnterHome;
    public int finishedPawns;

    public ScreenObject? timer;
    public ScreenObject? AvatarObject;
    public ScreenObject? ChatBubble;
    public ScreenObject? ChatBubbleText;
    public ScreenObject? ChatbubbleImage;

    /// <summary>Seats a player of the current device: a bot gets a synthetic record, a person's is read from the backend.</summary>
    public PlayerObject(string name, string id, Picture? avatar)
    {
        this.name = name;
        this.id = id;
        this.avatar = avatar;
        isBot = id.Contains(BotIdMarker, StringComparison.Ordinal);
        var device = Device.Current ?? throw new InvalidOperationException("A PlayerObject is created on a running device.");
        if (isBot)
            data = new MyPlayerData(SyntheticBotRecord(device.Random), myData: false);
        else
            RequestRecord(device);
    }

    private static Dictionary<string, string> SyntheticBotRecord(IRandomSource random)
    {
        static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
        return new Dictionary<string, string>
        {
            [MyPlayerData.GamesPlayedKey] = Text(random.Range(500, 999)),
            [MyPlayerData.TwoPlayerWinsKey] = Text(random.Range(1, 249)),
            [MyPlayerData.FourPlayerWinsKey] = Text(random.Range(1, 249)),
            [MyPlayerData.TotalEarningsKey] = Text(random.Range(10000, 49999) * 100),
            [MyPlayerData.CoinsKey] = Text(random.Range(1, 9999) * 100),
        };
    }

    private void RequestRecord(Device device)
    {
        if (device.Services.TryGet<IGameBackend>() is not { } backend)
        {
            Debug.Log($"No game backend on this device; no record for player {id}.");
            return;
        }
        backend.GetUserData(id,
            map => data = new MyPlayerData(map, myData: false),
            error => Debug.Log($"Reading the record of player {id} failed: {error.Code} {error.Message}"));
    }
}
