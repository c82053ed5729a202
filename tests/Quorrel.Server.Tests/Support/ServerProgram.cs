using System.Diagnostics;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// The server's .NET build started as a program of its own, as a deployment runs it, with its own runtime settings,
/// rather than inside the test host; its output is redirected for the caller to read.
/// </summary>
public static class ServerProgram
{
    public static ProcessStartInfo StartInfo(params string[] arguments)
    {
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(QuorrelServer).Assembly.Location);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return start;
    }
}
