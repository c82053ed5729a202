/*
 * Checks the prepared rolls and delays that bots play from: how they are generated, written as
 * text and read back. The text holds comma-separated dice values, a semicolon, then as many
 * comma-separated delays. Parsing is strict, and a refused text yields the fallback list together
 * with a reason.
 */
using Quorrel.Engine;
using Quorrel.Game.Board;

namespace Quorrel.Game.Tests.Board;

public class BotMoveListTests
{
    [Fact]
    public void A_generated_list_has_100_values_from_1_to_6_and_100_delays_within_the_turn_bounds()
    {
        // The fixed seed makes the list repeatable, so the check that all six faces occur cannot
        // fail by chance.
        var list = BotMoveList.Generate(new SeededRandom(7), 20f);

        Assert.Equal(100, list.botDiceValues.Length);
        Assert.Equal(100, list.botDelays.Length);
        Assert.All(list.botDiceValues, v => Assert.InRange(v, 1, 6));
        Assert.All(list.botDelays, d => Assert.InRange(d, 2.0f, 2.5f));
        Assert.Equal(6, list.botDiceValues.Distinct().Count());
    }

    [Fact]
    public void The_text_has_values_then_delays_with_decimal_points_and_nothing_at_the_end()
    {
        string text = BotMoveList.Generate(new SeededRandom(7), 20f).ToText();

        var halves = text.Split(';');
        Assert.Equal(2, halves.Length);
        // One value and 99 more make 100, and the anchors rule out a trailing comma.
        Assert.Matches(@"^[1-6](,[1-6]){99}$", halves[0]);
        Assert.Matches(@"^\d+\.\d+(,\d+\.\d+){99}$", halves[1]);
    }

    [Fact]
    public void Parsing_reads_the_generated_text_back_to_seven_digits()
    {
        var original = BotMoveList.Generate(new SeededRandom(11), 20f);
        string text = original.ToText();

        Assert.True(BotMoveList.TryParse(text, out var parsed, out _));
        Assert.Equal(original.botDiceValues, parsed.botDiceValues);
        // Writing rounds the delays, so they are compared with a tolerance; the parsed list must
        // still write the same text.
        Assert.All(original.botDelays.Zip(parsed.botDelays), d => Assert.Equal(d.First, d.Second, 1e-6f));
        Assert.Equal(text, parsed.ToText());
    }

    [Fact]
    public void A_short_list_parses_and_its_index_rule_works_modulo_its_length()
    {
        Assert.True(BotMoveList.TryParse("3,6;2.25,2.4", out var list, out _));
        Assert.Equal([3, 6], list.botDiceValues);
        Assert.Equal([2.25f, 2.4f], list.botDelays);
        // Reads are one entry ahead: index 0 gives entry 1, index 1 wraps to entry 0, and delay 2
        // gives 3 % 2 = 1.
        Assert.Equal(6, list.DiceValueAt(0));
        Assert.Equal(3, list.DiceValueAt(1));
        Assert.Equal(2.4f, list.DelayAt(2));
    }

    /// <summary>
    /// "3,6;2.0" fails because the halves differ in length, and a trailing comma counts as an empty
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3,6")]
    [InlineData("3,6;2.0;1.0")]
    [InlineData("3,6;2.0")]
    [InlineData("3,7;2.0,2.0")]
    [InlineData("3,x;2.0,2.0")]
    [InlineData("3,-1;2.0,2.0")]
    [InlineData("3,6;2.0,-2.0")]
    [InlineData("3,6;2.0,")]
    [InlineData("3,6,;2.0,2.0")]
    public void Malformed_lists_are_refused_with_a_reason(string text)
    {
        Assert.False(BotMoveList.TryParse(text, out var list, out string error));
        Assert.NotEmpty(error);
        // The out list is the shared fallback instance and not null, so a caller still has a list
        // to play from.
        Assert.Same(BotMoveList.Fallback, list);
    }
}
