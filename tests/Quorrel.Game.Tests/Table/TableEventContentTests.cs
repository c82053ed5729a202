/*
 * Checks how TableEventContent reads the text other devices send to a table: chat phrases, emoji
 * indexes, friend requests, finish reports and turn ends. The reader methods are called directly,
 * with no table or room. Each gets the content beside what the receiver already knows, such as the
 * sender's id or the player whose turn it is. A reader answers with true or false and passes its
 * result and an error text through out parameters.
 */
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Table;

public class TableEventContentTests
{
    private static readonly HashSet<string> Phrases = ["Hi", ";D", "Good Game"];

    /// <summary>
    /// The phrase ";D" contains the separator itself, so ";D;acc1" reads correctly only if the
    /// sender is taken after the last semicolon.
    /// </summary>
    [Theory]
    [InlineData("Hi;acc1", true, "Hi")]
    [InlineData(";D;acc1", true, ";D")]
    [InlineData("Hi;acc2", false, "")]
    [InlineData("Hi", false, "")]
    [InlineData(";acc1", false, "")]
    [InlineData("free text;acc1", false, "")]
    [InlineData(null, false, "")]
    public void Chat_phrases_are_accepted_only_from_their_named_sender_and_only_from_the_phrase_tables(
        string? content, bool accepted, string phrase)
    {
        Assert.Equal(accepted, TableEventContent.TryReadChat(content, "acc1", Phrases, out var read, out var error));
        Assert.Equal(phrase, read);
        Assert.Equal(accepted, error.Length == 0);
    }

    /// <summary>
    /// With a table of 72 the valid indexes are 0 to 71, and a refused text leaves -1 in the out
    /// value.
    /// </summary>
    [Theory]
    [InlineData("0;acc1", 0)]
    [InlineData("71;acc1", 71)]
    [InlineData("72;acc1", -1)]
    [InlineData("-1;acc1", -1)]
    [InlineData("x;acc1", -1)]
    [InlineData("3;acc9", -1)]
    [InlineData("3;4;acc1", -1)]
    public void Emoji_indexes_must_lie_in_the_table(string content, int expected)
    {
        TableEventContent.TryReadEmoji(content, "acc1", 72, out var emoji, out _);
        Assert.Equal(expected, emoji);
    }

    /// <summary>
    /// The sender ends at the first semicolon and the target starts after the last, so
    /// "acc1;A;n;n;acc2" gives the name "A;n;n".
    /// </summary>
    [Theory]
    [InlineData("acc1;Ann;acc2", true, "Ann", "acc2")]
    [InlineData("acc1;A;n;n;acc2", true, "A;n;n", "acc2")]
    [InlineData("acc3;Ann;acc2", false, "", "")]
    [InlineData("acc1;acc2", false, "", "")]
    [InlineData("acc1;Ann;", false, "", "")]
    public void Friend_requests_keep_names_with_separators_and_refuse_a_forged_sender(
        string content, bool accepted, string name, string target)
    {
        Assert.Equal(accepted, TableEventContent.TryReadAddFriend(content, "acc1", out var readName, out var readTarget, out _));
        if (!accepted) return;
        Assert.Equal(name, readName);
        Assert.Equal(target, readTarget);
    }

    [Fact]
    public void Finish_reports_and_turn_ends_speak_only_for_their_sender()
    {
        Assert.True(TableEventContent.TryReadFinished("acc1", "acc1", out _));
        Assert.False(TableEventContent.TryReadFinished("acc2", "acc1", out var error));
        Assert.Contains("acc2", error);
        Assert.True(TableEventContent.TryReadTurnEnd(2, 2, out _));
        Assert.False(TableEventContent.TryReadTurnEnd(1, 2, out _));
        Assert.False(TableEventContent.TryReadTurnEnd(null, 2, out _));
    }
}
