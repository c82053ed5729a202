using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;

namespace Quorrel.Game.State;

/// <summary>The avatar pictures a screen shows for a record's "AvatarIndex".</summary>
public static class AvatarTable
{
    /// <summary>The scene's avatar table, or the game's own avatars in a scene that has none (the table, a test).</summary>
    public static IReadOnlyList<Picture> Of(Device device) =>
        device.FindComponent<IAvatarTable>()?.avatars is { Count: > 0 } avatars ? avatars : GameArt.Shared.Avatars;

    /// <summary>The picture of an "AvatarIndex" that is a number inside the table; null otherwise ("corv", damaged values).</summary>
    public static Picture? At(IReadOnlyList<Picture> avatars, string avatarIndex) =>
        int.TryParse(avatarIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i)
            && i < avatars.Count ? avatars[i] : null;
}
