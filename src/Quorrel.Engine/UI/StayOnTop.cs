namespace Quorrel.Engine;

/// <summary>Keeps a dialog above whatever is added to the stage after it, scenes loaded later included.</summary>
public sealed class StayOnTop : Component
{
    // A scene loads before the frame's input is handled: the dialog must be on top by then, or a tap meant for
    // it lands on the new scene.
    protected override void OnEnable() => Device.Scenes.SceneLoaded += ComeToFront;

    protected override void OnDisable() => Device.Scenes.SceneLoaded -= ComeToFront;

    private void ComeToFront(string scene) => Owner.BringToFront();

    protected override void Update()
    {
        if (Owner.Parent is { } parent && !ReferenceEquals(parent.Children[^1], Owner)) Owner.BringToFront();
    }
}
