using System.Diagnostics;
using System.Security.Cryptography;
using Quorrel.Server.Hosting;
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

    private ClusterNodes(PostgresCluster database, CertificateFile certificate, Dictionary<string, string?> settings)
    {
        _database = database;
        _certificate = certificate;
        _settings = settings;
    }

    public List<TestServer> Nodes { get; } = [];

    public TestServer this[int index] => Nodes[index];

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

    /// <summary>One more node, which joins the running ones; <paramref name="overrides"/> change its settings from theirs.</summary>
    public async Task<TestServer> AddNodeAsync(IReadOnlyDictionary<string, string?>? overrides = null)
    {
        var settings = new Dictionary<string, string?>(_settings) { ["Quorrel:Cluster:Port"] = TestServer.FreePort().ToString() };
        foreach (var (key, value) in overrides ?? new Dictionary<string, string?>())
            settings[key] = value;
        var node = await TestServer.StartAsync(settings);
        Nodes.Add(node);
        return node;
    }

    /// <summary>
    /// A node as a program of its own, given the cluster's settings (in its environment) with <paramref name="overrides"/>:
    /// for a node whose end is the cluster stopping its process, which in this one would end the tests.
    /// </summary>
    public Process StartNodeProcess(IReadOnlyDictionary<string, string?> overrides, List<string> output)
    {
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            ArgumentList =
            {
                typeof(QuorrelServer).Assembly.Location, "--urls", $"http://127.0.0.1:{TestServer.FreePort()}", "--data", TestServer.NewDataDirectory(),
                "--cluster-port", TestServer.FreePort().ToString(), "--Logging:LogLevel:Default=Warning",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (key, value) in _settings.Concat(overrides))
            start.Environment[key.Replace(":", "__", StringComparison.Ordinal)] = value;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) => { lock (output) output.Add(line.Data ?? ""); };
        process.ErrorDataReceived += (_, line) => { lock (output) output.Add(line.Data ?? ""); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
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
    }
}
