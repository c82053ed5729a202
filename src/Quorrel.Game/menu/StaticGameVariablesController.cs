using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The pictures every scene shares: the avatar table indexed by a record's "AvatarIndex" and the emoji table.
/// It lives on the object "StaticGameVariablesContainer", which survives scene changes.
/// </summary>
public sealed class StaticGameVariablesController : Component, IAvatarTable
{
    public const string ObjectName = "StaticGameVariablesContainer";

    public int emojiPerPack = 12;
    public int packsCount = 6;

    public IReadOnlyList<Picture> avatars { get; set; } = [];
    public IReadOnlyList<Picture> emoji { get; set; } = [];

    /// <summary>The device's container, created with the game's art on first use.</summary>
    public static StaticGameVariablesController Ensure(Device device)
    {
        if (device.Find(ObjectName)?.GetComponent<StaticGameVariablesController>() is { } existing) return existing;
        var holder = device.CreateObject(ObjectName);
        var art = GameArt.Shared;
        return holder.AddComponent(new StaticGameVariablesController { avatars = art.Avatars, emoji = art.Emoji });
    }

    protected override void Awake() => Owner.KeepAcrossLoads();

    /// <summary>Destroys the container at once.</summary>
    public void destroy() => Owner.DestroyImmediate();
}
