using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Hosting;

/// <summary>
/// The server run as its own program: a single node on SQLite maps neither the cluster engine nor the PostgreSQL
/// driver (together some 6 MB of a 100 MB idle process), and the program's own runtime settings let it be a cluster
/// node. A process of its own, since other tests in this one start cluster nodes and use the test host's settings.
/// </summary>
public sealed class SingleNodeLoadTests
{
    [LinuxFact]
    public async Task A_single_node_on_sqlite_loads_no_cluster_or_postgres_code()
    {
        var data = TestServer.NewDataDirectory();
        var port = TestServer.FreePort();
        try
        {
            await using var server = await ServerProcess.StartAsync(
                ServerProgram.StartInfo("--urls", $"http://127.0.0.1:{port}", "--data", data, "--Logging:LogLevel:Default=Warning"),
                new Uri($"http://127.0.0.1:{port}/"));
            var mapped = File.ReadAllLines($"/proc/{server.Id}/maps")
                .Select(line => Path.GetFileName(line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Last()))
                .Where(name => name.EndsWith(".dll", StringComparison.Ordinal))
                .ToHashSet();

            Assert.Contains("Microsoft.Data.Sqlite.dll", mapped);
            Assert.DoesNotContain(mapped, name => name.StartsWith("Orleans.", StringComparison.Ordinal));
            Assert.DoesNotContain("Npgsql.dll", mapped);
        }
        finally
        {
            // The server has stopped by now: it was disposed on leaving the block above.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task The_dotnet_build_run_as_its_own_program_may_be_a_cluster_node()
    {
        // The native program refuses --cluster before anything else; the .NET build goes on to check the database.
        var data = TestServer.NewDataDirectory();
        try
        {
            var port = TestServer.FreePort();
            var start = ServerProcess.StartAsync(
                ServerProgram.StartInfo("--urls", $"http://127.0.0.1:{port}", "--data", data, "--cluster", "check"), new Uri($"http://127.0.0.1:{port}/"));

            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => start);
            Assert.Contains("ended with exit code 1 before it answered", error.Message);
            Assert.Contains("error: --cluster needs a PostgreSQL --database", error.Message);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
