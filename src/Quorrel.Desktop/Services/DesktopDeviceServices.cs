using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Services;

/// <summary>
/// The phone services, as the desktop stands in for them: vibration shakes the picture, the share sheet is an
/// in-game dialog with copy to clipboard, web addresses open in the browser, screenshots are PNG files, pictures
/// download over HTTP, permissions are asked in a dialog, and quitting closes the window.
/// </summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    public const string ApplicationIdentifier = "org.quorrel.ludo";
    /// <summary>Where the desktop build sends "rate the app" and house-ad store links.</summary>
    public const string StoreAddress = "https://store.quorrel.example";

    private readonly Device device;
    private readonly DesktopHooks hooks;
    private readonly PermissionPrompt permissions;
    private readonly PictureDownloader downloader;

    public DesktopDeviceServices(Device device, DesktopHooks hooks, HttpClient http)
    {
        this.device = device;
        this.hooks = hooks;
        permissions = new PermissionPrompt(device);
        downloader = new PictureDownloader(device, http);
    }

    public string AppIdentifier => ApplicationIdentifier;

    /// <summary>The web address of an app's store page.</summary>
    public static string StorePageOf(string appIdentifier) =>
        $"{StoreAddress}/store/apps/details?id={Uri.EscapeDataString(appIdentifier)}";

    public void Vibrate() => hooks.Shake.Start(device.Time.UnscaledTime);

    public void Share(string text, string? pictureFile, Action<bool>? onFinished = null) =>
        ShareDialog.Open(device, text, LoadPicture(pictureFile), hooks.CopyToClipboard, onFinished);

    public void OpenUrl(string url)
    {
        if (!UrlOpener.TryOpen(BrowserAddressOf(url), out var error)) Debug.Log("OpenUrl: " + error);
    }

    /// <summary>The address the browser is given: a phone store's app link ("market://details?id=...") becomes the store's web page.</summary>
    public static string BrowserAddressOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == "market"
            ? StorePageOf(System.Web.HttpUtility.ParseQueryString(uri.Query)["id"] ?? ApplicationIdentifier)
            : url;

    public void OpenStorePage() => OpenUrl(StorePageOf(AppIdentifier));

    public void CaptureScreenshot(string fileName, Action<string>? onSaved = null)
    {
        // A bare name goes into the profile's screenshots folder; the game cannot write elsewhere by naming a path.
        var path = Path.IsPathRooted(fileName) ? fileName : Path.Combine(hooks.ScreenshotFolder, Path.GetFileName(fileName));
        hooks.Captures.Request(path, written =>
        {
            if (written is null) device.Post(() => Debug.Log($"screenshot {path} could not be written"));
            else if (onSaved is not null) device.Post(() => onSaved(written));
        });
    }

    public void DownloadPicture(string url, Action<Picture?> onFinished) => downloader.Download(url, onFinished);

    public bool HasPermission(DevicePermission permission) => permissions.IsGranted(permission);

    public void RequestPermission(DevicePermission permission, Action<bool> onAnswered) => permissions.Request(permission, onAnswered);

    public void Quit() => hooks.RequestQuit();

    private static Picture? LoadPicture(string? file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        try
        {
            return PictureDecoder.Decode(File.ReadAllBytes(file), Path.GetFileName(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Share: picture {file} could not be read: {e.Message}");
            return null;
        }
    }
}
