using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.DeviceServices;

/// <summary>A device whose services do nothing and refuse every permission; a test overrides the one it watches.</summary>
public class SilentDeviceServices : IDeviceServices
{
    public virtual string AppIdentifier => "org.quorrel.test";
    public virtual void OpenUrl(string url) { }
    public virtual void Vibrate() { }
    public virtual void Share(string text, string? pictureFile, Action<bool>? onFinished = null) => onFinished?.Invoke(false);
    public virtual void OpenStorePage() { }
    public virtual void CaptureScreenshot(string fileName, Action<string>? onSaved = null) { }
    public virtual void DownloadPicture(string url, Action<Picture?> onFinished) => onFinished(null);
    public virtual bool HasPermission(DevicePermission permission) => false;
    public virtual void RequestPermission(DevicePermission permission, Action<bool> onAnswered) => onAnswered(false);
    public virtual void Quit() { }
}
