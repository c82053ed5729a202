/*
 * Reads and checks the trace options, then plays one game on a BotTable that writes to the given
 * output.
 */
using Quorrel.Game.Board;

namespace Quorrel.Sim;

/// <summary>`trace`: one all-bot game, printed event by event.</summary>
public static class TraceCommand
{
    public static void Run(SimOptions options, TextWriter output)
    {
        var mode = options.Mode();
        int players = options.Integer("players", 2, 4);
        // Zero-based and bounded by the table size: with 3 players, 0 to 2.
        int firstPlayer = options.Integer("fp", 0, players - 1);
        if (!BotMoveList.TryParse(options.Text("bt"), out var botMoves, out string problem))
            throw new SimArgumentException($"--bt: {problem}");
        options.RejectUnused();

        new BotTable(mode, players, botMoves).Play(firstPlayer, output);
    }
}
