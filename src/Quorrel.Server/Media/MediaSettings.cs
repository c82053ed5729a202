namespace Quorrel.Server.Media;

/// <summary>Limits of the media channel service, bound from the configuration section "Quorrel:Media".</summary>
public sealed class MediaSettings
{
    public const string Section = "Quorrel:Media";

    /// <summary>Largest Opus packet of one 20 ms frame (160 kbit/s).</summary>
    public int MaxAudioPayloadBytes { get; set; } = 400;
    /// <summary>Largest JPEG picture of one video frame.</summary>
    public int MaxVideoPayloadBytes { get; set; } = 16_000;
    /// <summary>Largest WebSocket message a member may send; a bigger one closes the connection.</summary>
    public int MaxMessageBytes { get; set; } = 32_768;
    /// <summary>Largest message the server writes when it bundles several records for one member.</summary>
    public int MaxBundleBytes { get; set; } = 65_536;
    /// <summary>Audio frames per second a member may send (bursts of twice that); beyond it frames are dropped.</summary>
    public int AudioFramesPerSecond { get; set; } = 50;
    /// <summary>Video frames per second a member may send (bursts of twice that).</summary>
    public int VideoFramesPerSecond { get; set; } = 15;
    /// <summary>Records waiting for one member; a member that falls this far behind loses the records beyond it.</summary>
    public int OutgoingQueueLength { get; set; } = 256;
    /// <summary>A record that waited this long for its member is dropped: it would come too late to be played.</summary>
    public TimeSpan MaxRecordDelay { get; set; } = TimeSpan.FromMilliseconds(500);
    /// <summary>How often every member's seat in its room is checked again.</summary>
    public TimeSpan SeatCheckInterval { get; set; } = TimeSpan.FromSeconds(1);
}
