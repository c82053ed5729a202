namespace Quorrel.Engine;

/// <summary>
/// Marks a window that answers the back key while it shows. The back key goes to the handler in front (the last in
/// drawing order among those shown), so it closes the window on top; with no handler shown it raises
/// <see cref="InputRouter.BackPressed"/>. A handler without <see cref="OnBack"/> keeps the key from the windows beneath
/// and hands it to the <see cref="InputRouter.BackPressed"/> listeners (a screen that listens for it itself).
/// </summary>
public sealed class BackKeyHandler : Component
{
    public Action? OnBack { get; set; }

    /// <summary>A message the player did not ask for and has to read: while one shows, a game may hold its clocks.</summary>
    public bool IsNotice { get; set; }

    protected override void OnEnable() => Device.Input.Shown(this);

    protected override void OnDisable() => Device.Input.Hidden(this);

    protected override void OnDestroy() => Device.Input.Hidden(this);
}
