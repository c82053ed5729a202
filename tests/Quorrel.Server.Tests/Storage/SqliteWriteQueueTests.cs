using Quorrel.Server.Storage;
using Quorrel.Server.Storage.Sqlite;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Storage;

public sealed class SqliteWriteQueueTests : IAsyncLifetime
{
    private readonly string _folder = TestServer.NewDataDirectory();
    private SqliteStore _store = null!;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _store = new SqliteStore(Path.Combine(_folder, "store.db"), TimeProvider.System);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    private async Task<string> AccountAsync()
    {
        var id = Quorrel.Server.Accounts.AccountIds.New();
        Assert.True(await _store.TryCreateAccountAsync(new AccountRecord(id, "T", null, null, null, null, id, DateTimeOffset.UtcNow)));
        return id;
    }

    [Fact]
    public async Task Refused_writes_committed_in_one_batch_with_accepted_ones_are_undone_alone()
    {
        var full = await AccountAsync();
        Assert.True(await _store.UpdateUserDataAsync(full, new Dictionary<string, string> { ["a"] = "1", ["b"] = "1" }, true, maxKeys: 2));
        var others = new List<string>();
        for (var i = 0; i < 25; i++)
            others.Add(await AccountAsync());

        // Queued all at once, so most of them share a transaction.
        var writes = new List<(Task<bool> Write, bool Expected)>();
        for (var i = 0; i < others.Count; i++)
        {
            writes.Add((_store.UpdateUserDataAsync(full, new Dictionary<string, string> { ["a"] = "changed", ["c" + i] = "new" }, true, maxKeys: 2), false));
            writes.Add((_store.UpdateUserDataAsync(others[i], new Dictionary<string, string> { ["x"] = "1", ["y"] = "2" }, true, maxKeys: 2), true));
        }
        foreach (var (write, expected) in writes)
            Assert.Equal(expected, await write);

        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "1" }, await _store.GetUserDataAsync(full, includePrivate: true));
        foreach (var other in others)
            Assert.Equal(new Dictionary<string, string> { ["x"] = "1", ["y"] = "2" }, await _store.GetUserDataAsync(other, includePrivate: true));
    }
}
