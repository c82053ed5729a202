using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>Shows a notice window (see <see cref="GameSceneWindows.Notice"/>) with a message of the moment.</summary>
public static class NoticeWindow
{
    public static void Show(ScreenObject? window, string message)
    {
        if (window is null || window.IsDestroyed) return;
        if (window.GetComponentInChildren<Text>() is { } text) text.Value = message;
        window.SetActive(true);
        window.BringToFront();
    }
}
