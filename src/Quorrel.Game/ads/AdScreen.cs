using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Ads;

/// <summary>
/// The building blocks of the full-screen ads: a black screen over everything, kept through scene loads and on
/// top of whatever the game adds after it, with the ad's picture, the "Ad" mark and a round close control.
/// </summary>
internal static class AdScreen
{
    public const float CloseSize = 120;

    public static ScreenObject Create(Device device, string name)
    {
        var root = Place(device.Stage, name, device.CanvasSize.X / 2, device.CanvasSize.Y / 2, device.CanvasSize.X, device.CanvasSize.Y);
        root.KeepAcrossLoads();
        root.AddComponent<StayOnTop>();
        // In front of the table's windows for the back key too; the ad's own controller listens for it.
        root.AddComponent(new BackKeyHandler());
        AddPanel(root, Color32.Black, radius: 0);
        return root;
    }

    public static Image Picture(ScreenObject root, Picture? picture) => AddImage(Fill(root, "Picture"), picture);

    public static void AdMark(ScreenObject root)
    {
        var mark = Place(root, "AdMark", 110, 70, 140, 72);
        AddPanel(mark, Color32.Black.WithAlpha(150), radius: 36);
        AddText(Fill(mark, "Text"), "Ad", 40, Color32.White, bold: true);
    }

    /// <summary>The round close control at the top right.</summary>
    public static Button CloseButton(ScreenObject root, Action onClick) =>
        TextButton(root, "CloseButton", "X", root.Size.X - 90, 90, CloseSize, CloseSize, ArtPalette.Red, onClick, 56);
}
