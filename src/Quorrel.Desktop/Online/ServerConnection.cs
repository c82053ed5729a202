using Quorrel.Engine;
using Quorrel.Server.Hosting;

namespace Quorrel.Desktop.Online;

/// <summary>
/// The device's way to the server: the one named by --server, or the embedded one started in the background.
/// Once the clients are registered on the device it reports ready on the device's main loop; a server that
/// could not start is reported as a failure with a reason a player can read. Disposing stops everything.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);
    private readonly Task<RunningServer>? embedded;

    private ServerConnection(Task<RunningServer>? embedded) => this.embedded = embedded;

    /// <summary>The registered clients, once ready.</summary>
    public OnlineServices? Services { get; private set; }

    /// <summary>
    /// Connects <paramref name="device"/> to <paramref name="server"/>, or, when it is null, to an embedded server
    /// keeping its data in <paramref name="embeddedDataFolder"/> (the user's data folder by default).
    /// </summary>
    public static ServerConnection Open(Device device, Uri? server, Action<OnlineServices> onReady, Action<string> onFailed,
        string? embeddedDataFolder = null)
    {
        if (server is not null)
        {
            // The clients' paths are relative: a server under a path needs its base to end with a slash.
            var serverBase = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
            var given = new ServerConnection(null);
            device.Post(() => onReady(given.Services = OnlineServices.Register(device, serverBase)));
            return given;
        }
        var dataFolder = embeddedDataFolder ?? EmbeddedServer.DataFolder;
        var connection = new ServerConnection(Task.Run(() => EmbeddedServer.StartAsync(dataFolder)));
        connection.embedded!.ContinueWith(started => device.Post(() =>
        {
            if (started.IsCompletedSuccessfully)
                onReady(connection.Services = OnlineServices.Register(device, started.Result.BaseAddress));
            else
            {
                var reason = $"The game's own server could not start ({started.Exception?.GetBaseException().Message}).";
                Debug.LogWarning(reason);
                onFailed(reason);
            }
        }), TaskScheduler.Default);
        return connection;
    }

    public void Dispose()
    {
        // The window has closed: waiting here is what lets the server finish its last writes before the process ends.
        StopAsync().Wait(StopTimeout);
    }

    private async Task StopAsync()
    {
        if (Services is { } services) await services.DisposeAsync();
        if (embedded is null) return;
        await ((Task)embedded).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        // A server that never started has nothing to stop; its failure was shown when it happened.
        if (!embedded.IsCompletedSuccessfully) return;
        await using var server = embedded.Result;
        await server.StopAsync();
    }
}
