/*
 * Times a run of bot games and reports the speed. Run reads and checks the options first, then
 * builds one random source, one bot move list and one table, which all games share; the move list
 * is regenerated from the random source before each game, and the first player is drawn from it
 * too. The rounded games per second goes to the output writer alone, while the breakdown goes to
 * the error writer, so a script can read the rate without parsing.
 */
using System.Diagnostics;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Board;

namespace Quorrel.Sim;

/// <summary>`bench`: plays all-bot games back to back on one thread and prints the games per second.</summary>
public static class BenchCommand
{
    public static void Run(SimOptions options, TextWriter output, TextWriter error)
    {
        int games = options.Integer("games", 1, int.MaxValue);
        var mode = options.Mode();
        int players = options.Integer("players", 2, 4);
        int seed = options.OptionalInteger("seed", 0, int.MaxValue, 1);
        options.RejectUnused();

        var random = new SeededRandom(seed);
        var botMoves = BotMoveList.Generate(random, 20f);
        var table = new BotTable(mode, players, botMoves);
        // Indexed by the numeric value of GameEnding, so its length must cover the enum: Finished
        // is 0, Frozen 1 and Capped 2.
        Span<int> endings = stackalloc int[3];
        long rolls = 0;

        // The counters are read after the setup, so building the table and the first move list is
        // not charged to the games; allocation covers this thread, CPU time the whole process.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = Environment.CpuUsage.UserTime;
        var clock = Stopwatch.StartNew();
        for (int game = 0; game < games; game++)
        {
            botMoves.Regenerate(random, 20f);
            endings[(int)table.Play(random.Range(0, players), trace: null)]++;
            rolls += table.Rolls;
        }
        clock.Stop();
        double cpuSeconds = (Environment.CpuUsage.UserTime - cpuBefore).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        double perSecond = games / clock.Elapsed.TotalSeconds;
        output.WriteLine(Math.Round(perSecond).ToString(CultureInfo.InvariantCulture));
        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{games} games, {rolls} rolls in {clock.Elapsed.TotalSeconds:0.000} s ({games / cpuSeconds:0} games per CPU second): {endings[(int)GameEnding.Finished]} finished, " +
            $"{endings[(int)GameEnding.Frozen]} frozen, {endings[(int)GameEnding.Capped]} capped, " +
            $"{allocated / games} bytes allocated per game"));
    }
}
