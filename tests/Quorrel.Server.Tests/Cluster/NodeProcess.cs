using System.Diagnostics;

namespace Quorrel.Server.Tests.Cluster;

/// <summary>
/// A cluster node running as a program of its own, its standard output and standard error kept apart; killed on
/// dispose if it still runs.
/// </summary>
public sealed class NodeProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];

    public NodeProcess(ProcessStartInfo start, int clusterPort)
    {
        ClusterPort = clusterPort;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, line) => Add(_output, line.Data);
        _process.ErrorDataReceived += (_, line) => Add(_errors, line.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int ClusterPort { get; }
    public int ExitCode => _process.ExitCode;
    public IReadOnlyList<string> Output => Copy(_output);
    public IReadOnlyList<string> Errors => Copy(_errors);

    /// <summary>Waits for the program to end on its own; fails the test, with what it wrote, when it has not after <paramref name="limit"/>.</summary>
    public async Task WaitForExitAsync(TimeSpan limit, string what)
    {
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"{what} was still running after {limit}; its output:\n{string.Join('\n', Output.Concat(Errors))}");
        }
        // The last lines arrive once the pipes close.
        await _process.WaitForExitAsync();
    }

    /// <summary>Stops the process where it stands, as a machine that hangs or a debugger does, and lets it go on.</summary>
    public void Pause() => Signal("-STOP");
    public void Resume() => Signal("-CONT");

    private void Signal(string signal)
    {
        using var kill = Process.Start("kill", [signal, _process.Id.ToString()]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line is null)
            return;
        lock (lines)
            lines.Add(line);
    }

    private static List<string> Copy(List<string> lines)
    {
        lock (lines)
            return [.. lines];
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Resume();
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
