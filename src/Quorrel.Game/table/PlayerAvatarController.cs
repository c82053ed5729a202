using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Table;

/// <summary>One seat's avatar panel: name, picture, the left-the-room and reconnecting marks, the crown and the place badge.</summary>
public sealed class PlayerAvatarController : Component
{
    public Text? Name { get; set; }
    public Image? Avatar { get; set; }
    /// <summary>The panel body, shrunk when the player left.</summary>
    public ScreenObject? MainObject { get; set; }
    public ScreenObject? leftRoomObject { get; set; }
    /// <summary>Shown while the player's connection is away and the room holds the seat.</summary>
    public ScreenObject? reconnectingObject { get; set; }
    /// <summary>Shown on the first player to finish.</summary>
    public ScreenObject? Crown { get; set; }
    public Image? Position { get; set; }
    /// <summary>Badge pictures; entry k - 1 is the badge for place k.</summary>
    public Picture[] PositionSprites { get; set; } = [];
    public SoundClip? PlayerLeftRoomAudio { get; set; }

    /// <summary>The player still takes turns: false once finished or gone.</summary>
    public bool Active { get; set; } = true;
    public bool finished { get; set; }

    public void PlayerLeftRoom()
    {
        if (finished) return;
        Device.Audio.Play(PlayerLeftRoomAudio);
        Active = false;
        if (Name is not null) Name.Value = "";
        if (MainObject is not null) MainObject.Scale = new Vector2(0.8f, 0.8f);
        leftRoomObject?.SetActive(true);
    }

    public bool Reconnecting => reconnectingObject?.ActiveSelf == true;

    public void SetReconnecting(bool away) => reconnectingObject?.SetActive(away && Active);

    public void setPositionSprite(int place)
    {
        if (Position is null) return;
        Position.Owner.SetActive(true);
        if (place >= 1 && place <= PositionSprites.Length) Position.Picture = PositionSprites[place - 1];
    }
}
