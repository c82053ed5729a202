using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Rooms;

/// <summary>The local player's side of the matchmaking screen: the own avatar and name, and the back control.</summary>
public sealed class SetMyData : Component
{
    public Image? avatar;
    public Text? name;
    public ScreenObject? matchCanvas;
    public ControlAvatars? controlAvatars;
    public ScreenObject? backButton;

    /// <summary>Shows the own avatar and name and opens the screen for a new search.</summary>
    public void MatchPlayer()
    {
        var state = GameManager.Instance;
        if (state.avatarMy is { } picture && avatar is not null) avatar.Picture = picture;
        if (name is not null) name.Value = state.nameMy ?? "";
        controlAvatars?.reset();
    }

    public void setBackButton(bool active) => backButton?.SetActive(active);
}
