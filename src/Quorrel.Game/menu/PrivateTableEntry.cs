using Quorrel.Game.Rooms;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// What every way into a private table ends with: the matchmaking screen of the menu, without its back control
/// (leaving goes through the screen's own cancel), for the room this device has created or joined.
/// </summary>
public static class PrivateTableEntry
{
    /// <summary>Shows the menu's matchmaking screen for a private room; nothing outside the menu.</summary>
    public static void ShowMatchmaking()
    {
        if (GameManager.Instance.matchPlayerObject?.GetComponent<SetMyData>() is not { IsDestroyed: false } screen) return;
        screen.MatchPlayer();
        screen.setBackButton(false);
    }
}
