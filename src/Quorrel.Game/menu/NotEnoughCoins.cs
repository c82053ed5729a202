using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The not-enough-coins dialog: the one the menu registered in the game state, or, over a scene without it,
/// a notice of its own with the same message.
/// </summary>
public static class NotEnoughCoins
{
    public const string ObjectName = "NotEnoughCoinsDialog";
    public const string DialogMessage = "Not enough coins! Spin the fortune wheel or watch a video to earn more.";

    public static void Show(Device device)
    {
        if (TryShowMenuDialog()) return;
        var own = device.Find(ObjectName) ?? GameSceneWindows.Notice(device.Stage, ObjectName, DialogMessage);
        own.SetActive(true);
        own.BringToFront();
    }

    /// <summary>What a player is told when a table's bet is above the coin balance.</summary>
    public static string Message(int bet, int coins) =>
        $"This table's bet is {CoinsText.Grouped(bet)} coins and you have {CoinsText.Grouped(coins)}. Win coins at a smaller table or spin the fortune wheel.";

    /// <summary>Shows the menu's not-enough-coins dialog; false when this scene has none.</summary>
    public static bool TryShowMenuDialog()
    {
        if (GameManager.Instance.dialog is not { IsDestroyed: false } dialog) return false;
        dialog.SetActive(true);
        dialog.BringToFront();
        return true;
    }
}
