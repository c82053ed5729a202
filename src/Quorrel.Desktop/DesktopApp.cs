using Quorrel.Desktop.Automation;
using Quorrel.Desktop.Logging;
using Quorrel.Desktop.Online;
using Quorrel.Desktop.Options;
using Quorrel.Desktop.Services;
using Quorrel.Desktop.Tools;
using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.DeviceServices;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Raylib_cs;

namespace Quorrel.Desktop;

/// <summary>The desktop game: reads the command line, sets up one device with its services and runs the window.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        if (!OptionsParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"error: {error}\n\n{OptionsParser.Usage}");
            return OptionsParser.UsageExitCode;
        }
        ConsoleLog.Configure(options.Verbose);
        Debug.OffDevice = ConsoleLog.GameLine;
        if (options.ShowHelp)
        {
            Console.WriteLine(OptionsParser.Usage);
            return 0;
        }
        if (options.ArtSheetFile is { } sheet) return ArtSheetExport.Write(sheet);
        if (options.SmokeDirectory is { } pictures && SmokeRun.FolderProblem(pictures) is { } unusable)
        {
            Console.Error.WriteLine($"error: --smoke: {unusable}");
            return OptionsParser.UsageExitCode;
        }

        List<AutomationStep>? script = null;
        if (options.AutomateFile is { } scriptFile && !TryLoadScript(scriptFile, out script)) return OptionsParser.UsageExitCode;

        // One window per profile; a smoke run of its own keeps nothing in a profile, so it needs no lock.
        var usesProfile = options.SmokeDirectory is null || options.ProfileGiven;
        var busy = "";
        using var profileLock = usesProfile ? ProfileLock.TryAcquire(options.Profile, out busy) : null;
        if (usesProfile && profileLock is null)
        {
            Console.Error.WriteLine($"error: Quorrel could not start: {busy}");
            return 1;
        }

        // The pictures are painted on another thread while the window opens and the server starts.
        _ = GameArt.PreloadInBackground();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        Device device;
        DesktopHooks hooks;
        GameWindow window;
        ServerConnection? connection = null;
        try
        {
            device = CreateDevice(options);
            hooks = new DesktopHooks(Path.Combine(ProfilePaths.ProfileFolder(options.Profile), "screenshots"), Raylib.SetClipboardText);
            device.Services.Set<IDeviceServices>(new DesktopDeviceServices(device, hooks, http));
            device.Services.Set<ILocalNotifications>(new LocalNotificationsStandIn());
            device.Services.Set<ISecureCredentialStore>(
                new FileCredentialStore(ProfilePaths.CredentialsFile(options.Profile), ProfilePaths.CredentialKeyFile));
            GameScenes.RegisterAll(device);
            // The server gets ready while the window opens; the smoke run needs none.
            if (options.SmokeDirectory is null)
                connection = options.PlayOffline is { } seats ? StartAtOfflineTable(device, options, seats) : LoginStart.Open(device, options.Server);
            window = new GameWindow(device, hooks, options.ProfileGiven ? $"Quorrel — {options.Profile}" : "Quorrel");
            if (device.Preferences.Repair is { } repair) PreferencesRepairNotice.Show(device, repair);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection?.Dispose();
            Console.Error.WriteLine($"error: Quorrel could not start: {e.Message}");
            return 1;
        }

        using var openWindow = window;
        using var serverConnection = connection;
        using var signals = QuitSignals.Listen(hooks.RequestQuit);
        if (options.SmokeDirectory is { } smokeDirectory) return SmokeRun.Run(device, window, smokeDirectory);

        if (script is null) return window.Run();
        var runner = new AutomationRunner(device, script, hooks.Captures.Request);
        return window.Run(() => runner.Advance() switch
        {
            AutomationState.Quit => 0,
            AutomationState.Failed => ReportFailure(runner.Failure),
            _ => null,
        });
    }

    /// <summary>The quick start: the profile's guest logs in and the window goes straight to a table against the computer.</summary>
    private static ServerConnection StartAtOfflineTable(Device device, DesktopOptions options, int seats)
    {
        // The same object supplies both callbacks of the connection, one to log in and one to play
        // without a server, so it must exist and have begun before Open gets them.
        var guestTable = new GuestTableStart(device, seats, options.Mode, StaticStrings.bidValues[0]);
        guestTable.Begin();
        return ServerConnection.Open(device, options.Server, guestTable.LogIn, guestTable.PlayWithoutServer);
    }

    private static Device CreateDevice(DesktopOptions options)
    {
        // A smoke run starts like a first installation and is the same every time.
        var smoke = options.SmokeDirectory is not null;
        // With --smoke alone the preferences are built without a file. With a profile named as
        // well, the profile's own file is used, though the random seed stays fixed.
        var preferences = smoke && !options.ProfileGiven
            ? new Preferences()
            : new Preferences(new PreferencesFile(ProfilePaths.PreferencesFile(options.Profile),
                new Dictionary<string, string> { [PreferenceKeys.UniqueIdentifier] = ProfilePaths.GuestIdentityFileName }));
        // The seed is 1 for a smoke run, so its random sequence repeats; otherwise it is a fresh
        // number from 0 to int.MaxValue - 1.
        var device = new Device(new DeviceOptions
        {
            Name = options.Profile,
            Clock = new SystemClock(),
            Random = new SeededRandom(smoke ? 1 : System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue)),
            Preferences = preferences,
        });
        device.Log.Sink = ConsoleLog.GameLine;
        return device;
    }

    private static bool TryLoadScript(string file, out List<AutomationStep> steps)
    {
        // Both failure paths return with the list assigned: this empty one when the file cannot be
        // read, the parser's when the text is wrong.
        steps = [];
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --automate: cannot read {file}: {e.Message}");
            return false;
        }
        if (AutomationScript.TryParse(text, out steps, out var error)) return true;
        Console.Error.WriteLine($"error: --automate: {file}: {error}");
        return false;
    }

    private static int ReportFailure(string? failure)
    {
        // Goes to the error stream, so it shows without --verbose too.
        Console.Error.WriteLine($"automation failed: {failure}");
        return 1;
    }
}
