namespace Quorrel.Desktop.Automation;

/// <summary>One line of an automation script; <see cref="Line"/> and <see cref="Source"/> name it in error messages.</summary>
public abstract record AutomationStep(int Line, string Source);

public sealed record ClickStep(int Line, string Source, string Path) : AutomationStep(Line, Source);

public sealed record TypeStep(int Line, string Source, string Path, string Text) : AutomationStep(Line, Source);

public enum ScriptKey
{
    Escape,
    Enter,
    Backspace,
    Tab,
}

public sealed record KeyStep(int Line, string Source, ScriptKey Key) : AutomationStep(Line, Source);

public sealed record WaitStep(int Line, string Source, string Path, float TimeoutSeconds) : AutomationStep(Line, Source);

/// <summary>Plays the local player's turns until the object at <see cref="Path"/> shows.</summary>
public sealed record PlayStep(int Line, string Source, string Path, float TimeoutSeconds) : AutomationStep(Line, Source);

/// <summary>Creates the file, so a script in another window can go on (see <see cref="AwaitFileStep"/>).</summary>
public sealed record SignalStep(int Line, string Source, string File) : AutomationStep(Line, Source);

/// <summary>Waits until the file exists: a signal from a script in another window.</summary>
public sealed record AwaitFileStep(int Line, string Source, string File, float TimeoutSeconds) : AutomationStep(Line, Source);

/// <summary>Prints how long after the launch it is, and the longest frame since the previous mark.</summary>
public sealed record MarkStep(int Line, string Source, string Name) : AutomationStep(Line, Source);

public sealed record SleepStep(int Line, string Source, float Seconds) : AutomationStep(Line, Source);

public sealed record ScreenshotStep(int Line, string Source, string File) : AutomationStep(Line, Source);

public sealed record QuitStep(int Line, string Source) : AutomationStep(Line, Source);
