using Quorrel.Server.Hosting;

namespace Quorrel.Server.Rooms;

/// <summary>Sends changed lobby lists at a steady pace, so busy lobbies cost one list per interval rather than one per change.</summary>
public sealed class LobbyListPublisher(RoomService rooms, ServerSettings settings, TimeProvider clock, ILogger<LobbyListPublisher> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(settings.LobbyListInterval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    rooms.PublishLobbyLists();
                }
                catch (Exception e)
                {
                    logger.LogError(e, "Publishing the lobby lists failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Server shutting down.
        }
    }
}
