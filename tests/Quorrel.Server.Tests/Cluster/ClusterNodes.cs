using System.Security.Cryptography;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Cluster;

/// <summary>
/// Server nodes of one cluster in the test process, each a whole server with its own silo on loopback, on a
/// throwaway PostgreSQL cluster of the test's own; they share the signing key, as a deployment's nodes do.
/// </summary>
public sealed class ClusterNodes : IAsyncDisposable
{
    private readonly PostgresCluster _database;
    private readonly Dictionary<string, string?> _settings;

    private ClusterNodes(PostgresCluster database, Dictionary<string, string?> settings)
    {
        _database = database;
        _settings = settings;
    }

    public List<TestServer> Nodes { get; } = [];

    public TestServer this[int index] => Nodes[index];

    public static async Task<ClusterNodes> StartAsync(int count)
    {
        var database = await PostgresCluster.StartAsync();
        var settings = new Dictionary<string, string?>
        {
            ["Quorrel:Database"] = database.Url(await database.CreateDatabaseAsync()),
            ["Quorrel:SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["Quorrel:Cluster:Name"] = "test-" + Guid.NewGuid().ToString("N")[..8],
            ["Quorrel:Cluster:DirectoryInterval"] = "00:00:00.100",
            ["Quorrel:Cluster:NodeTimeout"] = "00:00:01.500",
            ["Quorrel:Cluster:RegistrationInterval"] = "00:00:00.500",
        };
        var cluster = new ClusterNodes(database, settings);
        try
        {
            for (var i = 0; i < count; i++)
                await cluster.AddNodeAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>One more node, which joins the running ones.</summary>
    public async Task<TestServer> AddNodeAsync()
    {
        var settings = new Dictionary<string, string?>(_settings) { ["Quorrel:Cluster:Port"] = TestServer.FreePort().ToString() };
        var node = await TestServer.StartAsync(settings);
        Nodes.Add(node);
        return node;
    }

    /// <summary>Stops the node as a deployment does (its connections close, it leaves the cluster).</summary>
    public async Task StopAsync(TestServer node)
    {
        Nodes.Remove(node);
        await node.StopAsync();
        await node.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in Enumerable.Reverse(Nodes).ToList())
            await StopAsync(node);
        await _database.DisposeAsync();
    }
}
