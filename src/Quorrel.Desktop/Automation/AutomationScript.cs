using System.Globalization;

namespace Quorrel.Desktop.Automation;

/// <summary>
/// Reads automation scripts: one command per line, blank lines and lines starting with '#' ignored.
/// <code>
/// click PATH [SECONDS]           tap the middle of the object at PATH once it can be tapped (default 10 s)
/// type PATH TEXT                 focus the text field at PATH and type the rest of the line
/// key NAME                       Escape, Enter, Backspace or Tab
/// wait PATH [SECONDS]            until the object exists and is active (default 10 s)
/// wait-clickable PATH [SECONDS]  until a tap on the object would reach it (default 10 s)
/// play PATH [SECONDS]            take the local player's turns at the table until PATH shows (default 600 s)
/// signal FILE                    create FILE, for a script in another window
/// await FILE [SECONDS]           wait until FILE exists (default 120 s)
/// mark NAME                      print the time since the launch and the longest frame since the last mark
/// sleep SECONDS
/// screenshot FILE                save the next frame as a PNG
/// repeat until PATH [SECONDS]    run the lines up to the matching end until the object is active (default 600 s)
/// end
/// quit
/// </code>
/// PATH may hold '*' within a name and alternatives joined by '|' (see <see cref="ObjectPattern"/>).
/// </summary>
public static class AutomationScript
{
    public const float DefaultWaitSeconds = 10f;
    public const float DefaultRepeatSeconds = 600f;
    public const float DefaultPlaySeconds = 600f;
    public const float DefaultAwaitSeconds = 120f;

    /// <summary>The steps of a script, or the first problem found ("line N: ...").</summary>
    public static bool TryParse(string text, out List<AutomationStep> steps, out string error)
    {
        steps = [];
        error = "";
        var openRepeats = new Stack<int>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var source = lines[i].Trim();
            if (source.Length == 0 || source.StartsWith('#')) continue;
            var step = ParseLine(i + 1, source, out var problem);
            if (step is EndStep end)
            {
                if (!openRepeats.TryPop(out var start))
                {
                    error = $"line {i + 1}: end without a repeat ({source})";
                    return false;
                }
                steps[start] = (RepeatStep)steps[start] with { End = steps.Count };
                step = end with { Start = start };
            }
            if (step is null)
            {
                error = $"line {i + 1}: {problem} ({source})";
                return false;
            }
            if (step is RepeatStep) openRepeats.Push(steps.Count);
            steps.Add(step);
        }
        if (openRepeats.Count == 0) return true;
        var unclosed = steps[openRepeats.Peek()];
        error = $"line {unclosed.Line}: repeat without an end ({unclosed.Source})";
        return false;
    }

    private static AutomationStep? ParseLine(int line, string source, out string problem)
    {
        problem = "";
        var parts = source.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        var command = parts[0].ToLowerInvariant();
        var args = parts.Skip(1).ToArray();
        switch (command)
        {
            case "click" or "wait" or "wait-clickable" when args.Length is 1 or 2:
                var path = new ObjectPattern(args[0]);
                if (Timeout(args.ElementAtOrDefault(1), DefaultWaitSeconds, out problem) is not { } timeout) return null;
                return command switch
                {
                    "click" => new ClickStep(line, source, path, timeout),
                    "wait" => new WaitStep(line, source, path, timeout),
                    _ => new WaitClickableStep(line, source, path, timeout),
                };
            case "scroll" when args.Length == 2:
                if (float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pixels) && float.IsFinite(pixels))
                    return new ScrollStep(line, source, new ObjectPattern(args[0]), pixels);
                problem = $"'{args[1]}' is not a number of pixels";
                return null;
            case "type" when args.Length == 2:
                return new TypeStep(line, source, args[0], args[1]);
            case "key" when args.Length == 1:
                if (Enum.TryParse<ScriptKey>(args[0], ignoreCase: true, out var key) && Enum.IsDefined(key)) return new KeyStep(line, source, key);
                problem = $"unknown key '{args[0]}' (Escape, Enter, Backspace or Tab)";
                return null;
            case "play" when args.Length is 1 or 2:
                if (Timeout(args.ElementAtOrDefault(1), DefaultPlaySeconds, out problem) is not { } playLimit) return null;
                return new PlayStep(line, source, new ObjectPattern(args[0]), playLimit);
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
            case "repeat" when args.Length == 2 && args[0] == "until":
                var rest = args[1].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (rest.Length > 2)
                {
                    problem = "wrong arguments for repeat";
                    return null;
                }
                if (Timeout(rest.ElementAtOrDefault(1), DefaultRepeatSeconds, out problem) is not { } limit) return null;
                return new RepeatStep(line, source, new ObjectPattern(rest[0]), limit, -1);
            case "end" when args.Length == 0:
                return new EndStep(line, source, -1);
            case "cut-room" when args.Length == 1:
                if (Seconds(args[0]) is { } away) return new CutRoomStep(line, source, away);
                problem = $"'{args[0]}' is not a number of seconds";
                return null;
            case "quit" when args.Length == 0:
                return new QuitStep(line, source);
            case "click" or "scroll" or "type" or "key" or "wait" or "wait-clickable" or "play" or "signal" or "await" or "mark" or "sleep"
                or "screenshot" or "repeat" or "end" or "cut-room" or "quit":
                problem = $"wrong arguments for {command}";
                return null;
            default:
                problem = $"unknown command '{parts[0]}'";
                return null;
        }
    }

    private static float? Timeout(string? text, float defaultSeconds, out string problem)
    {
        problem = "";
        if (text is null) return defaultSeconds;
        if (Seconds(text) is { } seconds) return seconds;
        problem = $"'{text}' is not a number of seconds";
        return null;
    }

    private static float? Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0 && float.IsFinite(value)
            ? value
            : null;
}
