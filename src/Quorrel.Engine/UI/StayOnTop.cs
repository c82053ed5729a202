namespace Quorrel.Engine;

/// <summary>Keeps an overlay (a dialog, an ad) above whatever is added to the stage after it, also across scene loads.</summary>
public sealed class StayOnTop : Component
{
    // A scene loads before the frame's input is handled: the dialog must be on top by then, or a tap meant for
    // it lands on the new scene.
    protected override void OnEnable() => Device.Scenes.SceneLoaded += ComeToFront;

    protected override void OnDisable() => Device.Scenes.SceneLoaded -= ComeToFront;

    private void ComeToFront(string scene) => Update();

    protected override void Update()
    {
        // Two dialogs that both stay on top keep the order they came in, rather than swapping every frame.
        if (Owner.Parent is { } parent && parent.Children[^1].GetComponent<StayOnTop>() is null) Owner.BringToFront();
    }
}
