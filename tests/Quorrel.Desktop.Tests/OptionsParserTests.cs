/*
 * Checks how a command line turns into options or into a refusal that names the reason. All tests
 * but the last call OptionsParser.TryParse, which returns a bool and hands back the options and
 * the error text through out parameters; the last reads the usage text. The tests share no state,
 * so each case stands alone and their order does not matter.
 */
using Quorrel.Desktop.Options;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Tests;

public class OptionsParserTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        Assert.True(OptionsParser.TryParse(
            ["--profile", "alice_2", "--server", "http://127.0.0.1:5080", "--automate", "run.txt", "--verbose"], out var options, out _));
        Assert.True(options.Verbose);
        Assert.Equal("alice_2", options.Profile);
        // ProfileGiven tells a typed name from the default one, which Profile alone cannot do when
        // someone types the default name.
        Assert.True(options.ProfileGiven);
        Assert.Equal(new Uri("http://127.0.0.1:5080"), options.Server);
        Assert.Equal("run.txt", options.AutomateFile);
        Assert.Null(options.SmokeDirectory);
    }

    [Fact]
    public void NoArgumentsMeansTheDefaultProfileAndTheEmbeddedServer()
    {
        Assert.True(OptionsParser.TryParse([], out var options, out _));
        Assert.Equal(DesktopOptions.DefaultProfile, options.Profile);
        Assert.False(options.ProfileGiven);
        Assert.Null(options.Server);
    }

    /// <summary>
    /// Each expected text is only the start of the message, so the case for mode '1' can leave out
    /// the list of rule sets. In "--smoke --profile a" the word after --smoke is itself an option,
    /// so it is not taken as the directory. The name ending in a line break is there because a
    /// pattern closed with $ would accept it, and mode '1' because enum parsing accepts plain
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("--profile needs a value (NAME)", "--profile")]
    [InlineData("--smoke needs a value (DIR)", "--smoke", "--profile", "a")]
    [InlineData("--profile: '../other' is not a valid profile name", "--profile", "../other")]
    [InlineData("--profile: '' is not a valid profile name", "--profile", "")]
    [InlineData("--profile: 'alice\n' is not a valid profile name", "--profile", "alice\n")]
    [InlineData("--server: 'ftp://host' is not an http:// or https:// address", "--server", "ftp://host")]
    [InlineData("--server: 'localhost:5080' is not an http:// or https:// address", "--server", "localhost:5080")]
    [InlineData("--profile is given more than once", "--profile", "a", "--profile", "b")]
    [InlineData("--smoke and --automate cannot be combined", "--smoke", "out", "--automate", "s.txt")]
    [InlineData("--art-sheet only writes the sheet and exits", "--smoke", "out", "--art-sheet", "sheet.png")]
    [InlineData("--art-sheet only writes the sheet and exits", "--art-sheet", "sheet.png", "--play-offline", "2")]
    [InlineData("--verbose is given more than once", "--verbose", "--verbose")]
    [InlineData("--smoke: the name is empty", "--smoke", " ")]
    [InlineData("--play-offline: '3' is not a table size (2 or 4)", "--play-offline", "3")]
    [InlineData("--mode: 'Fast' is not a rule set (Classic, Master or Quick)", "--play-offline", "4", "--mode", "Fast")]
    [InlineData("--mode: '1' is not a rule set", "--play-offline", "4", "--mode", "1")]
    [InlineData("--mode is only used with --play-offline", "--mode", "Master")]
    public void RejectsBadCommandLinesWithTheReason(string expected, params string[] args)
    {
        Assert.False(OptionsParser.TryParse(args, out _, out var error));
        Assert.StartsWith(expected, error);
    }

    /// <summary>
    /// The mode is read without regard to case, and leaving it out gives Classic.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--play-offline", "4", "--mode", "master" }, 4, MyGameMode.Master)]
    [InlineData(new[] { "--play-offline", "2" }, 2, MyGameMode.Classic)]
    public void ReadsAnOfflineQuickStart(string[] args, int seats, MyGameMode mode)
    {
        Assert.True(OptionsParser.TryParse(args, out var options, out _));
        Assert.Equal(seats, options.PlayOffline);
        Assert.Equal(mode, options.Mode);
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        // A new option must be added to this list by hand, with its value placeholder spelled as
        // in the usage text.
        foreach (var option in new[] { "--profile NAME", "--server URL", "--automate FILE", "--smoke DIR", "--art-sheet FILE", "--play-offline 2|4", "--mode MODE", "--verbose", "--help" })
            Assert.Contains(option, OptionsParser.Usage);
    }
}
