/*
 * Turns the command line into a DesktopOptions, or into one message saying what is wrong. TryParse
 * walks the arguments, finds each option's row in the table, takes the following argument if the
 * row names a value, and lets the row's Apply function check and store it. Rules between options
 * are checked after the walk, so the order of the arguments does not matter. The first problem
 * ends parsing, and options then still holds what earlier arguments set, so callers should use it
 * only when the result is true.
 */
using System.Text;
using System.Text.RegularExpressions;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Options;

/// <summary>
/// Parses the command line. Each option is one row of <see cref="Definitions"/>, which also writes the usage text;
/// a bad value is reported with the option's name and never half-applied.
/// </summary>
public static partial class OptionsParser
{
    /// <summary>Exit code for a command line that could not be understood.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// A null Value marks a switch that takes no argument. Apply returns null on success, or the
    /// problem without the option's name, which TryParse puts in front.
    /// </summary>
    private sealed record Definition(string Name, string? Value, string Help, Func<DesktopOptions, string, string?> Apply);

    /// <summary>
    /// Usage lists the rows in this order. Path is the wrapper method below, not System.IO.Path.
    /// </summary>
    private static readonly Definition[] Definitions =
    [
        new("--profile", "NAME", "use the preferences and identity of profile NAME (letters, digits, - and _)", SetProfile),
        new("--server", "URL", "play against the Quorrel server at URL instead of the embedded one", SetServer),
        new("--automate", "FILE", "drive the window from the script FILE", Path((o, v) => o.AutomateFile = v)),
        new("--smoke", "DIR", "render every scene once, save DIR/<scene>.png and exit", Path((o, v) => o.SmokeDirectory = v)),
        new("--art-sheet", "FILE", "write every picture of the game's art onto one PNG and exit", Path((o, v) => o.ArtSheetFile = v)),
        new("--play-offline", "2|4", "start straight at an offline table with 1 or 3 bots", SetPlayOffline),
        new("--mode", "MODE", "rule set of the offline table: Classic, Master or Quick", SetMode),
        new("--verbose", null, "also write the developers' notes to the console", (o, _) => { o.Verbose = true; return null; }),
        new("--help", null, "show this help", (o, _) => { o.ShowHelp = true; return null; }),
    ];

    public static string Usage
    {
        get
        {
            var text = new StringBuilder("Usage: Quorrel.Desktop [options]\n\nOptions:\n");
            // TrimEnd drops the space left by a missing value. The column is 18 wide, exactly the
            // length of "--play-offline 2|4"; a longer option would push its help text out of
            // line.
            foreach (var d in Definitions)
                text.Append($"  {(d.Name + " " + d.Value).TrimEnd(),-18} {d.Help}\n");
            return text.ToString();
        }
    }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // The match is exact and case-sensitive, so "--server=URL" is an unknown option: the
            // value has to be an argument of its own.
            var definition = Array.Find(Definitions, d => d.Name == name);
            if (definition is null)
            {
                error = $"unknown option '{name}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }
            var value = "";
            if (definition.Value is not null)
            {
                // A following option counts as a forgotten value: "--profile --verbose" reports
                // that --profile needs NAME. A value starting with a single dash is accepted.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value ({definition.Value})";
                    return false;
                }
                // Steps past the value so that the loop does not read it as an option.
                value = args[++i];
            }
            if (definition.Apply(options, value) is { } problem)
            {
                error = $"{name}: {problem}";
                return false;
            }
        }
        if (options.SmokeDirectory is not null && options.AutomateFile is not null)
        {
            error = "--smoke and --automate cannot be combined";
            return false;
        }
        if (options.ArtSheetFile is not null && (options.SmokeDirectory is not null || options.AutomateFile is not null || options.PlayOffline is not null))
        {
            error = "--art-sheet only writes the sheet and exits, so it cannot be combined with --smoke, --automate or --play-offline";
            return false;
        }
        // Mode is Classic by default, so only ModeGiven can tell an explicit "--mode Classic" from
        // no --mode at all.
        if (options.ModeGiven && options.PlayOffline is null)
        {
            error = "--mode is only used with --play-offline";
            return false;
        }
        return true;
    }

    /// <summary>An option naming a file or folder, which cannot be empty.</summary>
    private static Func<DesktopOptions, string, string?> Path(Action<DesktopOptions, string> set) => (options, value) =>
    {
        // A name of only spaces is refused as well, but an accepted one is stored untrimmed.
        if (value.Trim().Length == 0) return "the name is empty";
        set(options, value);
        return null;
    };

    private static string? SetPlayOffline(DesktopOptions options, string value)
    {
        if (value is not ("2" or "4")) return $"'{value}' is not a table size (2 or 4)";
        options.PlayOffline = value == "2" ? 2 : 4;
        return null;
    }

    private static string? SetMode(DesktopOptions options, string value)
    {
        // TryParse also accepts numbers, which IsDefined alone would let through when they match a
        // member, so a leading digit is refused. An empty value already fails in TryParse, which
        // keeps value[0] from being read. Case is ignored: "quick" works.
        if (!Enum.TryParse<MyGameMode>(value, ignoreCase: true, out var mode) || !Enum.IsDefined(mode) || char.IsDigit(value[0]))
            return $"'{value}' is not a rule set (Classic, Master or Quick)";
        options.Mode = mode;
        options.ModeGiven = true;
        return null;
    }

    private static string? SetProfile(DesktopOptions options, string value)
    {
        // The name becomes a folder name, so it must not be able to reach outside the profiles folder.
        if (!ProfileName().IsMatch(value)) return $"'{value}' is not a valid profile name (1 to 64 letters, digits, - or _)";
        options.Profile = value;
        // Lets a caller tell "--profile default" from the option being absent.
        options.ProfileGiven = true;
        return null;
    }

    private static string? SetServer(DesktopOptions options, string value)
    {
        // Being absolute is not enough: "localhost:5000" parses with "localhost" as its scheme,
        // and the scheme test refuses it.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return $"'{value}' is not an http:// or https:// address";
        options.Server = uri;
        return null;
    }

    // \z, not $: a name with a trailing newline would pass $ and name a folder of its own.
    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}\z")]
    private static partial Regex ProfileName();
}
