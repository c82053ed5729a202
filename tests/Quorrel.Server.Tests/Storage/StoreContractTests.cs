using Microsoft.Extensions.Logging.Abstractions;
using Quorrel.Server.Storage;
using Quorrel.Server.Storage.Postgres;
using Quorrel.Server.Storage.Sqlite;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Storage;

/// <summary>What every store must do, run against SQLite and PostgreSQL alike by a subclass per database.</summary>
public abstract class StoreContractTests : IAsyncLifetime
{
    private const string Title = "T1TLE";
    private readonly StepClock _clock = new();
    private readonly List<IStore> _opened = [];

    protected IStore Store { get; private set; } = null!;

    /// <summary>Opens the test's one database, which is empty at the first call and keeps its data between calls.</summary>
    protected abstract Task<IStore> OpenAsync(TimeProvider clock);

    public async Task InitializeAsync() => Store = await Reopen();

    public async Task DisposeAsync()
    {
        foreach (var store in _opened)
            await ((IAsyncDisposable)store).DisposeAsync();
    }

    private async Task<IStore> Reopen()
    {
        var store = await OpenAsync(_clock);
        _opened.Add(store);
        return store;
    }

    private static string NewId() => Convert.ToHexString(Guid.NewGuid().ToByteArray()[..8]);

    private async Task<AccountRecord> Account(string? customId = null, string? email = null, string? socialId = null)
    {
        var id = NewId();
        var account = new AccountRecord(id, Title, customId, email, email is null ? null : "hash", socialId, "name " + id, DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_123));
        Assert.True(await Store.TryCreateAccountAsync(account));
        return account;
    }

    [Fact]
    public async Task Accounts_are_found_by_each_key_and_every_unique_key_is_refused_a_second_time()
    {
        var account = await Account(customId: "device-1", email: "Mixed.Case@Example.com", socialId: "s1");

        Assert.Equal(account, await Store.GetAccountAsync(account.Id));
        Assert.Equal(account, await Store.FindAccountByCustomIdAsync(Title, "device-1"));
        Assert.Equal(account, await Store.FindAccountBySocialIdAsync(Title, "s1"));
        Assert.Equal(account, await Store.FindAccountByEmailAsync(Title, "mixed.case@EXAMPLE.COM"));
        Assert.Null(await Store.FindAccountByCustomIdAsync("OTHER", "device-1"));
        Assert.Null(await Store.FindAccountByCustomIdAsync(Title, "DEVICE-1"));

        var fresh = account with { Id = NewId(), CustomId = null, Email = null, SocialId = null };
        Assert.False(await Store.TryCreateAccountAsync(fresh with { Id = account.Id }));
        Assert.False(await Store.TryCreateAccountAsync(fresh with { CustomId = "device-1" }));
        Assert.False(await Store.TryCreateAccountAsync(fresh with { Email = "MIXED.case@example.com" }));
        Assert.False(await Store.TryCreateAccountAsync(fresh with { SocialId = "s1" }));
        // The same keys in another title are another world.
        Assert.True(await Store.TryCreateAccountAsync(fresh with { TitleId = "OTHER", CustomId = "device-1", Email = account.Email, SocialId = "s1" }));
        Assert.True(await Store.TryCreateAccountAsync(fresh with { Id = NewId() }));
    }

    [Fact]
    public async Task E_mail_addresses_ignore_the_case_of_ascii_letters_only()
    {
        var account = await Account(email: "Ünal@Example.com");
        Assert.Equal(account.Id, (await Store.FindAccountByEmailAsync(Title, "Ünal@example.COM"))?.Id);
        Assert.Null(await Store.FindAccountByEmailAsync(Title, "ünal@example.com"));
        await Account(email: "ünal@example.com");
    }

    [Fact]
    public async Task Password_display_name_and_texts_of_any_script_and_length_are_kept_as_written()
    {
        var account = await Account();
        var name = "Zoë 🎲 Ludo-König « 王 »";
        await Store.SetDisplayNameAsync(account.Id, name);
        await Store.SetPasswordHashAsync(account.Id, "new-hash");
        var long8k = string.Concat(Enumerable.Repeat("ab€", 2730));
        Assert.True(await Store.UpdateUserDataAsync(account.Id, new Dictionary<string, string> { ["Empty"] = "", ["Long"] = long8k, ["Name"] = name }, true, 10));

        var stored = await Store.GetAccountAsync(account.Id);
        Assert.Equal((name, "new-hash"), (stored!.DisplayName, stored.PasswordHash));
        Assert.Equal(new Dictionary<string, string> { ["Empty"] = "", ["Long"] = long8k, ["Name"] = name }, await Store.GetUserDataAsync(account.Id, true));
    }

    [Fact]
    public async Task Linking_a_social_id_held_elsewhere_is_refused_unless_taken_over()
    {
        var holder = await Account(socialId: "s-held");
        var other = await Account();

        Assert.Equal(LinkSocialOutcome.HeldByAnotherAccount, await Store.LinkSocialIdAsync(other.Id, Title, "s-held", takeOver: false));
        Assert.Equal(LinkSocialOutcome.Linked, await Store.LinkSocialIdAsync(holder.Id, Title, "s-held", takeOver: false));
        Assert.Equal(LinkSocialOutcome.Linked, await Store.LinkSocialIdAsync(other.Id, Title, "s-held", takeOver: true));

        Assert.Null((await Store.GetAccountAsync(holder.Id))!.SocialId);
        Assert.Equal(other.Id, (await Store.FindAccountBySocialIdAsync(Title, "s-held"))!.Id);
        Assert.True(await Store.IsSocialIdLinkedAsync("s-held"));
        Assert.False(await Store.IsSocialIdLinkedAsync("s-nobody"));
    }

    [Fact]
    public async Task Concurrent_links_of_one_social_id_leave_it_with_exactly_one_account()
    {
        var accounts = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Account()));

        var outcomes = await Task.WhenAll(accounts.Select(a => Store.LinkSocialIdAsync(a.Id, Title, "s-race", takeOver: false)));
        var winner = Assert.Single(accounts.Zip(outcomes), p => p.Second == LinkSocialOutcome.Linked).First;
        Assert.Equal(winner.Id, (await Store.FindAccountBySocialIdAsync(Title, "s-race"))!.Id);

        Assert.All(await Task.WhenAll(accounts.Select(a => Store.LinkSocialIdAsync(a.Id, Title, "s-race", takeOver: true))),
            outcome => Assert.Equal(LinkSocialOutcome.Linked, outcome));
        var holders = (await Task.WhenAll(accounts.Select(a => Store.GetAccountAsync(a.Id)))).Count(a => a!.SocialId == "s-race");
        Assert.Equal(1, holders);
    }

    [Fact]
    public async Task User_data_keeps_the_public_flag_per_key_and_a_write_over_the_key_limit_is_undone_whole()
    {
        var account = await Account();
        Assert.True(await Store.UpdateUserDataAsync(account.Id, new Dictionary<string, string> { ["Coins"] = "5000", ["Name"] = "a" }, true, 3));
        Assert.True(await Store.UpdateUserDataAsync(account.Id, new Dictionary<string, string> { ["Secret"] = "1", ["Name"] = "b" }, false, 3));

        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "5000", ["Name"] = "b", ["Secret"] = "1" }, await Store.GetUserDataAsync(account.Id, true));
        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "5000" }, await Store.GetUserDataAsync(account.Id, false));

        Assert.False(await Store.UpdateUserDataAsync(account.Id, new Dictionary<string, string> { ["Coins"] = "1", ["Fourth"] = "x" }, true, 3));
        Assert.Equal("5000", (await Store.GetUserDataAsync(account.Id, true))["Coins"]);
        Assert.Empty(await Store.GetUserDataAsync(NewId(), true));
    }

    [Fact]
    public async Task Concurrent_user_data_writes_of_one_account_never_pass_the_key_limit()
    {
        var account = await Account();
        var writes = await Task.WhenAll(Enumerable.Range(0, 24).Select(i =>
            Store.UpdateUserDataAsync(account.Id, new Dictionary<string, string> { ["Key" + i] = "v" }, true, 10)));

        Assert.Equal(10, writes.Count(accepted => accepted));
        Assert.Equal(10, (await Store.GetUserDataAsync(account.Id, true)).Count);
    }

    [Fact]
    public async Task Leaderboard_ranks_by_value_then_account_id_and_pages_from_a_0_based_start()
    {
        var statistic = "stat" + NewId();
        var accounts = (await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Account()))).OrderBy(a => a.Id, StringComparer.Ordinal).ToList();
        int[] values = [300, 100, 300, -5, 200];
        for (var i = 0; i < accounts.Count; i++)
            await Store.SetStatisticAsync(accounts[i].Id, statistic, values[i]);
        await Store.SetStatisticAsync(accounts[3].Id, statistic, 50); // a new value replaces the old one

        var expected = new[] { (0, accounts[0].Id, 300), (1, accounts[2].Id, 300), (2, accounts[4].Id, 200), (3, accounts[1].Id, 100), (4, accounts[3].Id, 50) };
        Assert.Equal(expected, (await Store.GetLeaderboardAsync(statistic, 0, 10)).Select(r => (r.Position, r.AccountId, r.Value)));
        Assert.Equal(expected[1..3], (await Store.GetLeaderboardAsync(statistic, 1, 2)).Select(r => (r.Position, r.AccountId, r.Value)));
        Assert.Equal(accounts[4].DisplayName, (await Store.GetLeaderboardAsync(statistic, 2, 1)).Single().DisplayName);
        Assert.Empty(await Store.GetLeaderboardAsync(statistic, 5, 10));

        var positions = await Task.WhenAll(accounts.Select(a => Store.GetLeaderboardPositionAsync(statistic, a.Id)));
        Assert.Equal([0, 3, 1, 4, 2], positions);
        Assert.Null(await Store.GetLeaderboardPositionAsync("other" + statistic, accounts[0].Id));
    }

    [Fact]
    public async Task Friends_are_one_way_listed_in_the_order_added_and_added_once()
    {
        var me = await Account();
        var later = await Account(socialId: "s-later");
        var first = await Account();
        await Store.AddFriendAsync(me.Id, first.Id);
        await Store.AddFriendAsync(me.Id, later.Id);
        await Store.AddFriendAsync(me.Id, first.Id);

        Assert.Equal([new FriendRecord(first.Id, first.DisplayName, null), new FriendRecord(later.Id, later.DisplayName, "s-later")], await Store.GetFriendsAsync(me.Id));
        Assert.Empty(await Store.GetFriendsAsync(first.Id));
        Assert.True(await Store.RemoveFriendAsync(me.Id, first.Id));
        Assert.False(await Store.RemoveFriendAsync(me.Id, first.Id));
        Assert.Equal([later.Id], (await Store.GetFriendsAsync(me.Id)).Select(f => f.AccountId));
    }

    [Fact]
    public async Task Accounts_are_found_by_a_list_of_social_ids_in_the_title_in_id_order()
    {
        var accounts = new[] { await Account(socialId: "sa"), await Account(socialId: "sb"), await Account(socialId: "sc") };
        var found = await Store.GetAccountsBySocialIdsAsync(Title, ["sc", "sa", "s-unknown", "sa"]);

        Assert.Equal(accounts.Where(a => a.SocialId is "sa" or "sc").Select(a => a.Id).Order(StringComparer.Ordinal), found.Select(f => f.AccountId));
        Assert.Empty(await Store.GetAccountsBySocialIdsAsync("OTHER", ["sa"]));
        Assert.Empty(await Store.GetAccountsBySocialIdsAsync(Title, []));
    }

    [Fact]
    public async Task Revocations_last_until_they_expire_and_cut_offs_are_kept_per_account()
    {
        var now = DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000);
        await Store.RevokeSessionAsync("live", now.AddSeconds(1));
        await Store.RevokeSessionAsync("live", now.AddSeconds(1));
        await Store.RevokeSessionAsync("over", now.AddMilliseconds(-1));
        Assert.Equal(["live"], await Store.GetRevokedSessionsAsync(now));
        Assert.Empty(await Store.GetRevokedSessionsAsync(now.AddSeconds(2)));

        var account = await Account();
        await Store.SetSessionsNotBeforeAsync(account.Id, now);
        await Store.SetSessionsNotBeforeAsync(account.Id, now.AddMinutes(1));
        Assert.Equal(now.AddMinutes(1), (await Store.GetSessionsNotBeforeAsync())[account.Id]);
    }

    [Fact]
    public async Task A_password_reset_is_used_up_once_and_never_after_it_expired()
    {
        var account = await Account(email: $"r{NewId()}@example.com");
        var now = DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000);
        await Store.CreatePasswordResetAsync("hash-1", account.Id, now.AddHours(1));
        await Store.CreatePasswordResetAsync("hash-2", account.Id, now.AddHours(1));

        var uses = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Store.ConsumePasswordResetAsync("hash-1", now)));
        Assert.Equal([account.Id], uses.Where(u => u is not null));
        Assert.Null(await Store.ConsumePasswordResetAsync("hash-2", now.AddHours(1).AddMilliseconds(1)));
        Assert.Equal(account.Id, await Store.ConsumePasswordResetAsync("hash-2", now.AddHours(1)));
        Assert.Null(await Store.ConsumePasswordResetAsync("hash-unknown", now));
        await Store.AddMailAsync(new MailRecord(account.Email!, "Subject", "Body", "file.eml", now));
    }

    [Fact]
    public async Task Social_users_have_names_unique_ignoring_case_and_mutual_friendships_listed_by_name()
    {
        SocialUserRecord User(string name) => new(("u" + NewId()).ToLowerInvariant(), name, "hash", DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        var suffix = NewId();
        var me = User("Me" + suffix);
        var bea = User("bea" + suffix);
        var adam = User("Adam" + suffix);
        var carl = User("Carl" + suffix);
        foreach (var user in new[] { me, bea, adam, carl })
            Assert.True(await Store.TryCreateSocialUserAsync(user));
        Assert.False(await Store.TryCreateSocialUserAsync(User("ME" + suffix)));

        Assert.Equal(me, await Store.FindSocialUserByNameAsync("mE" + suffix));
        Assert.Equal(bea, await Store.GetSocialUserAsync(bea.Id));
        Assert.Null(await Store.GetSocialUserAsync(bea.Id.ToUpperInvariant()));

        await Store.AddSocialFriendshipAsync(me.Id, carl.Id);
        await Store.AddSocialFriendshipAsync(bea.Id, me.Id);
        await Store.AddSocialFriendshipAsync(adam.Id, me.Id);
        await Store.AddSocialFriendshipAsync(me.Id, adam.Id);
        Assert.Equal([adam, bea, carl], await Store.GetSocialFriendsAsync(me.Id));
        Assert.Equal([me], await Store.GetSocialFriendsAsync(carl.Id));
    }

    [Fact]
    public async Task App_requests_and_posts_answer_increasing_ids()
    {
        var first = await Store.AddSocialAppRequestAsync("from", ["a", "b"], "Play with me");
        var second = await Store.AddSocialAppRequestAsync("from", ["c"], "Again");
        Assert.True(first > 0);
        Assert.Equal(first + 2, second);
        Assert.Equal(0, await Store.AddSocialAppRequestAsync("from", [], "Nobody"));

        var post = await Store.AddSocialPostAsync("from", "https://example.com/x", null);
        Assert.True(await Store.AddSocialPostAsync("from", "https://example.com/y", "quote") > post);
    }

    [Fact]
    public async Task Everything_written_is_there_after_the_store_is_opened_again()
    {
        var account = await Account(customId: "kept", email: $"k{NewId()}@example.com", socialId: "s-kept");
        Assert.True(await Store.UpdateUserDataAsync(account.Id, new Dictionary<string, string> { ["Coins"] = "777" }, true, 10));
        await Store.SetStatisticAsync(account.Id, "coins", 777);

        // Opening again runs the migrations again, which must change nothing.
        var again = await Reopen();
        Assert.Equal(account, await again.GetAccountAsync(account.Id));
        Assert.Equal("777", (await again.GetUserDataAsync(account.Id, false))["Coins"]);
        Assert.Equal(0, await again.GetLeaderboardPositionAsync("coins", account.Id));
    }

    /// <summary>Moves on one millisecond at every reading, so the order of writes shows in their times.</summary>
    private sealed class StepClock : TimeProvider
    {
        private long _now = 1_750_000_000_000;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Increment(ref _now));
    }
}

public sealed class SqliteStoreTests : StoreContractTests, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorrel-store-").FullName;

    protected override Task<IStore> OpenAsync(TimeProvider clock) =>
        Task.FromResult<IStore>(new SqliteStore(Path.Combine(_folder, "quorrel.db"), clock));

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

public sealed class PostgresStoreTests : StoreContractTests
{
    private string? _connectionString;

    protected override async Task<IStore> OpenAsync(TimeProvider clock)
    {
        _connectionString ??= await TestDatabases.NewPostgresAsync();
        return new PostgresStore(PostgresConnectionString.Parse(_connectionString), clock, NullLogger<PostgresStore>.Instance);
    }
}
