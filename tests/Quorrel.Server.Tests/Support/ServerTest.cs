namespace Quorrel.Server.Tests.Support;

/// <summary>A test class with its own server and one main loop for its clients.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    protected TestServer Server { get; private set; } = null!;
    protected MainLoop Loop { get; } = new();

    public async Task InitializeAsync() => Server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        Loop.Dispose();
        await Server.DisposeAsync();
    }
}
