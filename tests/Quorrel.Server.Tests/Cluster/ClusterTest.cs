using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Cluster;

/// <summary>Three nodes started for each test, and the players a test logs in, disposed after it.</summary>
public abstract class ClusterTest : IAsyncLifetime
{
    private readonly List<IAsyncDisposable> _owned = [];

    protected ClusterNodes Cluster { get; private set; } = null!;

    public async Task InitializeAsync() => Cluster = await ClusterNodes.StartAsync(3);

    public async Task DisposeAsync()
    {
        foreach (var owned in _owned)
            await owned.DisposeAsync();
        await Cluster.DisposeAsync();
    }

    protected async Task<TestPlayer> PlayerAsync(TestServer node)
    {
        var player = await TestPlayer.LoginAsync(node);
        _owned.Add(player);
        return player;
    }

    protected void Own(IAsyncDisposable disposable) => _owned.Add(disposable);
}
