/*
 * Turns a command line into named values that a command reads by type. Parse stores the pairs as
 * text; the typed readers convert them on demand and record each name asked for. A command reads
 * all its options first and then calls RejectUnused, which reports any name never asked for.
 * Faults surface as SimArgumentException.
 */
using System.Globalization;
using Quorrel.Game.State;

namespace Quorrel.Sim;

/// <summary>A bad command line, reported to the user with the usage text.</summary>
public sealed class SimArgumentException(string message) : Exception(message);

/// <summary>"--name value" pairs of a command line.</summary>
public sealed class SimOptions
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Names asked for, whether or not they were given; RejectUnused compares the given ones
    /// against it.
    /// </summary>
    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    public static SimOptions Parse(ReadOnlySpan<string> args)
    {
        var options = new SimOptions();
        // Steps by pairs, so a forgotten value shifts the rest: "--games --seed 5" stores "--seed"
        // as the value of games and then fails on "5".
        for (int k = 0; k < args.Length; k += 2)
        {
            if (!args[k].StartsWith("--", StringComparison.Ordinal) || args[k].Length == 2)
                throw new SimArgumentException($"expected an option such as --mode, got \"{args[k]}\"");
            if (k + 1 >= args.Length) throw new SimArgumentException($"{args[k]} needs a value");
            if (!options.values.TryAdd(args[k][2..], args[k + 1]))
                throw new SimArgumentException($"{args[k]} is given twice");
        }
        return options;
    }

    public string Text(string name)
    {
        used.Add(name);
        return values.TryGetValue(name, out var value) ? value : throw new SimArgumentException($"--{name} is missing");
    }

    public string? OptionalText(string name)
    {
        used.Add(name);
        return values.GetValueOrDefault(name);
    }

    public int Integer(string name, int min, int max) => ParseInteger(name, Text(name), min, max);

    public int OptionalInteger(string name, int min, int max, int fallback) =>
        OptionalText(name) is { } text ? ParseInteger(name, text, min, max) : fallback;

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-1", " 5" and "1,000" are refused, as is a
    /// number too large for int.
    /// </summary>
    private static int ParseInteger(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new SimArgumentException($"--{name} must be a whole number from {min} to {max}, got \"{text}\"");
        return value;
    }

    public MyGameMode Mode()
    {
        string text = Text("mode");
        return ModeNames.TryParse(text, out var mode)
            ? mode
            : throw new SimArgumentException($"--mode must be Classic, Master or Quick, got \"{text}\"");
    }

    /// <summary>Every option given must have been read by the command, so typos do not pass silently.</summary>
    public void RejectUnused()
    {
        // Call it after the last read, since an option not yet read counts as unknown.
        foreach (var name in values.Keys)
            if (!used.Contains(name)) throw new SimArgumentException($"unknown option --{name}");
    }
}

/// <summary>The rule-set names as written on command lines and in queries.</summary>
public static class ModeNames
{
    /// <summary>
    /// Compares exact, case-sensitive names, so "classic" and a numeric string such as "0", which
    /// Enum.TryParse would accept, both fail; null matches nothing.
    /// </summary>
    public static bool TryParse(string? text, out MyGameMode mode)
    {
        foreach (var candidate in Enum.GetValues<MyGameMode>())
        {
            if (candidate.ToString() == text)
            {
                mode = candidate;
                return true;
            }
        }
        mode = default;
        return false;
    }
}
