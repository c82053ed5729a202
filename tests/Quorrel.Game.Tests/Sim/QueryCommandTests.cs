/*
 * Feeds single board positions as JSON lines to the query command and checks the text it answers.
 * A valid line gives two lines, the movable pawns and their scores in the same order; a malformed
 * one gives a single line starting with "error ". Both tests go through SimRunner.Run, and the
 * exit code stays 0 even when a line is malformed.
 */
namespace Quorrel.Game.Tests.Sim;

public class QueryCommandTests
{
    /// <summary>
    /// Positions count from each seat's own start: -1 is the base, 0 the start square, 56 home. A
    /// joint lists the seat, its two pawns and which of them is the main one. With two players the
    /// seats are 26 squares apart on a track of 52, so in the second case the joint moves 20 + 3 =
    /// 23, which is square 49, where the other joint stands. With four players they are 13 apart:
    /// seat 1's joint on 1 is square 14, so 10 + 5 is blocked while 10 + 3 stops before it.
    /// </summary>
    [Theory]
    // The example board: pawn 2 leaves the safe start square (-100), pawn 3 walks between ordinary squares (0).
    [InlineData("""{"mode":"Master","players":4,"current":0,"roll":4,"canEnterHome":[false,true,false,false],"pawns":[[-1,-1,0,5],[10,10,-1,-1],[-1,-1,-1,-1],[-1,-1,-1,-1]],"joints":[[1,0,1,0]]}""",
        "movable 2 3", "scores -100 0")]
    // A joint lands on the other player's joint with half the six; the base pawn leaves.
    [InlineData("""{"mode":"Master","players":2,"current":1,"roll":6,"canEnterHome":[false,false],"pawns":[[49,49,-1,-1],[-1,20,20,56]],"joints":[[0,0,1,0],[1,1,2,2]]}""",
        "movable 0 1 2", "scores 300 500 500")]
    // A single pawn cannot pass a joint, but may stop on the star before it.
    [InlineData("""{"mode":"Master","players":4,"current":0,"roll":5,"canEnterHome":[false,false,false,false],"pawns":[[10,-1,-1,-1],[1,1,-1,-1],[-1,-1,-1,-1],[-1,-1,-1,-1]],"joints":[[1,0,1,1]]}""",
        "movable", "scores")]
    [InlineData("""{"mode":"Master","players":4,"current":0,"roll":3,"canEnterHome":[false,false,false,false],"pawns":[[10,-1,-1,-1],[1,1,-1,-1],[-1,-1,-1,-1],[-1,-1,-1,-1]],"joints":[[1,0,1,1]]}""",
        "movable 0", "scores 400")]
    // The home lock, then Quick's 500 once the player has captured.
    [InlineData("""{"mode":"Quick","players":2,"current":0,"roll":2,"canEnterHome":[false,false],"pawns":[[49,-1,-1,-1],[-1,-1,-1,-1]]}""",
        "movable", "scores")]
    [InlineData("""{"mode":"Quick","players":2,"current":0,"roll":2,"canEnterHome":[true,false],"pawns":[[49,-1,-1,-1],[-1,-1,-1,-1]]}""",
        "movable 0", "scores 500")]
    // Three players sit at seats 0 to 2; exact counts reach home.
    [InlineData("""{"mode":"Classic","players":3,"current":2,"roll":3,"canEnterHome":[false,false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1],[53,53,56,-1]]}""",
        "movable 0 1", "scores 1000 1000")]
    // Seat 2's position 49 is track square 23, where seat 0's lone pawn stands.
    [InlineData("""{"mode":"Classic","players":2,"current":1,"roll":2,"canEnterHome":[false,false],"pawns":[[23,-1,-1,-1],[47,-1,-1,-1]]}""",
        "movable 0", "scores 500")]
    public void Answers_movable_pawns_and_their_scores(string query, string movable, string scores)
    {
        var (code, lines, _) = SimRunner.Run(query + "\n", "query");

        Assert.Equal(0, code);
        // With nothing to move both lines are the bare words, without a trailing space, since the
        // comparison is exact.
        Assert.Equal([movable, scores], lines);
    }

    /// <summary>
    /// Each case breaks the format or a rule of the board: values out of range such as roll 7, seat
    /// 2 of two or position 57, wrong types, wrong list lengths, an unknown mode or a missing roll.
    /// The joint cases have partners on different squares, partners in base, one pawn in two
    /// joints, a main pawn that is not one of the pair, a pawn joined to itself, three numbers
    /// instead of four, and a seat that does not exist.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"mode":"Classic","players":2,"current":0,"roll":7,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":2,"current":2,"roll":6,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Fast","players":2,"current":0,"roll":6,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":5,"current":0,"roll":6,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":2,"current":0,"roll":6,"canEnterHome":[false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":2,"current":0,"roll":6,"canEnterHome":[false,0],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":2,"current":0,"roll":6,"canEnterHome":[false,false],"pawns":[[-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":2,"current":0,"roll":6,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,57],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":2,"current":0,"roll":6,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,"1"],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":2,"current":0,"roll":2.5,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Classic","players":2,"current":0,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""")]
    [InlineData("""{"mode":"Master","players":2,"current":0,"roll":4,"canEnterHome":[false,false],"pawns":[[10,11,-1,-1],[-1,-1,-1,-1]],"joints":[[0,0,1,0]]}""")]
    [InlineData("""{"mode":"Master","players":2,"current":0,"roll":4,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]],"joints":[[0,0,1,0]]}""")]
    [InlineData("""{"mode":"Master","players":2,"current":0,"roll":4,"canEnterHome":[false,false],"pawns":[[10,10,10,-1],[-1,-1,-1,-1]],"joints":[[0,0,1,0],[0,1,2,1]]}""")]
    [InlineData("""{"mode":"Master","players":2,"current":0,"roll":4,"canEnterHome":[false,false],"pawns":[[10,10,-1,-1],[-1,-1,-1,-1]],"joints":[[0,0,1,2]]}""")]
    [InlineData("""{"mode":"Master","players":2,"current":0,"roll":4,"canEnterHome":[false,false],"pawns":[[10,10,-1,-1],[-1,-1,-1,-1]],"joints":[[0,1,1,1]]}""")]
    [InlineData("""{"mode":"Master","players":2,"current":0,"roll":4,"canEnterHome":[false,false],"pawns":[[10,10,-1,-1],[-1,-1,-1,-1]],"joints":[[0,0,1]]}""")]
    [InlineData("""{"mode":"Master","players":2,"current":0,"roll":4,"canEnterHome":[false,false],"pawns":[[10,10,-1,-1],[-1,-1,-1,-1]],"joints":[[2,0,1,0]]}""")]
    public void A_malformed_line_prints_one_error_line_and_later_lines_are_still_answered(string query)
    {
        // A six with all pawns in base lets each of the four leave, which gives an answer that is
        // easy to recognise.
        const string good = """{"mode":"Classic","players":2,"current":0,"roll":6,"canEnterHome":[false,false],"pawns":[[-1,-1,-1,-1],[-1,-1,-1,-1]]}""";

        // The malformed line goes first, so an answer to the second shows that reading went on
        // after the error.
        var (code, lines, _) = SimRunner.Run(query + "\n" + good + "\n", "query");

        Assert.Equal(0, code);
        // One error line and two answer lines; a second error line or a partial answer would
        // change the count.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("error ", lines[0]);
        Assert.Equal(["movable 0 1 2 3", "scores 300 300 300 300"], lines[1..]);
    }
}
