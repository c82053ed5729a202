using Quorrel.Desktop.Media.Capture;
using Raylib_cs;

namespace Quorrel.Desktop.Logging;

/// <summary>
/// What the desktop app writes to the console. By default only what a player must know (errors, warnings); with
/// --verbose also the developers' notes of the game, the window library and the sound system.
/// </summary>
public static class ConsoleLog
{
    public static bool Verbose { get; private set; }

    /// <summary>Sets how much reaches the console; once, before the window library or the sound system say anything.</summary>
    public static void Configure(bool verbose)
    {
        Verbose = verbose;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        // The sound library writes a few dozen lines while it looks for a sound device a machine may not have.
        if (!verbose) Alsa.Silence();
    }

    /// <summary>A developer's note, shown only with --verbose.</summary>
    public static void Note(string line)
    {
        if (Verbose) Console.Error.WriteLine(line);
    }

    /// <summary>A line of the game's own debug log: its errors and warnings always, everything else with --verbose.</summary>
    public static void GameLine(string line)
    {
        if (Verbose || line.StartsWith("error: ", StringComparison.Ordinal) || line.StartsWith("warning: ", StringComparison.Ordinal))
            Console.WriteLine(line);
    }
}
