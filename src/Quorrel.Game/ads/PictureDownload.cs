using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Ads;

/// <summary>A picture being downloaded by address: done once the device has answered, with the picture or an error.</summary>
public sealed class PictureDownload
{
    /// <summary>The size of the engine's stand-in for a picture that failed; such a picture is never shown.</summary>
    public const int PlaceholderSize = 8;

    private PictureDownload(string url) => Url = url;

    public string Url { get; }
    public bool isDone { get; private set; }
    public Picture? picture { get; private set; }
    public string? error { get; private set; }

    /// <summary>Done, without error, and not of the placeholder's width or height.</summary>
    public bool IsUsable => isDone && error is null && picture is { Width: not PlaceholderSize, Height: not PlaceholderSize };

    public static PictureDownload Start(Device device, string url)
    {
        var download = new PictureDownload(url);
        if (url.Length == 0) download.Finish(null, "no picture address for this screen orientation");
        else if (device.Services.TryGet<IDeviceServices>() is not { } services) download.Finish(null, "no picture downloads on this device");
        else services.DownloadPicture(url, picture => download.Finish(picture, picture is null ? $"the picture {url} did not load" : null));
        return download;
    }

    private void Finish(Picture? downloaded, string? problem)
    {
        picture = downloaded;
        error = problem;
        isDone = true;
    }
}
