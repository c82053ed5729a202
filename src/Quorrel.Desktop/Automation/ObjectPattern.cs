using Quorrel.Engine;

namespace Quorrel.Desktop.Automation;

/// <summary>
/// An object path of a script: names from the stage joined by '/', where '*' in a name stands for any run of
/// characters and '|' joins alternatives tried in turn, e.g. "Board/Pawn0_*|Seat/Dice".
/// </summary>
public sealed record ObjectPattern(string Text)
{
    /// <summary>Every object that matches, alternative by alternative, each in drawing order.</summary>
    public IEnumerable<ScreenObject> Matches(Device device)
    {
        foreach (var alternative in Text.Split('|', StringSplitOptions.RemoveEmptyEntries))
            foreach (var match in Matches(device.Stage, alternative.Split('/', StringSplitOptions.RemoveEmptyEntries), 0))
                yield return match;
    }

    private static IEnumerable<ScreenObject> Matches(ScreenObject node, string[] names, int depth)
    {
        if (depth == names.Length)
        {
            yield return node;
            yield break;
        }
        foreach (var child in node.Children.ToArray())
            if (!child.IsDestroyed && NameMatches(names[depth], child.Name))
                foreach (var match in Matches(child, names, depth + 1))
                    yield return match;
    }

    private static bool NameMatches(string pattern, string name)
    {
        var parts = pattern.Split('*');
        if (parts.Length == 1) return pattern == name;
        if (!name.StartsWith(parts[0], StringComparison.Ordinal)) return false;
        var at = parts[0].Length;
        for (var i = 1; i < parts.Length - 1; i++)
        {
            var found = name.IndexOf(parts[i], at, StringComparison.Ordinal);
            if (found < 0) return false;
            at = found + parts[i].Length;
        }
        return name.Length - at >= parts[^1].Length && name.EndsWith(parts[^1], StringComparison.Ordinal);
    }

    public override string ToString() => Text;
}
