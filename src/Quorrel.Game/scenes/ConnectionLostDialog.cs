using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Rooms;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The connection-lost dialog: what failed, and one button that closes the game.</summary>
public static class ConnectionLostDialog
{
    public const string ObjectName = "ConnectionLost";

    public static ConnectionLostController Build(Device device)
    {
        var holder = Fill(device.Stage, ObjectName);
        var controller = holder.AddComponent<ConnectionLostController>();
        var canvas = TitledWindow(holder, "Canvas", "Connection lost", 900, 900, out var body);
        AddImage(Place(body, "Icon", 450, 230, 150, 150), Pictures.InfoIcon);
        // This wording stays when showDialog gets a null or blank reason; a real one replaces it
        // only while the dialog is not yet shown.
        var reason = Label(body, "Reason", "The game cannot reach its server.", 450, 420, 800, 170, 40, ArtPalette.Ink, bold: true);
        reason.Wrap = true;
        var advice = Label(body, "Advice", "Check that the game's server is running and reachable, then start the game again.",
            450, 590, 800, 130, 36, ArtPalette.Ink.Fade(0.75f));
        advice.Wrap = true;
        TextButton(body, "CloseButton", "Close the game", 450, 780, 560, 120, ArtPalette.Red, controller.closeApp, 48);
        // showDialog returns without showing anything while canvas is null, and without reasonText
        // it would open the window but drop the reason.
        controller.canvas = canvas;
        controller.reasonText = reason;
        return controller;
    }
}
