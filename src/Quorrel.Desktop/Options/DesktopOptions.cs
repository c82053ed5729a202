using Quorrel.Game.State;

namespace Quorrel.Desktop.Options;

/// <summary>What the command line asked the desktop app to do.</summary>
public sealed class DesktopOptions
{
    public const string DefaultProfile = "default";

    /// <summary>Name of the profile whose preferences and identity this window uses.</summary>
    public string Profile { get; set; } = DefaultProfile;
    public bool ProfileGiven { get; set; }
    /// <summary>Address of a running Quorrel server; null starts the embedded one.</summary>
    public Uri? Server { get; set; }
    public string? AutomateFile { get; set; }
    public string? SmokeDirectory { get; set; }
    public string? ArtSheetFile { get; set; }
    public bool ShowHelp { get; set; }
    /// <summary>The console also gets the developers' notes: the game's log, the window library's and the sound system's.</summary>
    public bool Verbose { get; set; }
    /// <summary>Seats of an offline table against bots to start at straight away (2 or 4), or null for the normal start.</summary>
    public int? PlayOffline { get; set; }
    /// <summary>Rule set of the offline table.</summary>
    public MyGameMode Mode { get; set; } = MyGameMode.Classic;
    public bool ModeGiven { get; set; }
}
