namespace Quorrel.Engine;

/// <summary>Keys the game reacts to besides typed text.</summary>
public enum Key
{
    Backspace,
    Enter,
    Tab,
}
