using System.Net;
using System.Net.Sockets;
using Quorrel.Server.Hosting;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Hosting;

public sealed class StartErrorTests
{
    [Fact]
    public async Task A_port_held_by_another_program_ends_the_server_with_one_line_and_exit_code_1()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var data = TestServer.NewDataDirectory();
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            var exit = await QuorrelServer.RunAsync(["--urls", $"http://127.0.0.1:{port}", "--data", data, "--Logging:LogLevel:Default=None"]);

            Assert.Equal(1, exit);
            Assert.Contains($"error: Failed to bind to address http://127.0.0.1:{port}: address already in use.", errors.ToString());
        }
        finally
        {
            Console.SetError(before);
            Directory.Delete(data, recursive: true);
        }
    }
}
