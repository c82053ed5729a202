using System.Security.Cryptography;
using System.Text;
using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.State;
using Quorrel.Sim;

namespace Quorrel.Game.Tests.Sim;

/// <summary>
/// Traces and bench totals recorded from the rule core before it was tuned for speed (GoldenResults.txt):
/// the tuned core must play every one of these games event for event the same.
/// </summary>
public class GoldenResultsTests
{
    private static readonly string[] GoldenLines = ReadGoldenLines();

    private static string[] ReadGoldenLines()
    {
        using var stream = typeof(GoldenResultsTests).Assembly.GetManifestResourceStream("GoldenResults.txt")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(line => !line.StartsWith('#')).ToArray();
    }

    private static IEnumerable<string[]> Golden(string kind) =>
        GoldenLines.Select(line => line.Split(' ')).Where(fields => fields[0] == kind);

    /// <summary>Three lists in four are generated as a room does; every fourth has an odd length, to vary the index rule.</summary>
    private static BotMoveList ListFor(int seed)
    {
        if (seed % 4 != 0) return BotMoveList.Generate(new SeededRandom(seed), 20f);
        var random = new SeededRandom(seed * 7919);
        int length = random.Range(1, 140);
        var values = new int[length];
        var delays = new float[length];
        for (int k = 0; k < length; k++)
        {
            values[k] = random.Range(1, 7);
            delays[k] = 2f;
        }
        return new BotMoveList(values, delays);
    }

    /// <summary>The recorded summary of a trace: its line count, a checksum of its text and its last line.</summary>
    private static string Summary(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16].ToLowerInvariant();
        return $"{lines.Length} {hash} {lines[^1]}";
    }

    [Fact]
    public void Every_recorded_trace_comes_out_the_same()
    {
        var cases = Golden("trace").ToArray();
        Assert.Equal(3 * 3 * 40, cases.Length);

        var differing = new List<string>();
        foreach (var fields in cases)
        {
            string mode = fields[1];
            int players = int.Parse(fields[2]);
            int seed = int.Parse(fields[3]);
            string expected = string.Join(' ', fields[4..]);
            var output = new StringWriter();
            var error = new StringWriter();
            int code = SimProgram.Run(["trace", "--mode", mode, "--players", players.ToString(),
                "--fp", (seed % players).ToString(), "--bt", ListFor(seed).ToText()], new StringReader(""), output, error);
            Assert.True(code == 0, error.ToString());
            string actual = Summary(output.ToString());
            if (actual != expected) differing.Add($"{mode} {players} {seed}: expected {expected}, got {actual}");
        }
        Assert.Empty(differing);
    }

    [Fact]
    public void One_table_replaying_all_recorded_games_back_to_back_plays_each_as_a_fresh_one()
    {
        // The bench reuses one table for every game, so whatever the rules keep between turns must start afresh.
        var differing = new List<string>();
        foreach (var group in Golden("trace").GroupBy(fields => (mode: fields[1], players: int.Parse(fields[2]))))
        {
            ModeNames.TryParse(group.Key.mode, out MyGameMode mode);
            var table = new BotTable(mode, group.Key.players, ListFor(1));
            foreach (var fields in group)
            {
                int seed = int.Parse(fields[3]);
                table.Turns.BotMoves = ListFor(seed);
                var output = new StringWriter();
                table.Play(seed % group.Key.players, output);
                string expected = string.Join(' ', fields[4..]);
                string actual = Summary(output.ToString());
                if (actual != expected) differing.Add($"{group.Key} {seed}: expected {expected}, got {actual}");
            }
        }
        Assert.Empty(differing);
    }

    [Fact]
    public void The_bench_plays_the_recorded_games_to_the_recorded_totals()
    {
        var cases = Golden("bench").ToArray();
        Assert.Equal(3 * 3, cases.Length);

        foreach (var fields in cases)
        {
            var (code, lines, error) = SimRunner.Run("", "bench", "--mode", fields[1], "--players", fields[2],
                "--seed", fields[3], "--games", fields[4]);
            Assert.True(code == 0, error);
            Assert.Single(lines);
            Assert.StartsWith($"{fields[4]} games, {fields[5]} rolls in ", error);
            Assert.Contains($": {fields[6]} finished, {fields[7]} frozen, {fields[8]} capped,", error);
        }
    }
}
