using System.Security.Cryptography;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Cluster;

/// <summary>
/// Server nodes of one cluster in the test process, each a whole server with its own silo on loopback, on a
/// throwaway PostgreSQL cluster of the test's own; they share the signing key and the cluster's certificate, as a
/// deployment's nodes do.
/// </summary>
public sealed class ClusterNodes : IAsyncDisposable
{
    private readonly PostgresCluster _database;
    private readonly CertificateFile _certificate;
    private readonly Dictionary<string, string?> _settings;
    private readonly List<string> _processFolders = [];

    private ClusterNodes(PostgresCluster database, CertificateFile certificate, Dictionary<string, string?> settings)
    {
        _database = database;
        _certificate = certificate;
        _settings = settings;
    }

    public List<TestServer> Nodes { get; } = [];

    public TestServer this[int index] => Nodes[index];

    /// <summary>The cluster's name, which its nodes' messages give.</summary>
    public string Name => _settings["Quorrel:Cluster:Name"]!;

    public static async Task<ClusterNodes> StartAsync(int count)
    {
        var database = await PostgresCluster.StartAsync();
        var certificate = CertificateFile.Create();
        var settings = new Dictionary<string, string?>(certificate.Settings)
        {
            ["Quorrel:Database"] = database.Url(await database.CreateDatabaseAsync()),
            ["Quorrel:SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["Quorrel:Cluster:Name"] = "test-" + Guid.NewGuid().ToString("N")[..8],
            ["Quorrel:Cluster:DirectoryInterval"] = "00:00:00.100",
            ["Quorrel:Cluster:NodeTimeout"] = "00:00:01.500",
            ["Quorrel:Cluster:RegistrationInterval"] = "00:00:00.500",
        };
        var cluster = new ClusterNodes(database, certificate, settings);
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

    /// <summary>
    /// A node as a program of its own, given the cluster's settings (in its environment) with <paramref name="overrides"/>,
    /// for what the program does when the cluster puts it out: its exit code and its lines on stderr.
    /// </summary>
    public NodeProcess StartNodeProcess(IReadOnlyDictionary<string, string?> overrides)
    {
        var data = TestServer.NewDataDirectory();
        _processFolders.Add(data);
        var clusterPort = TestServer.FreePort();
        var start = ServerProgram.StartInfo("--urls", $"http://127.0.0.1:{TestServer.FreePort()}", "--data", data,
            "--cluster-port", clusterPort.ToString(), "--Logging:LogLevel:Default=Warning");
        foreach (var (key, value) in _settings.Concat(overrides))
            start.Environment[key.Replace(":", "__", StringComparison.Ordinal)] = value;
        return new NodeProcess(start, clusterPort);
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
        _certificate.Dispose();
        foreach (var folder in _processFolders.Where(Directory.Exists))
            Directory.Delete(folder, recursive: true);
    }
}
