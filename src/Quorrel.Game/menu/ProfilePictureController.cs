using Quorrel.Engine;

namespace Quorrel.Game.Menu;

/// <summary>The parts of one avatar button of the profile editor: the picture and the border tinted to mark the choice.</summary>
public sealed class ProfilePictureController : Component
{
    public Image? picture { get; set; }
    public ScreenObject? frame { get; set; }
}
