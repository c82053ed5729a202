/*
 * Builds screen objects in code for the scene's views. Place creates and positions an object;
 * AddPanel, AddText and AddImage put a graphic on an existing one; the label, button and window
 * helpers combine the two. Sizes are read from the parent at the time of the call, so a parent
 * needs its size before anything is filled into it. No state is kept between calls: callers get
 * the new object or component back and adjust it further.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Scenes;

/// <summary>The game scene's building blocks: objects placed by their centre in the parent's top-left coordinates.</summary>
internal static class GameSceneWidgets
{
    public static readonly Color32 Ink = ArtPalette.Ink;
    public static readonly Color32 WindowTop = Color32.FromHex(0xFFFFFF);
    public static readonly Color32 WindowBottom = Color32.FromHex(0xEDE8F7);
    public static readonly Color32 Accent = Color32.FromHex(0x7A57E6);
    public static readonly Color32 AccentDark = Color32.FromHex(0x4A2FA8);

    public static ScreenObject Place(ScreenObject parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.AddChild(name);
        // With the anchor at zero and the pivot in the middle, x and y locate the centre: an
        // object 100 wide at x 50 touches its parent's left edge.
        obj.Anchor = Vector2.Zero;
        obj.Pivot = new Vector2(0.5f, 0.5f);
        obj.LocalPosition = new Vector2(x, y);
        obj.Size = new Vector2(width, height);
        return obj;
    }

    /// <summary>A child covering its parent's whole rectangle.</summary>
    public static ScreenObject Fill(ScreenObject parent, string name) =>
        Place(parent, name, parent.Size.X / 2, parent.Size.Y / 2, parent.Size.X, parent.Size.Y);

    public static Panel AddPanel(ScreenObject obj, Color32 top, Color32? bottom = null, float radius = 24f)
    {
        var panel = obj.AddComponent<Panel>();
        panel.Color = top;
        panel.BottomColor = bottom;
        panel.CornerRadius = radius;
        return panel;
    }

    public static Text AddText(ScreenObject obj, string value, float fontSize, Color32 colour, bool bold = false)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Bold = bold;
        return text;
    }

    public static Text Label(ScreenObject parent, string name, string value, float x, float y, float width, float height,
        float fontSize, Color32 colour, bool bold = false) =>
        AddText(Place(parent, name, x, y, width, height), value, fontSize, colour, bold);

    public static Image AddImage(ScreenObject obj, Picture? picture, bool preserveAspect = true)
    {
        var image = obj.AddComponent<Image>();
        image.Picture = picture;
        image.PreserveAspect = preserveAspect;
        // Pictures let taps through unless a caller turns this on again, so decoration does not
        // block a button beneath it.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded, two-tone button with a label.</summary>
    public static Button TextButton(ScreenObject parent, string name, string label, float x, float y, float width,
        float height, Color32 colour, Action onClick, float fontSize = 44f)
    {
        var obj = Place(parent, name, x, y, width, height);
        // Half the height as the radius makes the ends full half-circles: 55 for a button 110
        // high.
        var panel = AddPanel(obj, colour.Lighten(0.15f), colour.Darken(0.15f), height / 2);
        panel.BorderColor = Color32.White.Fade(0.6f);
        panel.BorderWidth = 4;
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        AddText(Fill(obj, "Text"), label, fontSize, Color32.White, bold: true).OutlineColor = colour.Darken(0.45f);
        return button;
    }

    /// <summary>A round picture button, such as the art's icons.</summary>
    public static Button IconButton(ScreenObject parent, string name, Picture picture, float x, float y, float size, Action onClick)
    {
        var obj = Place(parent, name, x, y, size, size);
        // The picture is the button's only graphic, so it has to take the taps that AddImage
        // leaves off.
        AddImage(obj, picture).RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A window over a dimmed screen that swallows taps on what lies beneath; hidden until shown. The back key closes
    /// it, or does <paramref name="onBack"/>; a <paramref name="notice"/> holds the turn clock while it shows.
    /// </summary>
    public static ScreenObject Window(ScreenObject stage, string name, float width, float height, out ScreenObject body,
        Action? onBack = null, bool notice = false)
    {
        var shade = Place(stage, name, stage.Size.X / 2, stage.Size.Y / 2, stage.Size.X, stage.Size.Y);
        AddPanel(shade, Color32.Black.WithAlpha(150), radius: 0);
        // A given onBack replaces the hiding, so it must close the window itself if that is
        // wanted.
        shade.AddComponent(new BackKeyHandler { OnBack = onBack ?? (() => shade.SetActive(false)), IsNotice = notice });
        // The shade has the stage's size, so half the stage is also the shade's middle. As a child
        // of the shade, the body appears and disappears with it.
        body = Place(shade, "Body", stage.Size.X / 2, stage.Size.Y / 2, width, height);
        var panel = AddPanel(body, WindowTop, WindowBottom, 48f);
        panel.BorderColor = Accent;
        panel.BorderWidth = 8;
        // Callers fill the body while the window is hidden, then show and hide the returned shade,
        // not the body.
        shade.SetActive(false);
        return shade;
    }
}
