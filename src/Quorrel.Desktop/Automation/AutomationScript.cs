using System.Globalization;

namespace Quorrel.Desktop.Automation;

/// <summary>
/// Reads automation scripts: one command per line, blank lines and lines starting with '#' ignored.
/// <code>
/// click PATH            tap the middle of the object at PATH
/// type PATH TEXT        focus the text field at PATH and type the rest of the line
/// key NAME              Escape, Enter, Backspace or Tab
/// wait PATH [SECONDS]   until the object exists and is active (default 10 s)
/// play PATH [SECONDS]   take the local player's turns at the table until PATH shows (default 600 s)
/// signal FILE           create FILE, for a script in another window
/// await FILE [SECONDS]  wait until FILE exists (default 120 s)
/// mark NAME             print the time since the launch and the longest frame since the last mark
/// sleep SECONDS
/// screenshot FILE       save the next frame as a PNG
/// quit
/// </code>
/// </summary>
public static class AutomationScript
{
    public const float DefaultWaitSeconds = 10f;
    public const float DefaultPlaySeconds = 600f;
    public const float DefaultAwaitSeconds = 120f;

    /// <summary>The steps of a script, or the first problem found ("line N: ...").</summary>
    public static bool TryParse(string text, out List<AutomationStep> steps, out string error)
    {
        steps = [];
        error = "";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var source = lines[i].Trim();
            if (source.Length == 0 || source.StartsWith('#')) continue;
            var step = ParseLine(i + 1, source, out var problem);
            if (step is null)
            {
                error = $"line {i + 1}: {problem} ({source})";
                return false;
            }
            steps.Add(step);
        }
        return true;
    }

    private static AutomationStep? ParseLine(int line, string source, out string problem)
    {
        problem = "";
        var parts = source.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        var command = parts[0].ToLowerInvariant();
        var args = parts.Skip(1).ToArray();
        switch (command)
        {
            case "click" when args.Length == 1:
                return new ClickStep(line, source, args[0]);
            case "type" when args.Length == 2:
                return new TypeStep(line, source, args[0], args[1]);
            case "key" when args.Length == 1:
                if (Enum.TryParse<ScriptKey>(args[0], ignoreCase: true, out var key) && Enum.IsDefined(key)) return new KeyStep(line, source, key);
                problem = $"unknown key '{args[0]}' (Escape, Enter, Backspace or Tab)";
                return null;
            case "wait" or "play" when args.Length is 1 or 2:
                var path = args[0];
                var rest = args.Length == 2 ? args[1] : null;
                var limit = rest is null ? (command == "wait" ? DefaultWaitSeconds : DefaultPlaySeconds) : Seconds(rest);
                if (limit is { } timeout)
                    return command == "wait" ? new WaitStep(line, source, path, timeout) : new PlayStep(line, source, path, timeout);
                problem = $"'{rest}' is not a number of seconds";
                return null;
            case "signal" when args.Length == 1:
                return new SignalStep(line, source, args[0]);
            case "await" when args.Length is 1 or 2:
                if ((args.Length == 1 ? DefaultAwaitSeconds : Seconds(args[1])) is { } patience) return new AwaitFileStep(line, source, args[0], patience);
                problem = $"'{args[1]}' is not a number of seconds";
                return null;
            case "mark" when args.Length >= 1:
                return new MarkStep(line, source, string.Join(' ', args));
            case "sleep" when args.Length == 1:
                if (Seconds(args[0]) is { } seconds) return new SleepStep(line, source, seconds);
                problem = $"'{args[0]}' is not a number of seconds";
                return null;
            case "screenshot" when args.Length >= 1:
                return new ScreenshotStep(line, source, string.Join(' ', args));
            case "quit" when args.Length == 0:
                return new QuitStep(line, source);
            case "click" or "type" or "key" or "wait" or "play" or "signal" or "await" or "mark" or "sleep" or "screenshot" or "quit":
                problem = $"wrong arguments for {command}";
                return null;
            default:
                problem = $"unknown command '{parts[0]}'";
                return null;
        }
    }

    private static float? Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0 && float.IsFinite(value)
            ? value
            : null;
}
