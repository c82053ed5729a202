/*
 * Builds the profile editor window in code and hands its parts to an EditProfileController, whose
 * Save runs from the Save button. Open clears away an editor already on the stage, builds a new
 * one, activates it and returns its controller; Build can also be called alone and returns the
 * window's outer object. AvatarButton is handed over as a builder and is not called here, so the
 * grid stays empty until the controller asks for buttons.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Menu;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The profile editor: name field, avatar grid and save, opened over the current scene.</summary>
public static class EditProfileView
{
    public const string ObjectName = "EditProfileWindow";
    private const float Width = 960;
    private const float Height = 1640;
    private const float ButtonSize = 190;

    /// <summary>Opens a fresh editor showing the current name and avatar (a previous one of this scene is replaced).</summary>
    public static EditProfileController Open(Device device)
    {
        // Removed at once, before Build adds an object with the same name, so a later Find by that
        // name meets the new window.
        device.Stage.Find(ObjectName)?.DestroyImmediate();
        var window = Build(device.Stage);
        window.SetActive(true);
        return window.GetComponent<EditProfileController>()!;
    }

    public static ScreenObject Build(ScreenObject stage)
    {
        // Declared before the call because the close action captures the variable. The action
        // reads it only when it runs, and by then the assignment has been made.
        ScreenObject? shade = null;
        shade = TitledWindow(stage, ObjectName, "Edit profile", Width, Height, out var body, () => shade!.GetComponent<WindowTransitionController>()!.HideScreen());
        var editor = shade.AddComponent<EditProfileController>();
        Label(body, "NameLabel", "Your name", Width / 2, 190, Width - 120, 60, 40, Ink.Fade(0.75f));
        editor.changeName = Field(body, "Name", "Your name", Width / 2, 275, Width - 120);
        editor.problemText = Label(body, "Problem", "", Width / 2, 365, Width - 120, 60, 38, ArtPalette.Red, bold: true);
        Label(body, "AvatarLabel", "Your avatar", Width / 2, 430, Width - 120, 60, 40, Ink.Fade(0.75f));
        // Centred on 945 and 940 high, the grid spans 475 to 1415, between the avatar label ending
        // at 460 and the Save button starting at 1470.
        editor.gridView = List(body, "Avatars", Width / 2, 945, Width - 80, 940).Owner;
        editor.avatarButtonTemplate = AvatarButton;
        TextButton(body, "SaveButton", "Save", Width / 2, 1530, 420, 120, ArtPalette.Green, editor.Save);
        WindowMotion.AddTransitions(shade, body);
        return shade;
    }

    private static ScreenObject AvatarButton(ScreenObject parent)
    {
        var button = parent.AddChild("AvatarButton");
        button.Size = new Vector2(ButtonSize, ButtonSize);
        button.AddComponent<Button>();
        // A radius of half the side, 95 of 190, turns the square panel into a circle.
        AddPanel(Fill(button, "Backing"), Color32.White, Accent.Lighten(0.4f), ButtonSize / 2);
        var picture = AddImage(Place(button, "Picture", ButtonSize / 2, ButtonSize / 2, ButtonSize - 30, ButtonSize - 30), null);
        var frame = Fill(button, "Frame");
        var ring = AddPanel(frame, Color32.Transparent, radius: ButtonSize / 2);
        ring.BorderColor = Color32.White;
        ring.BorderWidth = 12;
        // The ring lies over the whole button, so it must not take the pointer from it.
        ring.RaycastTarget = false;
        var parts = button.AddComponent<ProfilePictureController>();
        parts.picture = picture;
        parts.frame = frame;
        return button;
    }
}
