using Quorrel.Engine;

namespace Quorrel.Desktop.Services;

/// <summary>
/// The desktop's share sheet: shows the text (and picture) to be shared with a button that copies the text to the
/// clipboard. Closing reports whether anything was copied, which is what "shared" means here.
/// </summary>
internal static class ShareDialog
{
    public const string ObjectName = "ShareDialog";

    public static void Open(Device device, string text, Picture? picture, Action<string> copyToClipboard, Action<bool>? onFinished)
    {
        var height = picture is null ? 760f : 1300f;
        var dialog = OverlayDialog.Open(device, ObjectName, "Share", height);
        var body = dialog.AddText("Message", text, 150, 380, 44);
        if (picture is not null) dialog.AddPicture("Picture", picture, 550, 520);

        var copied = false;
        Button? copy = null;
        copy = dialog.AddButton("Copy", "Copy", new Color32(52, 168, 83), 0, 2, () =>
        {
            copyToClipboard(text);
            copied = true;
            copy!.Owner.Find("Label")!.GetComponent<Text>()!.Value = "Copied";
            body.Color = new Color32(52, 120, 70);
        });
        dialog.AnswerBackWith(dialog.AddButton("Close", "Close", new Color32(96, 108, 140), 1, 2, () =>
        {
            dialog.Close();
            onFinished?.Invoke(copied);
        }));
    }
}
