/*
 * Runs PictureDownloader against an HTTP listener on the loopback interface and checks what its
 * callback receives. The constructor starts Serve in the background, which answers each request
 * from the files dictionary, while Download begins a request and steps the device until the
 * callback has run. A test fills the dictionary before it calls Download, because the answer is
 * looked up when the request arrives.
 */
using System.Net;
using System.Net.Sockets;
using Quorrel.Desktop.Services;
using Quorrel.Desktop.Tools;
using Quorrel.Engine;

namespace Quorrel.Desktop.Tests;

/// <summary>Downloads from a small HTTP server on the loopback interface.</summary>
public sealed class PictureDownloadTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string address;
    /// <summary>
    /// Keyed by the absolute path with its leading slash; a path that is not in here is answered
    /// with 404 and an empty body.
    /// </summary>
    private readonly Dictionary<string, (int Status, byte[] Body)> files = [];
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly Device device = new();

    public PictureDownloadTests()
    {
        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 lets the
        // system pick a free one. It has to be stopped before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        address = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(address);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        listener.Close();
        http.Dispose();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener in Dispose makes this pending call throw, which is how the
                // loop ends.
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            var (status, body) = files.GetValueOrDefault(context.Request.Url!.AbsolutePath, (404, []));
            context.Response.StatusCode = status;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    /// <summary>Steps the device until the download has been handed to its main loop (bounded by real time: this is network I/O).</summary>
    private (bool Finished, Picture? Picture) Download(string path)
    {
        var finished = false;
        Picture? result = null;
        // The address already ends in a slash; keeping the path's own would request
        // "//avatar.png", which is not a key in files.
        new PictureDownloader(device, http).Download(address + path.TrimStart('/'), picture => { finished = true; result = picture; });
        SpinWait.SpinUntil(() =>
        {
            device.Step(1f / 60f);
            return finished;
        }, TimeSpan.FromSeconds(10));
        // After ten seconds without a callback this is (false, null), so a timeout differs from a
        // failed download, which gives (true, null).
        return (finished, result);
    }

    [Fact]
    public void APngArrivesOnTheMainLoopAsAPicture()
    {
        var folder = Directory.CreateTempSubdirectory("quorrel-download-").FullName;
        var picture = new Picture("avatar", 5, 4);
        // The marked pixel is in the last column and row of the 5 by 4 picture, so a mirrored
        // result would not match.
        picture.SetPixel(4, 3, new Color32(1, 2, 3));
        PictureFile.SavePng(picture, Path.Combine(folder, "a.png"));
        files["/avatar.png"] = (200, File.ReadAllBytes(Path.Combine(folder, "a.png")));
        Directory.Delete(folder, recursive: true);

        var (finished, downloaded) = Download("/avatar.png");
        Assert.True(finished);
        Assert.NotNull(downloaded);
        Assert.Equal(picture.Pixels, downloaded.Pixels);
    }

    [Theory]
    [InlineData("/missing.png", "failed")]
    [InlineData("/page.html", "is not a PNG or JPEG picture")]
    public void AFailedDownloadGivesNullAndALogLine(string path, string logged)
    {
        // This page is served with status 200, so only the check of its content can refuse it;
        // "/missing.png" is never added and gets the 404.
        files["/page.html"] = (200, "<html>not a picture</html>"u8.ToArray());
        var (finished, downloaded) = Download(path);
        Assert.True(finished);
        Assert.Null(downloaded);
        Assert.True(device.Log.Contains(logged), string.Join("\n", device.Log.Lines));
    }
}
