using Quorrel.Engine;

namespace Quorrel.Game.Platform;

/// <summary>Runtime permissions the voice and video chat asks for.</summary>
public enum DevicePermission
{
    Microphone,
    Camera,
}

/// <summary>
/// Services of the phone the game runs on: vibration, the share sheet, web addresses and the store page, screen
/// capture, picture download, runtime permissions, the app identifier and quitting. Answers arrive on the main loop.
/// </summary>
public interface IDeviceServices
{
    /// <summary>The application's identifier, e.g. for the store page.</summary>
    string AppIdentifier { get; }

    void Vibrate();
    /// <summary>Offers text (and optionally a picture file) to the platform's share sheet; the callback says whether it was shared.</summary>
    void Share(string text, string? pictureFile, Action<bool>? onFinished = null);
    void OpenUrl(string url);
    void OpenStorePage();
    /// <summary>Saves the next rendered frame to a PNG file and reports its path when written.</summary>
    void CaptureScreenshot(string fileName, Action<string>? onSaved = null);
    /// <summary>Downloads a picture; null when the download or decoding failed.</summary>
    void DownloadPicture(string url, Action<Picture?> onFinished);
    bool HasPermission(DevicePermission permission);
    void RequestPermission(DevicePermission permission, Action<bool> onAnswered);
    void Quit();
}
