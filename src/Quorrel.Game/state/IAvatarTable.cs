using Quorrel.Engine;

namespace Quorrel.Game.State;

/// <summary>
/// The scene's avatar pictures, indexed by a record's "AvatarIndex". Implemented by the component that holds
/// the scene's shared pictures; found on the current device's stage.
/// </summary>
public interface IAvatarTable
{
    IReadOnlyList<Picture> avatars { get; }
}
