using Quorrel.Desktop.Options;

namespace Quorrel.Desktop.Tests;

public class OptionsParserTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        Assert.True(OptionsParser.TryParse(
            ["--profile", "alice_2", "--server", "http://127.0.0.1:5080", "--automate", "run.txt"], out var options, out _));
        Assert.Equal("alice_2", options.Profile);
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

    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("--profile needs a value (NAME)", "--profile")]
    [InlineData("--smoke needs a value (DIR)", "--smoke", "--profile", "a")]
    [InlineData("--profile: '../other' is not a valid profile name", "--profile", "../other")]
    [InlineData("--profile: '' is not a valid profile name", "--profile", "")]
    [InlineData("--server: 'ftp://host' is not an http:// or https:// address", "--server", "ftp://host")]
    [InlineData("--server: 'localhost:5080' is not an http:// or https:// address", "--server", "localhost:5080")]
    [InlineData("--profile is given more than once", "--profile", "a", "--profile", "b")]
    [InlineData("--smoke and --automate cannot be combined", "--smoke", "out", "--automate", "s.txt")]
    public void RejectsBadCommandLinesWithTheReason(string expected, params string[] args)
    {
        Assert.False(OptionsParser.TryParse(args, out _, out var error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        foreach (var option in new[] { "--profile NAME", "--server URL", "--automate FILE", "--smoke DIR", "--art-sheet FILE", "--help" })
            Assert.Contains(option, OptionsParser.Usage);
    }
}
