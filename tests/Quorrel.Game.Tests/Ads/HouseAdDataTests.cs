/*
 * Tests the parser for the house-ad reply, a record between a begin and an end marker that holds a
 * store app id and a list of attempt numbers. Good replies are compared field by field; bad ones
 * must give no record and a reason.
 */
using Quorrel.Game.Ads;

namespace Quorrel.Game.Tests.Ads;

public class HouseAdDataTests
{
    /// <summary>
    /// The dash separates single numbers and does not mean a range: 2-4 gives 2 and 4, without 3. A
    /// further field after the numbers is ignored.
    /// </summary>
    [Theory]
    [InlineData("API_DATA_BEGIN|pkg.example;1-4|API_DATA_END\n", "pkg.example", new[] { 1, 4 })]
    [InlineData("API_DATA_BEGIN|pkg.example;2-4;ignored|API_DATA_END\n", "pkg.example", new[] { 2, 4 })]
    // A line end of two characters, or none, still gives the text between the markers.
    [InlineData("API_DATA_BEGIN|pkg.example;1-3-7|API_DATA_END\r\n", "pkg.example", new[] { 1, 3, 7 })]
    [InlineData("API_DATA_BEGIN|pkg.example;5|API_DATA_END", "pkg.example", new[] { 5 })]
    public void A_record_gives_the_app_and_its_attempt_numbers(string reply, string app, int[] attempts)
    {
        Assert.True(HouseAdData.TryParse(reply, out var data, out _));
        Assert.Equal(app, data!.StoreAppId);
        Assert.Equal(attempts, data.Attempts);
    }

    /// <summary>
    /// In 1--2 the text between the two dashes is empty, so the reply is refused and the second
    /// dash is not taken as a minus sign.
    /// </summary>
    [Theory]
    [InlineData("NO_HOUSE_AD\n", "no house-ad record")]
    [InlineData("API_DATA_BEGIN|pkg.example;1-4", "no end marker")]
    [InlineData("API_DATA_BEGIN|pkg.example|API_DATA_END\n", "lacks")]
    [InlineData("API_DATA_BEGIN|;1-4|API_DATA_END\n", "lacks")]
    [InlineData("API_DATA_BEGIN|pkg.example;1-x|API_DATA_END\n", "\"x\" is not a whole number")]
    [InlineData("API_DATA_BEGIN|pkg.example;1--2|API_DATA_END\n", "\"\" is not a whole number")]
    public void A_malformed_reply_gives_no_record_and_says_why(string reply, string problem)
    {
        Assert.False(HouseAdData.TryParse(reply, out var data, out var why));
        Assert.Null(data);
        Assert.Contains(problem, why);
    }
}
