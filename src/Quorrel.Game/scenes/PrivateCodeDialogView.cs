/*
 * Builds the private table dialog on the device's stage and shows it. Open looks it up by its
 * object name and calls Build only when none is found, so later calls reuse the same window. Build
 * wires the input, hint, failure panel and join button into an EnterPrivateCodeDialogController,
 * which does the joining.
 */
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Menu;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The dialog that joins a friend's private table by its code, opened over the current scene.</summary>
public static class PrivateCodeDialogView
{
    public const string ObjectName = "PrivateCodeDialog";
    private const float Width = 900;
    private const float Height = 960;

    /// <summary>Shows the dialog, empty, building it the first time in this scene.</summary>
    public static EnterPrivateCodeDialogController Open(Device device)
    {
        var window = device.Stage.Find(ObjectName) ?? Build(device.Stage);
        window.SetActive(true);
        window.BringToFront();
        return window.GetComponent<EnterPrivateCodeDialogController>()!;
    }

    public static ScreenObject Build(ScreenObject stage)
    {
        // Declared ahead of the call because the close action captures it: the variable is still
        // null when the action is created and holds the window by the time it is clicked.
        ScreenObject? shade = null;
        shade = TitledWindow(stage, ObjectName, "Private table", Width, Height, out var body, () => shade!.GetComponent<WindowTransitionController>()!.HideScreen());
        var dialog = shade.AddComponent<EnterPrivateCodeDialogController>();
        var intro = Label(body, "Intro", "Type the eight-digit code your friend shared.", Width / 2, 220, Width - 120, 110, 42, Ink.Fade(0.8f));
        intro.Wrap = true;
        var field = Field(body, "Code", "00000000", Width / 2, 370, 560, TextFieldContent.Digits, EnterPrivateCodeDialogController.CodeLength);
        field.FontSize = 60;
        dialog.inputField = field.Owner;
        dialog.confirmationText = Label(body, "Hint", "A code has eight digits.", Width / 2, 470, Width - 120, 60, 38, Ink.Fade(0.6f)).Owner;
        var failed = Place(body, "Failed", Width / 2, 620, Width - 120, 190);
        AddPanel(failed, ArtPalette.Red.Fade(0.12f), radius: 36).BorderColor = ArtPalette.Red.Fade(0.6f);
        // Positions here are relative to the failure panel: (900 - 120) / 2 = 390 and 95 are the
        // middle of its 780 by 190.
        var message = Label(failed, "Text", "", (Width - 120) / 2, 95, Width - 180, 170, 38, ArtPalette.Red.Darken(0.25f), bold: true);
        message.Wrap = true;
        dialog.failedDialog = failed;
        dialog.joinButton = TextButton(body, "JoinButton", "Join", Width / 2, 840, 420, 120, ArtPalette.Green, dialog.JoinByRoomID).Owner;
        // The close action fetches the WindowTransitionController added here, so without this call
        // closing would fail on a null.
        WindowMotion.AddTransitions(shade, body);
        return shade;
    }
}
