using Microsoft.Extensions.Logging;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Hosting;

public sealed class HostingLogTests
{
    /// <summary>The host's request lines are off by default (they cost every request a trace activity) and come back when configured.</summary>
    [Fact]
    public async Task Request_lines_come_back_when_their_category_is_configured()
    {
        var logs = new CapturedLogs();
        await using var server = await TestServer.StartAsync(
            new Dictionary<string, string?> { ["Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics"] = "Information" },
            logging: builder => builder.AddProvider(logs));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        (await http.GetAsync("health")).EnsureSuccessStatusCode();

        Assert.Contains(logs.Lines, line => line.StartsWith("Information Microsoft.AspNetCore.Hosting.Diagnostics: Request starting", StringComparison.Ordinal)
            && line.Contains("/health", StringComparison.Ordinal));
    }
}
