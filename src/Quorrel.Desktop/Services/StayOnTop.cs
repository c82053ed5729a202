using Quorrel.Engine;

namespace Quorrel.Desktop.Services;

/// <summary>Keeps a device dialog above whatever the game adds to the stage after it.</summary>
internal sealed class StayOnTop : Component
{
    protected override void Update()
    {
        if (Owner.Parent is { } parent && !ReferenceEquals(parent.Children[^1], Owner)) Owner.BringToFront();
    }
}
