/*
 * Sets up a device, clock, backend and player record for economy tests without loading a scene.
 * The constructor registers the backend before it installs the record, and tests then act through
 * Within or Tap and read the outcome from Record and WritesOf. QueuedRandom can be passed in when
 * a test must dictate the draws.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Account;

namespace Quorrel.Game.Tests.Menu;

/// <summary>One device with a loaded record on an in-memory backend, its clock and random numbers under the test's control.</summary>
public sealed class EconomyFixture
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    public EconomyFixture(int coins, IRandomSource? random = null, Action<Dictionary<string, string>>? record = null)
    {
        Clock = new FrameClock(Start);
        // A fixed seed makes unscripted draws repeat from run to run.
        Device = new Device(new DeviceOptions { Clock = Clock, Random = random ?? new SeededRandom(3) });
        Backend = new RecordingGameBackend(Device);
        Device.Services.Set<IGameBackend>(Backend);
        Host = new GameTestHost(Device);
        Within(() =>
        {
            var data = MyPlayerData.InitialUserData(false);
            data[MyPlayerData.CoinsKey] = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Runs after the coins are set and before the record is used, so a test can override
            // any value, including the coins.
            record?.Invoke(data);
            // The account gets its own copy, so later changes to the local dictionary do not show
            // up in it by themselves.
            Backend.Accounts[Backend.AccountId!] = new Dictionary<string, string>(data);
            GameManager.Instance.myPlayerData = new MyPlayerData(data, myData: true);
        });
    }

    public Device Device { get; }
    public FrameClock Clock { get; }
    public RecordingGameBackend Backend { get; }
    public GameTestHost Host { get; }
    public MyPlayerData Record => Within(() => GameManager.Instance.myPlayerData);

    /// <summary>The device's local time now.</summary>
    public DateTime LocalNow => Clock.LocalNow();

    public T Within<T>(Func<T> read)
    {
        using var _ = Device.Enter();
        return read();
    }

    public void Within(Action act)
    {
        using var _ = Device.Enter();
        act();
    }

    public void Tap(string path)
    {
        // A wrong path fails here with its name instead of as a tap that does nothing.
        var target = Device.Find(path) ?? throw new InvalidOperationException($"no object {path}");
        Device.Input.Tap(target);
        // The frame lets the tap be handled before the caller checks its effect.
        Host.RunFrames(1);
    }

    /// <summary>The values the backend received for <paramref name="key"/>, in order.</summary>
    public List<string> WritesOf(string key) => Backend.Writes.Where(w => w.Data.ContainsKey(key)).Select(w => w.Data[key]).ToList();
}

/// <summary>Hands out the given numbers, in order, as the device's random draws.</summary>
public sealed class QueuedRandom(params int[] draws) : IRandomSource
{
    private readonly Queue<int> queue = new(draws);

    /// <summary>
    /// A draw outside the requested range fails the test, and one request too many throws on the
    /// empty queue. For an empty range such as 1 to 1, the upper bound becomes max(1, 0) = 1, so
    /// the minimum is still accepted.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        var draw = queue.Dequeue();
        Assert.InRange(draw, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
        return draw;
    }

    public float Range(float min, float max) => min;
    public double NextDouble() => 0;
}
