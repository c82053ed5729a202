namespace Quorrel.Desktop.Automation;

/// <summary>One line of an automation script; <see cref="Line"/> and <see cref="Source"/> name it in error messages.</summary>
public abstract record AutomationStep(int Line, string Source);

/// <summary>Taps the first object of <see cref="Path"/> that can be tapped, waiting up to the timeout until one can.</summary>
public sealed record ClickStep(int Line, string Source, ObjectPattern Path, float TimeoutSeconds) : AutomationStep(Line, Source);
/// <summary>Turns the mouse wheel over the middle of a list by a number of canvas pixels (positive: further down).</summary>
public sealed record ScrollStep(int Line, string Source, ObjectPattern Path, float Pixels) : AutomationStep(Line, Source);

public sealed record TypeStep(int Line, string Source, string Path, string Text) : AutomationStep(Line, Source);

public enum ScriptKey
{
    Escape,
    Enter,
    Backspace,
    Tab,
}

public sealed record KeyStep(int Line, string Source, ScriptKey Key) : AutomationStep(Line, Source);

public sealed record WaitStep(int Line, string Source, ObjectPattern Path, float TimeoutSeconds) : AutomationStep(Line, Source);

/// <summary>Waits until a tap on an object of <see cref="Path"/> would reach it, without tapping.</summary>
public sealed record WaitClickableStep(int Line, string Source, ObjectPattern Path, float TimeoutSeconds) : AutomationStep(Line, Source);

/// <summary>Plays the local player's turns until the object at <see cref="Path"/> shows.</summary>
public sealed record PlayStep(int Line, string Source, ObjectPattern Path, float TimeoutSeconds) : AutomationStep(Line, Source);

/// <summary>Creates the file, so a script in another window can go on (see <see cref="AwaitFileStep"/>).</summary>
public sealed record SignalStep(int Line, string Source, string File) : AutomationStep(Line, Source);

/// <summary>Waits until the file exists: a signal from a script in another window.</summary>
public sealed record AwaitFileStep(int Line, string Source, string File, float TimeoutSeconds) : AutomationStep(Line, Source);

/// <summary>Prints how long after the launch it is, and the longest frame since the previous mark.</summary>
public sealed record MarkStep(int Line, string Source, string Name) : AutomationStep(Line, Source);

public sealed record SleepStep(int Line, string Source, float Seconds) : AutomationStep(Line, Source);

public sealed record ScreenshotStep(int Line, string Source, string File) : AutomationStep(Line, Source);

/// <summary>
/// Runs the steps up to the matching <see cref="EndStep"/> again and again until an object of <see cref="Until"/> is
/// active; <see cref="End"/> is the index of that end step in the script.
/// </summary>
public sealed record RepeatStep(int Line, string Source, ObjectPattern Until, float TimeoutSeconds, int End) : AutomationStep(Line, Source);

/// <summary>Closes a repeat; <see cref="Start"/> is the index of its <see cref="RepeatStep"/> in the script.</summary>
public sealed record EndStep(int Line, string Source, int Start) : AutomationStep(Line, Source);

/// <summary>Closes the room connection under the client and keeps the network away for <see cref="Seconds"/>, as a dropped Wi-Fi would.</summary>
public sealed record CutRoomStep(int Line, string Source, float Seconds) : AutomationStep(Line, Source);

public sealed record QuitStep(int Line, string Source) : AutomationStep(Line, Source);
