namespace Quorrel.Engine;

/// <summary>A control that takes pointer input when interactable.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Drawn greyed while not interactable; off for pieces that show their own state (pawns, dice).</summary>
    public bool GreyWhenNotInteractable { get; set; } = true;

    /// <summary>The pointer is down on this control (the renderer darkens it).</summary>
    public bool IsPressed { get; internal set; }

    internal abstract void Click();
}
