using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Art.Style;
using Quorrel.Game.State;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>Building blocks of the login and menu screens and the menu's windows, in the table's glossy, rounded style.</summary>
internal static class MenuWidgets
{
    public static GameArt Pictures => GameArt.Shared;

    /// <summary>A one-line input on a soft rounded backing, with its placeholder.</summary>
    public static TextField Field(ScreenObject parent, string name, string placeholder, float x, float y, float width,
        TextFieldContent content = TextFieldContent.Standard, int limit = 64)
    {
        var obj = Place(parent, name, x, y, width, 112);
        var backing = AddPanel(obj, Color32.White, Color32.FromHex(0xF4F1FB), 30);
        backing.BorderColor = Accent.Fade(0.45f);
        backing.BorderWidth = 4;
        return obj.AddComponent(new TextField { Placeholder = placeholder, ContentType = content, CharacterLimit = limit, FontSize = 44 });
    }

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

    /// <summary>A hidden one-line message for a form's errors or results.</summary>
    public static Text Message(ScreenObject parent, string name, float x, float y, float width, Color32 colour, float height = 90)
    {
        var text = Label(parent, name, "", x, y, width, height, 36, colour, bold: true);
        text.Wrap = true;
        text.Owner.SetActive(false);
        return text;
    }

    /// <summary>A choice chip: a rounded toggle with a label, bright while on.</summary>
    public static Toggle Chip(ScreenObject parent, string name, string label, float x, float y, float width, Color32 colour)
    {
        var obj = Place(parent, name, x, y, width, 100);
        AddPanel(obj, Color32.White, Color32.FromHex(0xEDE8F7), 50).BorderColor = colour.Fade(0.5f);
        var on = Fill(obj, "On");
        var onPanel = AddPanel(on, colour.Lighten(0.2f), colour.Darken(0.2f), 50);
        onPanel.BorderColor = Color32.White.Fade(0.7f);
        onPanel.BorderWidth = 4;
        AddText(Fill(obj, "Text"), label, 40, ArtPalette.Ink, bold: true);
        var onText = AddText(Fill(on, "Text"), label, 40, Color32.White, bold: true);
        onText.OutlineColor = colour.Darken(0.5f);
        var toggle = obj.AddComponent(new Toggle { Checkmark = on });
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>One chip per rule set in a row, of which one is on; entry k is the rule set of chip k.</summary>
    public static (MyGameMode Mode, Toggle Chip)[] ModeChips(ScreenObject parent, float firstX, float y, float step, float width)
    {
        var group = new ToggleGroup();
        (MyGameMode Mode, Color32 Colour)[] modes = [(MyGameMode.Classic, ArtPalette.Blue), (MyGameMode.Master, ArtPalette.Purple), (MyGameMode.Quick, ArtPalette.Orange)];
        return [.. modes.Select((m, k) =>
        {
            var chip = Chip(parent, m.Mode + "Toggle", m.Mode.ToString(), firstX + step * k, y, width, m.Colour);
            group.Add(chip);
            return (m.Mode, chip);
        })];
    }

    /// <summary>A card of the art's table pictures with a title under it.</summary>
    public static Button Card(ScreenObject parent, string name, Picture picture, string title, float x, float y, float size, Action onClick)
    {
        var obj = Place(parent, name, x, y, size, size + 70);
        var image = AddImage(Place(obj, "Picture", size / 2, size / 2, size, size), picture);
        image.RaycastTarget = true;
        var label = Label(obj, "Title", title, size / 2, size + 30, size + 40, 70, 50, Color32.White, bold: true);
        label.OutlineColor = ArtPalette.Ink;
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon button with a caption under it, for the menu's bottom row.</summary>
    public static Button IconWithCaption(ScreenObject parent, string name, Picture icon, string caption, Action onClick)
    {
        var obj = parent.AddChild(name);
        obj.Size = new Vector2(170, 190);
        AddImage(Place(obj, "Icon", 85, 70, 140, 140), icon).RaycastTarget = true;
        var text = Label(obj, "Caption", caption, 85, 165, 190, 46, 30, Color32.White, bold: true);
        text.OutlineColor = ArtPalette.Ink;
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A window with a title and a close control in its corner; hidden until shown.</summary>
    public static ScreenObject TitledWindow(ScreenObject parent, string name, string title, float width, float height,
        out ScreenObject body, Action? onClose = null)
    {
        // The back key closes the window as its close control does.
        var shade = Window(parent, name, width, height, out body, onClose);
        Label(body, "Title", title, width / 2, 80, width - 200, 90, 60, ArtPalette.Ink, bold: true);
        if (onClose is not null) IconButton(body, "CloseButton", Pictures.CloseIcon, width - 60, 60, 100, onClose);
        return shade;
    }

    /// <summary>A short message window: a title, a paragraph and up to two buttons.</summary>
    public static ScreenObject MessageWindow(ScreenObject parent, string name, string title, string message,
        (string Label, Color32 Colour, Action OnClick) first, (string Label, Color32 Colour, Action OnClick)? second = null)
    {
        var shade = TitledWindow(parent, name, title, 880, 640, out var body);
        var text = Label(body, "Text", message, 440, 270, 780, 230, 42, ArtPalette.Ink.Fade(0.85f));
        text.Wrap = true;
        if (second is { } other)
        {
            TextButton(body, "SecondButton", other.Label, 230, 530, 350, 110, other.Colour, other.OnClick);
            TextButton(body, "FirstButton", first.Label, 650, 530, 350, 110, first.Colour, first.OnClick);
        }
        else
        {
            TextButton(body, "FirstButton", first.Label, 440, 530, 420, 110, first.Colour, first.OnClick);
        }
        return shade;
    }
}
