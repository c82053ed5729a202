using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Art.Style;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Menu;

/// <summary>The frame of the wheel and the shop: a window over whatever scene is up, with its title, close control and coin figure.</summary>
internal static class MenuOverlay
{
    /// <summary>Opens a window named <paramref name="name"/> on top of the stage; its close control destroys it.</summary>
    public static ScreenObject Open(Device device, string name, string title, float width, float height, out ScreenObject body)
    {
        var shade = Window(device.Stage, name, width, height, out body);
        // The back key closes it as its close control does.
        shade.GetComponent<BackKeyHandler>()!.OnBack = shade.Destroy;
        shade.SetActive(true);
        Label(body, "Title", title, width / 2, 80, width - 260, 100, 68, Ink, bold: true);
        TextButton(body, "CloseButton", "X", width - 60, 60, 100, 100, ArtPalette.Red, shade.Destroy, 50);
        return shade;
    }

    /// <summary>A pill with a coin and a figure, centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static Text CoinsPill(ScreenObject parent, string name, float x, float y, float width)
    {
        var pill = Place(parent, name, x, y, width, 92);
        var panel = AddPanel(pill, Color32.White, WindowBottom, 46);
        panel.BorderColor = ArtPalette.Gold;
        panel.BorderWidth = 6;
        AddImage(Place(pill, "Coin", 50, 46, 70, 70), GameArt.Shared.Coin);
        return Label(pill, "Amount", "", width / 2 + 30, 46, width - 120, 70, 44, Ink, bold: true);
    }
}
