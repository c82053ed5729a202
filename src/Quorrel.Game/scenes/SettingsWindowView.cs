/*
 * Builds the settings window on the device's stage, together with a separate confirmation window
 * for the reset. Open finds an existing window by its object name or has Build make one, then
 * brings it to the front. Build hands each switch to the SettingsWindowController, whose
 * ResetPreferences runs only after the player confirms.
 */
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Menu;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The settings window: the five switches and the reset of the device's preferences, opened over the current scene.</summary>
public static class SettingsWindowView
{
    public const string ObjectName = "SettingsWindow";
    private const float Width = 900;
    private const float Height = 1360;

    /// <summary>Shows the settings window, building it the first time in this scene.</summary>
    public static SettingsWindowController Open(Device device)
    {
        var window = device.Stage.Find(ObjectName) ?? Build(device.Stage);
        window.SetActive(true);
        window.BringToFront();
        return window.GetComponent<SettingsWindowController>()!;
    }

    public static ScreenObject Build(ScreenObject stage)
    {
        // The close action captures this variable before TitledWindow has returned, so it must
        // exist first; it is read only on a click, when it holds the window.
        ScreenObject? shade = null;
        shade = TitledWindow(stage, ObjectName, "Settings", Width, Height, out var body, () => shade!.GetComponent<WindowTransitionController>()!.HideScreen());
        var settings = shade.AddComponent<SettingsWindowController>();
        (string Label, Action<Toggle> Bind)[] rows =
        [
            ("Sounds", t => settings.Sounds = t),
            ("Vibrations", t => settings.Vibrations = t),
            ("Notifications", t => settings.Notifications = t),
            ("Friend requests", t => settings.FriendsRequests = t),
            ("Table invitations", t => settings.PrivateRoomRequests = t),
        ];
        for (var k = 0; k < rows.Length; k++)
        {
            // Rows are 150 apart and 120 high, which leaves gaps of 30: row 0 is centred at y 240
            // and row 4 at 240 + 600 = 840, above the hint at 1040.
            var row = Place(body, "Row" + k, Width / 2, 240 + k * 150, Width - 100, 120);
            AddPanel(row, Accent.Fade(k % 2 == 0 ? 0.08f : 0.03f), radius: 36);
            var label = Label(row, "Label", rows[k].Label, 290, 60, 520, 80, 48, Ink, bold: true);
            label.Align = TextAlign.Left;
            // The switch's object name is the label without spaces, so "Friend requests" becomes
            // "Friendrequests". Bind then stores the toggle in the controller property paired with
            // that label.
            rows[k].Bind(Switch(row, rows[k].Label.Replace(" ", ""), Width - 200, 60));
        }
        var hint = Label(body, "ResetHint", "Reset brings back the first-start settings and notices; your account and coins stay.",
            Width / 2, 1040, Width - 120, 130, 36, Ink.Fade(0.7f));
        hint.Wrap = true;
        // The confirmation hangs on the stage, not inside the settings window, so it has to be
        // brought to the front each time it is shown.
        var confirm = ResetConfirm(stage, settings);
        TextButton(body, "ResetButton", "Reset settings", Width / 2, 1220, 520, 110, ArtPalette.Orange, () =>
        {
            confirm.SetActive(true);
            confirm.BringToFront();
        });
        WindowMotion.AddTransitions(shade, body);
        return shade;
    }

    private static ScreenObject ResetConfirm(ScreenObject stage, SettingsWindowController settings)
    {
        var shade = Window(stage, "ResetSettingsConfirm", 860, 560, out var body);
        Label(body, "Title", "Reset settings?", 430, 90, 760, 90, 58, Ink, bold: true);
        var text = Label(body, "Text", "Every switch turns on again and the first-start notices come back.", 430, 240, 740, 150, 40, Ink.Fade(0.8f));
        text.Wrap = true;
        // Hides the window at once: no transitions are added to this one, unlike the settings
        // window.
        TextButton(body, "CancelButton", "Cancel", 220, 460, 330, 110, Accent, () => shade.SetActive(false));
        TextButton(body, "ResetButton", "Reset", 640, 460, 330, 110, ArtPalette.Red, () =>
        {
            shade.SetActive(false);
            settings.ResetPreferences();
        });
        return shade;
    }
}
