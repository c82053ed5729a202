using Quorrel.Desktop.Services;
using Quorrel.Engine;

namespace Quorrel.Desktop.Online;

/// <summary>A message for the player over whatever scene is showing, closed with its OK button.</summary>
internal static class NoticeDialog
{
    public const string ObjectName = "NoticeDialog";

    public static void Show(Device device, string title, string message)
    {
        var dialog = OverlayDialog.Open(device, ObjectName, title, 640);
        dialog.AddText("Message", message, 150, 300, 44);
        dialog.AddButton("Ok", "OK", new Color32(76, 175, 80), 0, 1, dialog.Close);
    }
}
