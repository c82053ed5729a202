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
    public const string Message = "Not enough coins! Spin the fortune wheel or watch a video to earn more.";

    public static void Show(Device device)
    {
        if (GameManager.Instance.dialog is { IsDestroyed: false } registered)
        {
            registered.SetActive(true);
            return;
        }
        var own = device.Find(ObjectName) ?? GameSceneWindows.Notice(device.Stage, ObjectName, Message);
        own.SetActive(true);
        own.BringToFront();
    }
}
