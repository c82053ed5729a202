using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>Controls of the menu's windows beyond the table's building blocks: switches, text fields, lists and window frames.</summary>
internal static class MenuWidgets
{
    /// <summary>An on/off switch: the grey track, with the green one shown while on.</summary>
    public static Toggle Switch(ScreenObject parent, string name, float x, float y, bool on = true)
    {
        var obj = Place(parent, name, x, y, 150, 75);
        AddImage(obj, GameScenePictures.Art.SwitchOff).RaycastTarget = true;
        var knob = Fill(obj, "On");
        AddImage(knob, GameScenePictures.Art.SwitchOn);
        var toggle = obj.AddComponent<Toggle>();
        toggle.Checkmark = knob;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    public static TextField Field(ScreenObject parent, string name, string placeholder, float x, float y, float width,
        TextFieldContent content = TextFieldContent.Standard, int characterLimit = 64)
    {
        var field = Place(parent, name, x, y, width, 110).AddComponent<TextField>();
        field.Placeholder = placeholder;
        field.ContentType = content;
        field.CharacterLimit = characterLimit;
        field.FontSize = 46;
        return field;
    }

    /// <summary>A vertical scroll list on a faint backing.</summary>
    public static ScrollList List(ScreenObject parent, string name, float x, float y, float width, float height)
    {
        var obj = Place(parent, name, x, y, width, height);
        AddPanel(obj, Accent.Fade(0.06f), radius: 30);
        var list = obj.AddComponent<ScrollList>();
        list.Spacing = 14;
        list.Padding = 14;
        return list;
    }

    /// <summary>A window with a title and a close button; <paramref name="close"/> runs when it is pressed or the back key goes.</summary>
    public static ScreenObject TitledWindow(ScreenObject stage, string name, string title, float width, float height,
        Action close, out ScreenObject body)
    {
        var shade = Window(stage, name, width, height, out body);
        Label(body, "Title", title, width / 2, 80, width - 240, 90, 62, Ink, bold: true);
        TextButton(body, "CloseButton", "X", width - 70, 70, 100, 100, ArtPalette.Red, close, 50);
        return shade;
    }

    /// <summary>A round avatar frame holding the picture at "Avatar/FriendAvatar", as list rows have it.</summary>
    public static Image RowAvatar(ScreenObject row, float x, float y, float size)
    {
        var frame = Place(row, "Avatar", x, y, size, size);
        AddPanel(frame, Accent.Lighten(0.45f), Accent.Lighten(0.25f), size / 2);
        var image = AddImage(Place(frame, "FriendAvatar", size / 2, size / 2, size - 12, size - 12), null);
        // Shown once the player's picture is known.
        image.Owner.SetActive(false);
        return image;
    }
}
