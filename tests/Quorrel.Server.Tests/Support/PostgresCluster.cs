using System.Diagnostics;
using System.Security.Cryptography;
using Npgsql;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster of the tests' own, never a shared one: initdb into a temporary folder, a free
/// port on 127.0.0.1 (password only) and the unix socket in that folder (no password), stopped and deleted on
/// dispose, or by a watchdog once the test process is gone (a test host may be killed before it cleans up).
/// initdb refuses to run as root, so under root the cluster belongs to the system user "postgres".
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    public const string User = "quorrel";
    private const string ClusterOwner = "postgres";
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(60);

    private readonly string _bin;
    private bool _stopped = true;

    private PostgresCluster(string bin, string folder, int port)
    {
        _bin = bin;
        Folder = folder;
        Port = port;
    }

    /// <summary>Holds the data folder, the socket and the log.</summary>
    public string Folder { get; }
    public int Port { get; }
    /// <summary>The password of <see cref="User"/> over TCP; made fresh for each cluster.</summary>
    public string Password { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
    private string DataFolder => Path.Combine(Folder, "data");

    public static async Task<PostgresCluster> StartAsync()
    {
        var cluster = new PostgresCluster(FindBinaries(), Path.Combine(Path.GetTempPath(), "quorrel-postgres-" + Guid.NewGuid().ToString("N")), TestServer.FreePort());
        try
        {
            await cluster.CreateAsync();
            await cluster.StartAgainAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>The connection string of a database over the unix socket.</summary>
    public string SocketConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = Folder, Port = Port, Username = User, Database = database, MaxPoolSize = 10 }.ConnectionString;

    /// <summary>The URL of a database over TCP, with the password.</summary>
    public string Url(string database) => $"postgres://{User}:{Password}@127.0.0.1:{Port}/{database}?Maximum%20Pool%20Size=10";

    /// <summary>A new, empty database; its name.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "q" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(SocketConnectionString("postgres"));
        await connection.OpenAsync();
        // The name is made here, never taken from outside; identifiers cannot be parameters.
        await using var command = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
        await command.ExecuteNonQueryAsync();
        return name;
    }

    /// <summary>Stops the cluster: "fast" disconnects everyone and shuts down cleanly, "immediate" is a crash.</summary>
    public async Task StopAsync(string mode)
    {
        await RunAsync(Path.Combine(_bin, "pg_ctl"), "-D", DataFolder, "-m", mode, "-w", "stop");
        _stopped = true;
    }

    /// <summary>Starts the cluster on its folder and port and returns once it accepts connections.</summary>
    public async Task StartAgainAsync()
    {
        await RunAsync(Path.Combine(_bin, "pg_ctl"), "-D", DataFolder, "-l", Path.Combine(Folder, "server.log"), "-w", "start");
        _stopped = false;
    }

    private async Task CreateAsync()
    {
        await RunAsync("mkdir", "-m", "700", Folder);
        StartWatchdog();
        var passwordFile = Path.Combine(Folder, "password");
        await File.WriteAllTextAsync(passwordFile, Password);
        await RunAsync(Path.Combine(_bin, "initdb"), "-D", DataFolder, "-U", User, "--pwfile", passwordFile,
            "--auth-local", "trust", "--auth-host", "scram-sha-256", "-E", "UTF8", "--locale", "C.UTF-8", "--no-sync");
        File.Delete(passwordFile);
        // A test cluster never outlives the machine, so it skips the flushes to disk.
        await File.AppendAllTextAsync(Path.Combine(DataFolder, "postgresql.conf"), $"""

            port = {Port}
            listen_addresses = '127.0.0.1'
            unix_socket_directories = '{Folder}'
            max_connections = 300
            fsync = off
            full_page_writes = off
            """);
    }

    /// <summary>
    /// A detached shell that waits for this process to end (or the folder to go) and then stops the cluster and
    /// deletes its folder; in its own session, so that ending the test host's process tree leaves it running.
    /// </summary>
    private void StartWatchdog()
    {
        const string script = """
            exec </dev/null >/dev/null 2>&1
            pid=$1; folder=$2; shift 2
            while kill -0 "$pid" && [ -d "$folder" ]; do sleep 1; done
            if [ -d "$folder" ]; then "$@"; rm -rf "$folder"; fi
            """;
        var watchdog = new ProcessStartInfo("setsid") { WorkingDirectory = Path.GetTempPath() };
        foreach (var argument in new[] { "-f", "sh", "-c", script, "sh", Environment.ProcessId.ToString(), Folder })
            watchdog.ArgumentList.Add(argument);
        foreach (var argument in AsClusterOwner(Path.Combine(_bin, "pg_ctl"), "-D", DataFolder, "-m", "immediate", "stop"))
            watchdog.ArgumentList.Add(argument);
        using var process = Process.Start(watchdog)!;
        process.WaitForExit();
    }

    /// <summary>The command line of a program run as the cluster's owner: under root through runuser.</summary>
    private static IEnumerable<string> AsClusterOwner(string program, params string[] arguments) =>
        (Environment.IsPrivilegedProcess ? ["runuser", "-u", ClusterOwner, "--", program] : new[] { program }).Concat(arguments);

    /// <summary>Runs a command as the cluster's owner; fails with its output.</summary>
    private async Task RunAsync(string program, params string[] arguments)
    {
        var commandLine = AsClusterOwner(program, arguments).ToList();
        var start = new ProcessStartInfo(commandLine[0]) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var argument in commandLine.Skip(1))
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(CommandTimeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish within {CommandTimeout.TotalSeconds} s.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} failed ({process.ExitCode}): {await output}{await errors}");
    }

    private static string FindBinaries()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(version => Path.Combine(version, "bin"))
                .Where(path => File.Exists(Path.Combine(path, "initdb")))
                .OrderByDescending(path => int.TryParse(Path.GetFileName(Path.GetDirectoryName(path)), out var major) ? major : 0)
                .FirstOrDefault()
            : null;
        if (bin is null)
            throw new InvalidOperationException("The PostgreSQL tests need initdb and pg_ctl from /usr/lib/postgresql/*/bin: install the Debian package postgresql (.ci/run does).");
        if (Environment.IsPrivilegedProcess && !File.ReadLines("/etc/passwd").Any(line => line.StartsWith(ClusterOwner + ":", StringComparison.Ordinal)))
            throw new InvalidOperationException($"As root the PostgreSQL tests run the cluster as the system user \"{ClusterOwner}\", which is missing (.ci/run creates it).");
        return bin;
    }

    /// <summary>Stops the cluster at once and deletes its folder.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!_stopped)
            await StopAsync("immediate");
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // initdb never ran.
        }
    }
}
