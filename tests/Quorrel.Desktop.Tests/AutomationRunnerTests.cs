/*
 * Runs automation scripts against a small menu on a test device and checks the state they stop in,
 * their effects and their failure messages. Runner parses a script and builds an AutomationRunner
 * with a fake screenshot function; RunToEnd then steps frames and calls Advance after each until
 * the state is no longer Running. The fields are fresh for each test, as xUnit creates a new
 * instance, but runners made within one test share the device, its clock and the click count.
 */
using System.Numerics;
using Quorrel.Desktop.Automation;
using Quorrel.Engine;
using Quorrel.Engine.Testing;

namespace Quorrel.Desktop.Tests;

public class AutomationRunnerTests
{
    private readonly Device device = new();
    private readonly GameTestHost host;
    private readonly List<string> captured = [];
    private int clicks;
    private TextField field = null!;
    private Button play = null!;

    /// <summary>
    /// Builds a menu with a Play button, a Name field set 300 units away so the two do not overlap,
    /// and an object Later that is inactive at first. Delay sits on the active menu and switches
    /// Later on after one second, which gives the waiting steps something to wait for.
    /// </summary>
    public AutomationRunnerTests()
    {
        host = new GameTestHost(device);
        var menu = device.CreateObject("Menu");
        menu.Size = device.CanvasSize;
        var button = menu.AddChild("Play");
        button.Size = new Vector2(300, 120);
        button.AddComponent(new Panel());
        play = button.AddComponent<Button>();
        play.AddListener(() => clicks++);
        var name = menu.AddChild("Name");
        name.Size = new Vector2(500, 100);
        name.LocalPosition = new Vector2(0, 300);
        field = name.AddComponent<TextField>();
        var later = menu.AddChild("Later");
        later.SetActive(false);
        menu.AddComponent<Delay>().Show = later;
    }

    private sealed class Delay : Component
    {
        public ScreenObject? Show { get; set; }
        protected override void Start() => Invoke("show", 1f, () => Show!.SetActive(true));
    }

    /// <summary>
    /// Fails the test with the parser's message if the script is malformed. The fake capture
    /// answers at once, with the file name for success or null for failure, and records the name in
    /// both cases.
    /// </summary>
    private AutomationRunner Runner(string script, bool captureSucceeds = true)
    {
        Assert.True(AutomationScript.TryParse(script, out var steps, out var error), error);
        return new AutomationRunner(device, steps, (file, done) =>
        {
            captured.Add(file);
            done(captureSucceeds ? file : null);
        });
    }

    /// <summary>Runs frames, advancing the script after each, until it stops running.</summary>
    private AutomationState RunToEnd(AutomationRunner runner, int maxFrames = 2000)
    {
        // The condition both advances the script by one step of the frame loop and keeps the state
        // it returned, so the last value is the one that ended the run.
        var state = AutomationState.Running;
        host.RunUntil(() => (state = runner.Advance()) != AutomationState.Running, maxFrames, "the script to stop");
        return state;
    }

    [Fact]
    public void ClicksTypesWaitsAndQuits()
    {
        // Backspace turns the typed "Ada" into "Ad". Later appears after one second, inside the
        // three-second limit, so the wait ends by success and the second click follows.
        var runner = Runner("""
            click Menu/Play
            type Menu/Name Ada
            key Backspace
            wait Menu/Later 3
            screenshot shot.png
            click Menu/Play
            quit
            """);
        Assert.Equal(AutomationState.Quit, RunToEnd(runner));
        Assert.Equal(2, clicks);
        Assert.Equal("Ad", field.Value);
        Assert.Equal(["shot.png"], captured);
        Assert.True(device.Time.UnscaledTime >= 1.0, "the wait lasted until the object appeared");
    }

    [Fact]
    public void AScriptWithoutQuitEndsAndLeavesTheWindowOpen()
    {
        Assert.Equal(AutomationState.Ended, RunToEnd(Runner("click Menu/Play")));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each message quotes the step's line number and text before the reason. Later does exist, but
    /// it wakes after 1 s, so a click limited to 0.5 s still finds no active object there. A repeat
    /// that runs out of time is reported at its own line, not at the step inside it.
    /// </summary>
    [Theory]
    [InlineData("click Menu/Missing", "line 1: click Menu/Missing: there is no active object at Menu/Missing")]
    [InlineData("click Menu/Later 0.5", "line 1: click Menu/Later 0.5: there is no active object at Menu/Later")]
    [InlineData("repeat until Menu/Never 1\nsleep 0.1\nend", "line 1: repeat until Menu/Never 1: Menu/Never did not appear within 1 s")]
    [InlineData("sleep 0.1\ntype Menu/Play hi", "line 2: type Menu/Play hi: Menu/Play is not a text field")]
    [InlineData("wait Menu/Never 0.5", "line 1: wait Menu/Never 0.5: Menu/Never did not appear within 0.5 s")]
    [InlineData("screenshot shot.png", "line 1: screenshot shot.png: could not write shot.png")]
    public void AStepThatCannotBeDoneFailsWithItsLineAndReason(string script, string expected)
    {
        // The refused capture matters only to the screenshot case; the other scripts take no
        // picture.
        var runner = Runner(script, captureSucceeds: false);
        Assert.Equal(AutomationState.Failed, RunToEnd(runner));
        Assert.Equal(expected, runner.Failure);
    }

    [Fact]
    public void AClickOnADisabledOrCoveredButtonFailsAfterItsTimeout()
    {
        play.Interactable = false;
        var runner = Runner("click Menu/Play 2");
        Assert.Equal(AutomationState.Failed, RunToEnd(runner));
        Assert.EndsWith("Menu/Play is not interactable", runner.Failure);
        Assert.True(device.Time.UnscaledTime >= 2.0, "the click waited for its timeout");

        // The button is enabled again before the cover goes on, so that the second failure can
        // only come from the Dialog lying over it.
        play.Interactable = true;
        var cover = device.CreateObject("Dialog");
        cover.Size = device.CanvasSize;
        cover.AddComponent(new Panel());
        runner = Runner("wait-clickable Menu/Play 0.5");
        Assert.Equal(AutomationState.Failed, RunToEnd(runner));
        Assert.EndsWith("Menu/Play could not be tapped within 0.5 s: Menu/Play is covered by Dialog", runner.Failure);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AClickAndAWaitForClickableWaitUntilTheControlCanBeTapped()
    {
        play.Interactable = false;
        var cover = device.CreateObject("Dialog");
        cover.Size = device.CanvasSize;
        cover.AddComponent(new Panel());
        // Both obstacles must go: at 1 s the button is enabled but still covered, and at 2 s the
        // cover is destroyed. The wait therefore ends no earlier than 2 s, and it does not tap,
        // which leaves one click in all.
        device.Scheduler.Invoke("enable", 1f, () => play.Interactable = true);
        device.Scheduler.Invoke("uncover", 2f, cover.Destroy);

        var runner = Runner("wait-clickable Menu/Play 5\nscreenshot ready.png\nclick Menu/Play 5\nquit");

        Assert.Equal(AutomationState.Quit, RunToEnd(runner));
        Assert.Equal(1, clicks);
        Assert.True(device.Time.UnscaledTime >= 2.0, "nothing was tapped before the cover went");
    }

    [Fact]
    public void ARepeatRunsItsStepsUntilItsObjectAppearsEvenInTheMiddleOfAWait()
    {
        // A pattern may offer alternatives with | and end in *. The loop clicks Play once through
        // its second alternative, then starts a wait of 100 s, which is cut short when Later
        // appears at about 1 s. With the click after the loop that makes two.
        var runner = Runner("""
            repeat until Menu/Lat*|Menu/Never 5
              click Menu/Missing|Menu/Pl*
              wait Menu/Never 100
            end
            click Menu/Play
            quit
            """);
        Assert.Equal(AutomationState.Quit, RunToEnd(runner));
        Assert.Equal(2, clicks);
        Assert.InRange(device.Time.UnscaledTime, 1.0, 1.5);

        // Later is active by now, so the condition holds before the first pass and the body is
        // skipped: the count stays at 2.
        runner = Runner("""
            repeat until Menu/Later
              click Menu/Play
            end
            quit
            """);
        Assert.Equal(AutomationState.Quit, RunToEnd(runner));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AFaultOfTheGameCodeStopsTheScript()
    {
        play.AddListener(() => throw new InvalidOperationException("boom"));
        var runner = Runner("click Menu/Play\nsleep 5\nquit");
        var state = AutomationState.Running;
        // Steps the device directly, with 30 frames as a bound so that a missed fault ends in a
        // failed assertion and not an endless loop.
        for (var frame = 0; frame < 30 && state == AutomationState.Running; frame++)
        {
            device.Step(GameTestHost.DefaultFrameTime);
            state = runner.Advance();
        }
        Assert.Equal(AutomationState.Failed, state);
        // A fault in a listener is reported without the line and text that a failed step carries.
        Assert.Equal("the game code failed: boom", runner.Failure);
    }
}
