/*
 * Calls RemoveUnseated on the shared channels at each timer tick, one pass at a time, until the
 * host stops.
 */
namespace Quorrel.Server.Media;

/// <summary>Checks every media channel member's room seat at a fixed interval.</summary>
public sealed class MediaSeatCheck(MediaChannels channels, MediaSettings settings, TimeProvider clock, ILogger<MediaSeatCheck> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Ticks that fall due during a slow pass merge into one, so passes never pile up.
        using var timer = new PeriodicTimer(settings.SeatCheckInterval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // Caught per pass, so one failure is logged and the next tick tries again instead
                // of ending the service.
                try
                {
                    channels.RemoveUnseated();
                }
                catch (Exception e)
                {
                    logger.LogError(e, "Checking the media channels' seats failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The server is stopping.
        }
    }
}
