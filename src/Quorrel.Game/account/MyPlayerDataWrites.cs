using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Account;

// The one write path of the record and the operations built on it.
public sealed partial class MyPlayerData
{
    // While the record is not loaded yet: what was written (so the loaded copy shows it even when the load
    // overtook the write) and the changes relative to the balance or pack lists, which need the loaded values.
    private readonly Dictionary<string, string> writtenBeforeLoad = [];
    private readonly List<Action<MyPlayerData>> waitingForLoad = [];
    // The record that replaced this empty one; a caller still holding the empty one writes through it.
    private MyPlayerData? loadedSuccessor;

    /// <summary>
    /// Applies <paramref name="changes"/> to the local copy (when loaded) and sends them to the backend as one
    /// public update. Every change of "Coins" also publishes the balance to the coins leaderboard.
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> changes)
    {
        if (loadedSuccessor is not null)
        {
            loadedSuccessor.UpdateUserData(changes);
            return;
        }
        var device = CurrentDevice();
        if (data is null)
            foreach (var (key, value) in changes) writtenBeforeLoad[key] = value;
        else
            ApplyLocally(changes);

        var sent = new Dictionary<string, string>(changes);
        Backend(device)?.UpdateUserData(sent, publicRead: true,
            () => Debug.Log("User data updated: " + string.Join(", ", sent.Keys)),
            error => Debug.Log($"User data update failed ({string.Join(", ", sent.Keys)}): {error.Code} {error.Message}"));
    }

    /// <summary>Publishes the local coin balance as the leaderboard statistic.</summary>
    public void UpdatePlayerLeaderboard()
    {
        var coins = GetCoins();
        Backend(CurrentDevice())?.UpdatePlayerStatistic(StaticStrings.leaderboardName, coins,
            () => Debug.Log($"Leaderboard statistic updated: {coins}"),
            error => Debug.Log($"Leaderboard statistic update failed: {error.Code} {error.Message}"));
    }

    /// <summary>Writes the initial record of a new account.</summary>
    public void setInitNewAccountData(bool social) => UpdateUserData(InitialUserData(social));

    /// <summary>Adds <paramref name="count"/> coins (negative to spend) to the balance.</summary>
    public void addCoinsRequest(int count) => WhenLoaded(record =>
    {
        var balance = Math.Clamp((long)record.GetCoins() + count, int.MinValue, int.MaxValue);
        record.UpdateUserData(new Dictionary<string, string> { [CoinsKey] = Number((int)balance) });
    });

    /// <summary>Records the purchase of quick-chat pack <paramref name="index"/>.</summary>
    public void updateBoughtChats(int index) => WhenLoaded(record =>
        record.UpdateUserData(new Dictionary<string, string> { [ChatsKey] = record.GetChats() + PackToken(index) }));

    /// <summary>Records the purchase of emoji pack <paramref name="index"/>.</summary>
    public void UpdateBoughtEmojis(int index) => WhenLoaded(record =>
        // GetEmoji's "error" fallback is for display; it must never become part of the stored list.
        record.UpdateUserData(new Dictionary<string, string> { [EmojiKey] = (record.ReadText(EmojiKey) ?? "") + PackToken(index) }));

    /// <summary>
    /// Loads the own record from the backend, makes it the game state's record and then calls
    /// <paramref name="onLoaded"/>. A failure is logged, leaves the current record in place and is passed to
    /// <paramref name="onFailed"/>.
    /// </summary>
    public static void getPlayerDataRequest(Action? onLoaded = null, Action<BackendError>? onFailed = null)
    {
        var device = CurrentDevice();
        Backend(device)?.GetUserData(null,
            map =>
            {
                var game = GameManager.Instance;
                var previous = game.myPlayerData;
                var loaded = new MyPlayerData(previous.WithWritesBeforeLoad(map), myData: true);
                game.myPlayerData = loaded;
                previous.HandOverTo(loaded);
                onLoaded?.Invoke();
            },
            error =>
            {
                Debug.Log($"Loading the player record failed: {error.Code} {error.Message}");
                onFailed?.Invoke(error);
            });
    }

    private static string PackToken(int index) => ";'" + Number(index) + "'";

    // A change computed from the balance or a pack list must not be computed from an empty record, or it would
    // overwrite the stored value; it waits for the load instead.
    private void WhenLoaded(Action<MyPlayerData> change)
    {
        if (loadedSuccessor is not null) loadedSuccessor.WhenLoaded(change);
        else if (data is not null) change(this);
        else waitingForLoad.Add(change);
    }

    private void ApplyLocally(IReadOnlyDictionary<string, string> changes)
    {
        foreach (var (key, value) in changes)
        {
            // Keys the loaded copy lacked are added, so later reads and relative changes see the written value.
            data![key] = value;
            if (key == CoinsKey) UpdatePlayerLeaderboard();
        }
    }

    // The backend may answer the load before it applied writes sent earlier; those writes are the newer values.
    private Dictionary<string, string> WithWritesBeforeLoad(IReadOnlyDictionary<string, string> loaded)
    {
        var merged = new Dictionary<string, string>(loaded);
        foreach (var (key, value) in writtenBeforeLoad) merged[key] = value;
        return merged;
    }

    private void HandOverTo(MyPlayerData loaded)
    {
        // Coins written before the load were never published: the leaderboard catches up now.
        if (writtenBeforeLoad.ContainsKey(CoinsKey)) loaded.UpdatePlayerLeaderboard();
        foreach (var change in waitingForLoad) change(loaded);
        writtenBeforeLoad.Clear();
        waitingForLoad.Clear();
        loadedSuccessor = loaded;
    }
}
