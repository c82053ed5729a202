/*
 * Exercises the player's own account record against an in-memory backend: loading it, reading it
 * with fallbacks, changing coins and packs, and merging changes made before the load. Requests run
 * with the device entered, and their replies arrive when the host runs the next frame, so a test
 * must run a frame before it checks a result. The backend's account map, write list and statistics
 * show what left the device, while the getters and GameManager show what the game sees.
 */
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Account;

public class MyPlayerDataTests
{
    /// <summary>
    /// The clock starts at a fixed moment, so the free spin test can work out the time it expects.
    /// </summary>
    private readonly Device device = new(new DeviceOptions { Clock = new FrameClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc)) });
    private readonly RecordingGameBackend backend;
    private readonly GameTestHost host;

    /// <summary>
    /// The backend is registered as a service before the host is built on the same device. xUnit
    /// makes a new instance for each test case, so records and writes do not carry over.
    /// </summary>
    public MyPlayerDataTests()
    {
        backend = new RecordingGameBackend(device);
        device.Services.Set<IGameBackend>(backend);
        host = new GameTestHost(device);
    }

    /// <summary>
    /// Looked up at each use instead of being stored in a field, so the instance is fetched while
    /// the device is entered.
    /// </summary>
    private GameManager Game => GameManager.Instance;

    /// <summary>Stores <paramref name="stored"/> as the own account's record and loads it like a login does.</summary>
    private MyPlayerData Load(Dictionary<string, string> stored)
    {
        // The backend holds this very dictionary, so later writes from the game change the stored
        // map that a test passed in.
        backend.Accounts[backend.AccountId!] = stored;
        using (device.Enter()) MyPlayerData.getPlayerDataRequest();
        host.RunFrames(1);
        // Read again after the frame, because the reply puts the loaded record in place; a
        // reference taken before the load is the empty record.
        using (device.Enter()) return Game.myPlayerData;
    }

    /// <summary>
    /// Runs an action with the device entered, then one frame outside it, so that the backend's
    /// posted replies have been delivered when this returns.
    /// </summary>
    private void Do(Action action)
    {
        using (device.Enter()) action();
        host.RunFrames(1);
    }

    /// <summary>
    /// With nothing loaded the balance reads as 0, and the write of 300 is sent to the backend but
    /// not published as a leaderboard statistic.
    /// </summary>
    [Fact]
    public void Before_the_load_a_coin_write_reaches_only_the_backend()
    {
        Do(() =>
        {
            Assert.Equal(0, Game.myPlayerData.GetCoins());
            Game.myPlayerData.UpdateUserData(new Dictionary<string, string> { ["Coins"] = "300" });
        });

        Assert.Single(backend.Writes);
        Assert.True(backend.Writes[0].PublicRead);
        Assert.Empty(backend.Statistics);
    }

    /// <summary>
    /// The amount is a signed change, not a new balance: 1000 with -250 gives 750, sent both as
    /// stored text and as the leaderboard value.
    /// </summary>
    [Fact]
    public void Adding_coins_writes_the_new_balance_and_publishes_it()
    {
        var record = Load(new() { ["Coins"] = "1000" });
        Do(() => record.addCoinsRequest(-250));

        Assert.Equal(750, record.GetCoins());
        Assert.Equal("750", backend.Writes[^1].Data["Coins"]);
        Assert.Equal((StaticStrings.leaderboardName, 750), backend.Statistics[^1]);
    }

    /// <summary>
    /// A purchase appends a semicolon and the index in quotes, so packs 1 and 11 give ;'1';'11'.
    /// The quotes keep 1 apart from the digits of 11. Buying emoji pack 3 twice leaves two tokens,
    /// since appending does not look for an earlier one.
    /// </summary>
    [Fact]
    public void Bought_packs_append_one_token_each_and_ownership_needs_the_exact_index()
    {
        var record = Load(new() { ["Chats"] = "", ["Emoji"] = "" });
        Do(() =>
        {
            record.updateBoughtChats(1);
            record.updateBoughtChats(11);
            record.UpdateBoughtEmojis(3);
            record.UpdateBoughtEmojis(3);
        });

        Assert.Equal(";'1';'11'", record.GetChats());
        Assert.True(MyPlayerData.OwnsPack(record.GetChats(), 1));
        Assert.True(MyPlayerData.OwnsPack(record.GetChats(), 11));
        Assert.False(MyPlayerData.OwnsPack(record.GetChats(), 12));
        Assert.Equal(";'3';'3'", record.GetEmoji());
        Assert.Equal(";'3';'3'", backend.Accounts[backend.AccountId!]["Emoji"]);
    }

    [Fact]
    public void Missing_keys_fall_back_and_never_corrupt_what_is_stored()
    {
        // The record lacks most keys, and GamesPlayed holds text that is not a number, which reads
        // as 0 just as a missing count does.
        var record = Load(new() { ["Coins"] = "12", ["GamesPlayed"] = "many" });
        using (device.Enter())
        {
            Assert.Equal("error", record.GetEmoji());
            Assert.Equal("Error", Game.nameMy);
            Assert.Equal(0, record.GetPlayedGamesCount());
            Assert.Equal(0, record.GetTotalEarnings());
            Assert.Equal("0", record.GetAvatarIndex());
            Assert.Equal("", record.GetChats());
        }
        // The fallback "error" must not become part of the stored list: the first purchase on a
        // missing key gives ;'2' and not error;'2'.
        Do(() => record.UpdateBoughtEmojis(2));
        Assert.Equal(";'2'", record.GetEmoji());
    }

    /// <summary>
    /// The first read has a side effect: it picks the current time, keeps it and sends it to the
    /// backend. The read two seconds later must return the same text, or the wait for a free spin
    /// would start over with each look.
    /// </summary>
    [Fact]
    public void A_missing_free_spin_time_starts_now_and_then_stays()
    {
        var record = Load(new() { ["Coins"] = "12" });
        string first;
        using (device.Enter()) first = record.GetLastFortuneTime();
        host.RunSeconds(2);
        using (device.Enter())
        {
            // The stored value counts ticks of local time, so the UTC start is converted first and
            // the test holds in any time zone. The one second of slack covers the frame that the
            // load ran.
            var expected = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local).Ticks;
            Assert.InRange(long.Parse(first, CultureInfo.InvariantCulture), expected, expected + TimeSpan.TicksPerSecond);
            Assert.Equal(first, record.GetLastFortuneTime());
        }
        Assert.Equal(first, backend.Accounts[backend.AccountId!]["FortuneWheelLastFreeTime"]);
    }

    [Theory]
    [InlineData(true, "20000", "corv")]
    [InlineData(false, "5000", "0")]
    public void The_initial_record_depends_on_the_account_kind(bool social, string coins, string avatarIndex)
    {
        using var _ = device.Enter();
        var initial = MyPlayerData.InitialUserData(social);

        // The comparison covers the order of the keys as well as their names, so adding or moving
        // a key in the initial record means changing this list.
        Assert.Equal(
            ["TotalEarnings", "Chats", "Emoji", "Coins", "AvatarIndex", "GamesPlayed", "TwoPlayerWins", "FourPlayerWins", "TitleFirstLogin", "FortuneWheelLastFreeTime"],
            initial.Keys);
        Assert.Equal(coins, initial["Coins"]);
        Assert.Equal(avatarIndex, initial["AvatarIndex"]);
        Assert.Equal("1", initial["TitleFirstLogin"]);
    }

    [Fact]
    public void Loading_the_own_record_shows_its_name_and_avatar()
    {
        var avatars = Enumerable.Range(0, 3).Select(i => new Picture("avatar" + i, 1, 1)).ToList();
        // The avatar list is reached through a component on this named stage object, so it is set
        // up before the load that turns index "2" into a picture.
        device.Stage.AddChild("StaticGameVariablesContainer").AddComponent(new AvatarTable(avatars));

        Load(new() { ["PlayerName"] = "Mia", ["AvatarIndex"] = "2" });

        using var _ = device.Enter();
        Assert.Equal("Mia", Game.nameMy);
        // Compares references, so the game must use the picture from the table itself and not an
        // equal copy.
        Assert.Same(avatars[2], Game.avatarMy);
    }

    /// <summary>
    /// A change asked for on the empty record is held back, as there is no balance to add it to,
    /// and is applied once the load arrives. The loaded 9000 becomes 24000, so the link bonus
    /// counts for 15000 here.
    /// </summary>
    [Fact]
    public void A_coin_change_asked_before_the_load_is_applied_to_the_loaded_balance()
    {
        MyPlayerData empty = null!;
        Do(() =>
        {
            empty = Game.myPlayerData;
            empty.addCoinsRequest(StaticStrings.CoinsForLinkToSocial);
        });
        Assert.Empty(backend.Writes);

        var record = Load(new() { ["Coins"] = "9000" });

        Assert.Equal(24000, record.GetCoins());
        Assert.Equal("24000", backend.Accounts[backend.AccountId!]["Coins"]);
        Assert.Equal(24000, backend.Statistics[^1].Value);

        // A screen that kept the empty record still changes the loaded one.
        Do(() => empty.addCoinsRequest(-4000));
        Assert.Equal(20000, record.GetCoins());
    }

    /// <summary>
    /// Values written before the load are kept and laid over the loaded copy. The copy has no coins
    /// and an older name, yet the result is the 5000 coins of a non-social account and the name
    /// Neo.
    /// </summary>
    [Fact]
    public void Writes_sent_before_the_load_win_over_an_older_loaded_copy()
    {
        Do(() =>
        {
            Game.myPlayerData.setInitNewAccountData(social: false);
            Game.myPlayerData.UpdateUserData(new Dictionary<string, string> { ["PlayerName"] = "Neo" });
        });
        // The backend answers the load with a copy taken before those writes were applied.
        var stale = new Dictionary<string, string> { ["PlayerName"] = "ACC0000000000001" };
        // Replaces the whole map after the writes have already reached it, which puts the backend
        // back to the state before them.
        backend.Accounts[backend.AccountId!] = stale;
        using (device.Enter()) MyPlayerData.getPlayerDataRequest();
        host.RunFrames(1);

        using var _ = device.Enter();
        Assert.Equal(5000, Game.myPlayerData.GetCoins());
        Assert.Equal("Neo", Game.nameMy);
        Assert.Equal((StaticStrings.leaderboardName, 5000), backend.Statistics[^1]);
    }

    /// <summary>
    /// On an error the continuation is not called, the record's data stays null and the error code
    /// is found in the log.
    /// </summary>
    [Fact]
    public void A_failed_load_keeps_the_empty_record_and_does_not_continue()
    {
        backend.FailWith = new BackendError("unavailable", "down");
        var continued = false;
        using (device.Enter()) MyPlayerData.getPlayerDataRequest(() => continued = true);
        host.RunFrames(1);

        Assert.False(continued);
        using var _ = device.Enter();
        Assert.Null(Game.myPlayerData.data);
        Assert.True(device.Log.Contains("unavailable"));
    }

    /// <summary>
    /// Hands out the list it was given without copying it, which the reference comparison of
    /// avatars relies on.
    /// </summary>
    private sealed class AvatarTable(IReadOnlyList<Picture> pictures) : Component, IAvatarTable
    {
        public IReadOnlyList<Picture> avatars => pictures;
    }
}
