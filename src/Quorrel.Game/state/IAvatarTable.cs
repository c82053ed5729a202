using System.Globalization;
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

public static class AvatarTableExtensions
{
    /// <summary>
    /// The avatar at a record's "AvatarIndex"; an index outside the table (or not a number) shows the first
    /// avatar, the one new accounts start with. Null only for an empty table.
    /// </summary>
    public static Picture? AvatarAt(this IAvatarTable table, string avatarIndex)
    {
        var avatars = table.avatars;
        if (avatars.Count == 0) return null;
        return int.TryParse(avatarIndex, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < avatars.Count
            ? avatars[i]
            : avatars[0];
    }
}
