using Quorrel.Desktop.Automation;

namespace Quorrel.Desktop.Tests;

public class AutomationScriptTests
{
    /// <summary>The scripts kept in the repository, which nothing else runs before someone needs one.</summary>
    public static TheoryData<string> KeptScripts() =>
        [.. Directory.GetFiles(Path.Combine(RepositoryRoot(), "tools", "automation"), "*.txt").Select(Path.GetFileName).OfType<string>()];

    [Theory]
    [MemberData(nameof(KeptScripts))]
    public void Every_kept_script_parses(string name)
    {
        var text = File.ReadAllText(Path.Combine(RepositoryRoot(), "tools", "automation", name));
        Assert.True(AutomationScript.TryParse(text, out _, out var error), error);
    }

    [Theory]
    [InlineData("scroll GUI/Canvas/ChatWindow/Phrases 600", 600f)]
    [InlineData("scroll List -120.5", -120.5f)]
    public void Scroll_takes_a_list_and_pixels(string line, float pixels)
    {
        Assert.True(AutomationScript.TryParse(line, out var steps, out var error), error);
        Assert.Equal(pixels, Assert.IsType<ScrollStep>(Assert.Single(steps)).Pixels);
        Assert.False(AutomationScript.TryParse("scroll List far", out _, out error));
        Assert.Contains("'far' is not a number of pixels", error);
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quorrel.slnx"))) folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("The repository root is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void ParsesEveryCommandAndSkipsCommentsAndBlankLines()
    {
        // The double space before Ada and the space after Lovelace are deliberate: the text must
        // come out trimmed, with its inner space kept. The screenshot's file name also keeps its
        // space.
        const string script = """
            # log in as a guest
            wait Login/Guest

            click Login/Guest
            type Login/Name  Ada Lovelace 
            key enter
            wait Menu/Play 2.5
            sleep 0.5
            screenshot out/menu shot.png
            repeat until End|Over 30
              click Board/Dice|Board/Pawn* 60
              wait-clickable Board/Dice
            end
            quit
            """;
        Assert.True(AutomationScript.TryParse(script, out var steps, out var error), error);
        Assert.Collection(steps,
            s => Assert.Equal(new WaitStep(2, "wait Login/Guest", new ObjectPattern("Login/Guest"), AutomationScript.DefaultWaitSeconds), s),
            s => Assert.Equal(new ObjectPattern("Login/Guest"), Assert.IsType<ClickStep>(s).Path),
            s => Assert.Equal(("Login/Name", "Ada Lovelace"), (((TypeStep)s).Path, ((TypeStep)s).Text)),
            s => Assert.Equal(ScriptKey.Enter, Assert.IsType<KeyStep>(s).Key),
            s => Assert.Equal(2.5f, Assert.IsType<WaitStep>(s).TimeoutSeconds),
            s => Assert.Equal(0.5f, Assert.IsType<SleepStep>(s).Seconds),
            s => Assert.Equal("out/menu shot.png", Assert.IsType<ScreenshotStep>(s).File),
            s => Assert.Equal((new ObjectPattern("End|Over"), 30f, 10), (((RepeatStep)s).Until, ((RepeatStep)s).TimeoutSeconds, ((RepeatStep)s).End)),
            s => Assert.Equal(60f, Assert.IsType<ClickStep>(s).TimeoutSeconds),
            s => Assert.Equal(AutomationScript.DefaultWaitSeconds, Assert.IsType<WaitClickableStep>(s).TimeoutSeconds),
            s => Assert.Equal(7, Assert.IsType<EndStep>(s).Start),
            s => Assert.IsType<QuitStep>(s));
        Assert.Equal(6, steps[3].Line);
    }

    [Fact]
    public void ParsesTheStepsThatPlayTablesAndMeetOtherWindows()
    {
        const string script = "play GameFinishWindow/Body/LeaveButton\nplay GameFinishWindow/Body/LeaveButton 90\n"
            + "signal alice-searching\nawait alice-searching 30\nmark play to table\n";
        Assert.True(AutomationScript.TryParse(script, out var steps, out var error), error);
        Assert.Collection(steps,
            s => Assert.Equal(AutomationScript.DefaultPlaySeconds, Assert.IsType<PlayStep>(s).TimeoutSeconds),
            s => Assert.Equal(("GameFinishWindow/Body/LeaveButton", 90f), (((PlayStep)s).Path.Text, ((PlayStep)s).TimeoutSeconds)),
            s => Assert.Equal("alice-searching", Assert.IsType<SignalStep>(s).File),
            s => Assert.Equal(30f, Assert.IsType<AwaitFileStep>(s).TimeoutSeconds),
            s => Assert.Equal("play to table", Assert.IsType<MarkStep>(s).Name));
    }

    [Theory]
    [InlineData("jump Menu", "line 1: unknown command 'jump'")]
    [InlineData("await ready soon", "line 1: 'soon' is not a number of seconds")]
    [InlineData("signal", "line 1: wrong arguments for signal")]
    [InlineData("click", "line 1: wrong arguments for click")]
    [InlineData("click a b", "line 1: 'b' is not a number of seconds")]
    [InlineData("click a 1 2", "line 1: '1 2' is not a number of seconds")]
    [InlineData("wait-clickable", "line 1: wrong arguments for wait-clickable")]
    [InlineData("repeat Menu", "line 1: wrong arguments for repeat")]
    [InlineData("repeat until Menu soon", "line 1: 'soon' is not a number of seconds")]
    [InlineData("sleep 1\nend", "line 2: end without a repeat")]
    [InlineData("repeat until A\nrepeat until B\nend", "line 1: repeat without an end")]
    [InlineData("type Login/Name", "line 1: wrong arguments for type")]
    [InlineData("key Space", "line 1: unknown key 'Space'")]
    [InlineData("key 7", "line 1: unknown key '7'")]
    [InlineData("wait Menu soon", "line 1: 'soon' is not a number of seconds")]
    [InlineData("sleep -1", "line 1: '-1' is not a number of seconds")]
    [InlineData("sleep NaN", "line 1: 'NaN' is not a number of seconds")]
    [InlineData("quit now", "line 1: wrong arguments for quit")]
    [InlineData("# fine\nsleep 1\nsleep x", "line 3: 'x' is not a number of seconds")]
    public void ReportsTheFirstBadLine(string script, string expected)
    {
        Assert.False(AutomationScript.TryParse(script, out _, out var error));
        // Only the start is compared, which leaves the parser free to add more detail after it.
        Assert.StartsWith(expected, error);
    }
}
