/*
 * Calls the Sim program's entry method with string readers and writers, so tests can check exit
 * code, output and errors without starting a process. Trace builds on Run and accepts only
 * successful runs.
 */
using Quorrel.Sim;

namespace Quorrel.Game.Tests.Sim;

/// <summary>Runs a Sim command in-process and returns its exit code and output lines.</summary>
internal static class SimRunner
{
    public static (int code, string[] lines, string error) Run(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimProgram.Run(args, new StringReader(input), output, error);
        // Empty entries are dropped, so the final newline adds no line and no output gives an
        // empty array.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    public static string[] Trace(string mode, int players, int firstPlayer, string botMoves)
    {
        var (code, lines, error) = Run("", "trace", "--mode", mode, "--players", players.ToString(), "--fp",
            firstPlayer.ToString(), "--bt", botMoves);
        Assert.True(code == 0, error);
        return lines;
    }
}
