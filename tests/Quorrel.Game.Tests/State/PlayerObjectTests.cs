/*
 * Checks where a PlayerObject gets its statistics record. An id such as _BOT0 marks a bot, whose
 * record is drawn while the object is constructed; for a person the constructor starts a backend
 * read and the record stays null until a frame delivers the answer. The backend and its accounts
 * or failure are therefore set up before the object is made.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Account;

namespace Quorrel.Game.Tests.State;

public class PlayerObjectTests
{
    [Fact]
    public void Bots_get_synthetic_statistics_in_their_ranges_without_asking_the_backend()
    {
        // A fixed seed repeats the same draws on each run, so the range checks and the count of
        // distinct balances cannot pass once and fail the next time.
        var device = new Device(new DeviceOptions { Random = new SeededRandom(7) });
        var backend = new RecordingGameBackend(device);
        device.Services.Set<IGameBackend>(backend);
        using var _ = device.Enter();
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var bot = new PlayerObject("Bot", "_BOT" + i % 4, null);
            Assert.True(bot.isBot);
            var record = bot.data!;
            Assert.InRange(record.GetPlayedGamesCount(), 500, 998);
            // The limits keep a bot's record believable: at most 248 wins of each kind make 496,
            // which stays below the smallest number of played games, 500.
            Assert.InRange(record.GetTwoPlayerWins(), 1, 248);
            Assert.InRange(record.GetFourPlayerWins(), 1, 248);
            Assert.InRange(record.GetTotalEarnings(), 1000000, 4999800);
            Assert.Equal(0, record.GetTotalEarnings() % 100);
            Assert.InRange(record.GetCoins(), 100, 999800);
            Assert.Equal(0, record.GetCoins() % 100);
            seen.Add(record.GetCoins());
        }
        // Balances from 100 to 999800 in steps of 100 allow 9998 values, so 300 draws should
        // repeat only a few times; 250 leaves room for that.
        Assert.True(seen.Count > 250, "bot balances are drawn, not fixed");
        Assert.Empty(backend.Writes);
    }

    [Fact]
    public void A_person_has_no_statistics_until_the_backend_answers()
    {
        var device = new Device();
        var backend = new RecordingGameBackend(device);
        backend.Accounts["ABCDEF0123456789"] = new() { [MyPlayerData.CoinsKey] = "4200", [MyPlayerData.PlayerName] = "Ann" };
        device.Services.Set<IGameBackend>(backend);
        PlayerObject person;
        // The device is entered only for the construction, which starts the read. The frame run
        // further down brings the answer.
        using (device.Enter()) person = new PlayerObject("Ann", "ABCDEF0123456789", null);

        Assert.False(person.isBot);
        Assert.Null(person.data);
        new GameTestHost(device).RunFrames(1);
        Assert.Equal(4200, person.data!.GetCoins());
        Assert.Equal("Ann", person.data.GetPlayerName());
    }

    [Fact]
    public void A_failed_read_is_logged_and_leaves_the_record_unset()
    {
        var device = new Device();
        // The failure is set before the person is created, because the read starts in the
        // constructor.
        var backend = new RecordingGameBackend(device) { FailWith = new BackendError("unavailable", "down") };
        device.Services.Set<IGameBackend>(backend);
        PlayerObject person;
        using (device.Enter()) person = new PlayerObject("Ann", "ABCDEF0123456789", null);

        new GameTestHost(device).RunFrames(1);
        Assert.Null(person.data);
        Assert.True(device.Log.Contains("unavailable"));
        // The values for play do not depend on the record: after a failed read the player still
        // has four pawns and its starting state.
        Assert.Equal(0, person.finishedPawns);
        Assert.False(person.canEnterHome);
        Assert.Equal(4, person.pawns.Length);
    }
}
