using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Services;

/// <summary>
/// The desktop's runtime permissions: the first request for a permission asks the player in a dialog, and the
/// answer holds for the rest of the session. Requests made while the question is open share its answer.
/// </summary>
internal sealed class PermissionPrompt(Device device)
{
    public const string ObjectName = "PermissionDialog";

    private readonly Dictionary<DevicePermission, bool> answers = [];
    private readonly Dictionary<DevicePermission, List<Action<bool>>> waiting = [];

    public bool IsGranted(DevicePermission permission) => answers.GetValueOrDefault(permission);

    public void Request(DevicePermission permission, Action<bool> onAnswered)
    {
        if (answers.TryGetValue(permission, out var known))
        {
            device.Post(() => onAnswered(known));
            return;
        }
        if (waiting.TryGetValue(permission, out var callbacks))
        {
            callbacks.Add(onAnswered);
            return;
        }
        waiting[permission] = [onAnswered];
        var what = permission == DevicePermission.Microphone ? "microphone" : "camera";
        var dialog = OverlayDialog.Open(device, ObjectName, "Permission", 640);
        dialog.AddText("Question", $"Allow Quorrel to use your {what} for voice and video chat?", 160, 260, 48);
        dialog.AnswerBackWith(dialog.AddButton("Deny", "Deny", new Color32(219, 68, 55), 0, 2, () => Answer(dialog, permission, false)));
        dialog.AddButton("Allow", "Allow", new Color32(52, 168, 83), 1, 2, () => Answer(dialog, permission, true));
    }

    private void Answer(OverlayDialog dialog, DevicePermission permission, bool granted)
    {
        dialog.Close();
        answers[permission] = granted;
        if (!waiting.Remove(permission, out var callbacks)) return;
        foreach (var callback in callbacks) callback(granted);
    }
}
