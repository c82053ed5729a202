using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Desktop.Services;

/// <summary>
/// A modal window of the desktop's device services (share sheet, permission question), made of ordinary engine
/// objects on top of the stage: a shade that takes every click, a white window with a title, and a row of buttons.
/// It is a notice (the table's turn clock stands still behind it), and the back key closes it, or presses the
/// button named by <see cref="AnswerBackWith"/>.
/// </summary>
internal sealed class OverlayDialog
{
    private const float Width = 900f;
    private const float ButtonHeight = 130f;
    private static readonly Color32 Ink = new(40, 44, 60);

    private readonly BackKeyHandler backKey;

    private OverlayDialog(ScreenObject root, ScreenObject window, BackKeyHandler backKey)
    {
        Root = root;
        Window = window;
        this.backKey = backKey;
    }

    public ScreenObject Root { get; }
    public ScreenObject Window { get; }

    public static OverlayDialog Open(Device device, string name, string title, float height)
    {
        var root = device.CreateObject(name);
        root.Size = device.CanvasSize;
        root.KeepAcrossLoads();
        root.AddComponent<StayOnTop>();
        var backKey = root.AddComponent(new BackKeyHandler { IsNotice = true });
        root.AddComponent(new Panel { Color = new Color32(10, 12, 20, 170), CornerRadius = 0 });

        var window = root.AddChild("Window");
        window.Size = new Vector2(Width, height);
        window.AddComponent(new Panel
        {
            Color = Color32.White, BottomColor = new Color32(236, 240, 248), CornerRadius = 44,
            BorderColor = new Color32(210, 216, 230), BorderWidth = 4,
        });
        var dialog = new OverlayDialog(root, window, backKey);
        backKey.OnBack = dialog.Close;
        dialog.AddText("Title", title, 40, 90, 56).Bold = true;
        return dialog;
    }

    public Text AddText(string name, string value, float top, float height, float fontSize) =>
        Place(name, top, new Vector2(Width - 100, height)).AddComponent(new Text
        {
            Value = value, FontSize = fontSize, Color = Ink, Wrap = true,
        });

    public Image AddPicture(string name, Picture picture, float top, float height) =>
        Place(name, top, new Vector2(Width - 100, height)).AddComponent(new Image { Picture = picture, PreserveAspect = true });

    public TextField AddTextField(string name, string placeholder, float top, TextFieldContent content) =>
        Place(name, top, new Vector2(Width - 100, 110)).AddComponent(new TextField
        {
            Placeholder = placeholder, ContentType = content, FontSize = 44, CharacterLimit = 64,
        });

    /// <summary>Adds button <paramref name="index"/> of <paramref name="count"/> in the bottom row.</summary>
    public Button AddButton(string name, string label, Color32 color, int index, int count, Action onClick)
    {
        const float gap = 40f;
        var width = (Width - 100 - gap * (count - 1)) / count;
        var button = Window.AddChild(name);
        button.Anchor = new Vector2(0, 1);
        button.Pivot = new Vector2(0, 1);
        button.Size = new Vector2(width, ButtonHeight);
        button.LocalPosition = new Vector2(50 + index * (width + gap), -50);
        button.AddComponent(new Panel { Color = color, BottomColor = color.Multiply(new Color32(210, 210, 210)), CornerRadius = 36 });
        var control = button.AddComponent<Button>();
        control.AddListener(onClick);
        var caption = button.AddChild("Label");
        caption.Size = button.Size;
        caption.AddComponent(new Text { Value = label, FontSize = 52, Bold = true, Color = Color32.White });
        return control;
    }

    /// <summary>The back key presses <paramref name="button"/> (the dialog's cancel or deny) instead of just closing.</summary>
    public void AnswerBackWith(Button button) => backKey.OnBack = button.Press;

    public void Close() => Root.Destroy();

    private ScreenObject Place(string name, float top, Vector2 size)
    {
        var obj = Window.AddChild(name);
        obj.Anchor = new Vector2(0.5f, 0);
        obj.Pivot = new Vector2(0.5f, 0);
        obj.Size = size;
        obj.LocalPosition = new Vector2(0, top);
        return obj;
    }
}
