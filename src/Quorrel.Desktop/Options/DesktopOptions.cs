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
}
