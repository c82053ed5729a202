/*
 * Download validates the address, then fetches and decodes on a pool thread; Finish, posted to the
 * device, logs any problem and runs the callback. A refused address or a caught failure reaches
 * the caller as a null picture, with the reason only in the log. Downloads share just the
 * HttpClient, which this class does not dispose.
 */
using Quorrel.Engine;

namespace Quorrel.Desktop.Services;

/// <summary>
/// Downloads pictures on a background task and hands the result to the device's main loop. Only web addresses
/// are fetched, and a download is cut off at a size and a time limit.
/// </summary>
public sealed class PictureDownloader(Device device, HttpClient http)
{
    public const long MaxBytes = 10 * 1024 * 1024;

    public void Download(string url, Action<Picture?> onFinished)
    {
        if (UrlOpener.Validate(url) is not { } address)
        {
            device.Post(() => Finish(onFinished, null, $"picture download refused, not a web address: '{url}'"));
            return;
        }
        _ = Task.Run(async () =>
        {
            Picture? picture = null;
            string? problem = null;
            try
            {
                var data = await Fetch(address);
                picture = PictureDecoder.Decode(data, address);
                if (picture is null) problem = $"picture from {address} is not a PNG or JPEG picture";
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidDataException)
            {
                // HttpClient reports its own timeout as a TaskCanceledException.
                problem = $"picture download from {address} failed: {e.Message}";
            }
            device.Post(() => Finish(onFinished, picture, problem));
        });
    }

    private async Task<byte[]> Fetch(string address)
    {
        // Returns once the headers are in; the default would buffer the whole body before either
        // size check could run.
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        // A response without a declared length gives null here, which compares as false, so the
        // loop below must count.
        if (response.Content.Headers.ContentLength > MaxBytes) throw new InvalidDataException("the picture is too large");
        await using var stream = await response.Content.ReadAsStreamAsync();
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk)) > 0)
        {
            // Tested before writing: exactly 10,485,760 bytes pass, one more throws.
            if (buffer.Length + read > MaxBytes) throw new InvalidDataException("the picture is too large");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static void Finish(Action<Picture?> onFinished, Picture? picture, string? problem)
    {
        if (problem is not null) Debug.Log(problem);
        onFinished(picture);
    }
}
