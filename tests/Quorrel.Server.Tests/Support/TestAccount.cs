using Quorrel.Client.Backend;
using Quorrel.Game.Platform;
using static Quorrel.Server.Tests.Support.BackendCalls;

namespace Quorrel.Server.Tests.Support;

/// <summary>A logged-in backend client with the task-shaped calls the tests use most.</summary>
public sealed class TestAccount(BackendClient client, string id)
{
    public BackendClient Client { get; } = client;
    public string Id { get; } = id;

    public static async Task<TestAccount> GuestAsync(TestServer server, MainLoop loop, string? customId = null)
    {
        var client = new BackendClient(server.BaseAddress, loop.Post);
        var login = await Call<LoginResult>((ok, error) => client.LoginWithCustomId(TestServer.TitleId, customId ?? Guid.NewGuid().ToString(), true, ok, error));
        return new TestAccount(client, login.AccountId);
    }

    public Task<IReadOnlyDictionary<string, string>> DataOf(string? accountId) =>
        Call<IReadOnlyDictionary<string, string>>((ok, error) => Client.GetUserData(accountId, ok, error));

    public Task Write(bool publicRead, params (string Key, string Value)[] entries) =>
        Call((ok, error) => Client.UpdateUserData(entries.ToDictionary(e => e.Key, e => e.Value), publicRead, ok, error));

    public Task SetCoins(int value) => Call((ok, error) => Client.UpdatePlayerStatistic("coinsLeaderboard", value, ok, error));

    public Task<IReadOnlyList<FriendInfo>> Friends(bool includeSocial = true) =>
        Call<IReadOnlyList<FriendInfo>>((ok, error) => Client.GetFriendsList(includeSocial, ok, error));
}
