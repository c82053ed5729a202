using System.Diagnostics;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// The server started as a program of its own, as a deployment runs it, with its own runtime settings, rather than
/// inside the test host; its output is redirected for the caller to read.
/// </summary>
public static class ServerProgram
{
    /// <summary>The server's .NET build, run by the dotnet host.</summary>
    public static ProcessStartInfo StartInfo(params string[] arguments)
    {
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        return StartInfo(host, [typeof(QuorrelServer).Assembly.Location, .. arguments]);
    }

    /// <summary>The program at <paramref name="program"/>, such as the natively compiled server.</summary>
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return start;
    }
}
