/*
 * Checks the pictures and addresses that pass between the game and the system: saving and decoding
 * PNG files, the queue of screenshot requests, and the filter for links to open. Files go into a
 * temporary folder that Dispose removes after each test case.
 */
using Quorrel.Desktop.Services;
using Quorrel.Desktop.Tools;
using Quorrel.Desktop.Window;
using Quorrel.Engine;

namespace Quorrel.Desktop.Tests;

public sealed class MediaFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorrel-media-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void APictureSurvivesAPngRoundTrip()
    {
        var picture = new Picture("p", 3, 2);
        picture.SetPixel(0, 0, new Color32(255, 0, 0));
        // The half-transparent pixel shows that alpha survives as well. The whole pixel array is
        // compared, so the pixels never set must come back unchanged too.
        picture.SetPixel(2, 1, new Color32(0, 0, 255, 128));
        var file = Path.Combine(folder, "p.png");
        Assert.True(PictureFile.SavePng(picture, file));

        var decoded = PictureDecoder.Decode(File.ReadAllBytes(file), "p");
        Assert.NotNull(decoded);
        Assert.Equal(picture.Pixels, decoded.Pixels);
    }

    /// <summary>
    /// No data, bytes of no picture format, then a PNG and a JPEG that break off just after their
    /// opening bytes. A known signature is not enough, and broken data must give null, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 })]
    public void SomethingThatIsNotAWholePictureDecodesToNull(byte[] data) =>
        Assert.Null(PictureDecoder.Decode(data, "broken"));

    [Fact]
    public void ScreenshotRequestsAreWrittenAsPngAndReportTheirOutcome()
    {
        var captures = new FrameCaptures();
        var results = new List<string?>();
        captures.Request(Path.Combine(folder, "a"), results.Add);
        // The extension is recognised in upper case too, so "b.PNG" keeps its name while "a" gains
        // ".png".
        captures.Request(Path.Combine(folder, "b.PNG"), results.Add);
        var saved = new List<string>();
        // The writer succeeds for "a" and fails for "b". Requests are handled in the order they
        // were made, and the failed one reports null in place of its path.
        captures.SaveAll(path =>
        {
            saved.Add(path);
            return !path.StartsWith(Path.Combine(folder, "b"), StringComparison.Ordinal);
        });
        Assert.Equal([Path.Combine(folder, "a.png"), Path.Combine(folder, "b.PNG")], saved);
        Assert.Equal([Path.Combine(folder, "a.png"), null], results);
        // A failed request leaves the queue as well; it is not kept for another try.
        Assert.False(captures.HasPending);
    }

    /// <summary>
    /// Accepted addresses come back normalised: outer spaces are trimmed and the inner one becomes
    /// %20. Other schemes, relative paths and empty text give null.
    /// </summary>
    [Theory]
    [InlineData("https://quorrel.example/privacy", "https://quorrel.example/privacy")]
    [InlineData(" http://127.0.0.1:5080/a b ", "http://127.0.0.1:5080/a%20b")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("market://details?id=org.quorrel.ludo", null)]
    [InlineData("/relative/path", null)]
    [InlineData("", null)]
    [InlineData("--help", null)]
    public void OnlyWebAddressesAreOpened(string url, string? expected) =>
        Assert.Equal(expected, UrlOpener.Validate(url));
}
