using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// A server program running as a process of its own: started and waited for until its /health answers, stopped with
/// SIGTERM as a deployment stops it. Its last output lines are kept for the message of a failed start, and all of
/// them may go to a log file as well.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private const int OutputLinesKept = 200;
    private const int SigTerm = 15;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(30);
    // Servers still running when the test host ends (a test that never disposed its server, a run stopped midway)
    // end with it rather than outlive it holding their ports and data folders. A signal that ends the host skips
    // its exit handlers, so the usual ones are caught too (and then do what they would have done).
    private static readonly HashSet<Process> Running = [];
    private static readonly PosixSignalRegistration[] EndingSignals =
        [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, _ => KillRunning()))];

    private readonly Process _process;
    private readonly Queue<string> _output = new();
    private readonly StreamWriter? _log;
    private bool _disposed;

    static ServerProcess() => AppDomain.CurrentDomain.ProcessExit += (_, _) => KillRunning();

    private ServerProcess(Process process, Uri baseAddress, string? logFile)
    {
        _process = process;
        BaseAddress = baseAddress;
        if (logFile is not null)
            _log = new StreamWriter(logFile) { AutoFlush = true };
    }

    /// <summary>The address the server was told to listen on, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    public int Id => _process.Id;

    /// <summary>The last lines the program wrote to its output and error streams.</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return string.Join('\n', _output);
        }
    }

    /// <summary>
    /// Starts the program (whose output must be redirected), told to listen on <paramref name="baseAddress"/>, and
    /// returns once it answers /health there; a program that exits or stays silent fails with its output. All its
    /// output goes to <paramref name="logFile"/> too when one is given.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(ProcessStartInfo start, Uri baseAddress, string? logFile = null)
    {
        var process = new Process { StartInfo = start };
        var server = new ServerProcess(process, baseAddress, logFile);
        process.OutputDataReceived += (_, line) => server.Keep(line.Data);
        process.ErrorDataReceived += (_, line) => server.Keep(line.Data);
        try
        {
            lock (Running)
            {
                process.Start();
                Running.Add(process);
            }
        }
        catch
        {
            // No such program, or not one that may run.
            server._log?.Dispose();
            process.Dispose();
            throw;
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await server.WaitForHealthAsync();
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops the program as a deployment does (SIGTERM, then a kill if it has not ended in time) and waits for its end.</summary>
    public async Task StopAsync()
    {
        if (_disposed)
            return;
        if (!_process.HasExited)
        {
            if (OperatingSystem.IsWindows() || kill(_process.Id, SigTerm) != 0)
                _process.Kill();
            using var timeout = new CancellationTokenSource(StopTimeout);
            try
            {
                await _process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill();
                await _process.WaitForExitAsync();
            }
        }
        // Reads the last of its output before the caller looks at it.
        await _process.WaitForExitAsync();
        lock (Running)
            Running.Remove(_process);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _process.Dispose();
        lock (_output)
            _log?.Dispose();
        _disposed = true;
    }

    private static void KillRunning()
    {
        lock (Running)
        {
            foreach (var process in Running)
            {
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                    // Ended meanwhile.
                }
            }
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lock (_output)
        {
            _log?.WriteLine(line);
            _output.Enqueue(line);
            if (_output.Count > OutputLinesKept)
                _output.Dequeue();
        }
    }

    private async Task WaitForHealthAsync()
    {
        var health = new Uri(BaseAddress, "health");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow + StartTimeout;
        while (true)
        {
            if (_process.HasExited)
            {
                await _process.WaitForExitAsync();
                throw new InvalidOperationException(
                    $"The server program {_process.StartInfo.FileName} ended with exit code {_process.ExitCode} before it answered {health}; it said:\n{Output}");
            }
            try
            {
                if ((await http.GetAsync(health)).IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            catch (TaskCanceledException)
            {
                // Slow to answer on a busy machine.
            }
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"The server program {_process.StartInfo.FileName} did not answer {health} within {StartTimeout.TotalSeconds} s; it said:\n{Output}");
            await Task.Delay(100);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
