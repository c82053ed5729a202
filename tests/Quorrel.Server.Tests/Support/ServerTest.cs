namespace Quorrel.Server.Tests.Support;

/// <summary>A test class with its own server and one main loop for its clients.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    protected TestServer Server { get; private set; } = null!;
    protected MainLoop Loop { get; } = new();

    /// <summary>The database of the class's servers; a suite runs on both by a subclass per database.</summary>
    protected virtual TestDatabase Database => TestDatabase.Sqlite;

    public async Task InitializeAsync() => Server = await StartServerAsync();

    /// <summary>A further server of the test's own, on a fresh database of the class's kind.</summary>
    protected async Task<TestServer> StartServerAsync(IReadOnlyDictionary<string, string?>? overrides = null)
    {
        var settings = new Dictionary<string, string?>(overrides ?? new Dictionary<string, string?>())
        {
            ["Quorrel:Database"] = await TestDatabases.SettingAsync(Database),
        };
        return await TestServer.StartAsync(settings);
    }

    public async Task DisposeAsync()
    {
        Loop.Dispose();
        await Server.DisposeAsync();
    }
}
