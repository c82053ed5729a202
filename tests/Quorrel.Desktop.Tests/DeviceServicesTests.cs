/*
 * Drives the desktop version of the game's device services on a headless device and checks what
 * the player sees, what the callbacks report and what reaches the window's hooks. A test calls a
 * service, lets GameTestHost run a frame so that dialogs and callbacks can appear, then taps
 * buttons by their path or reads the hooks. The device, the hooks, the clipboard list and the
 * temporary folder are instance fields, and xUnit creates a new instance for each test case, so no
 * state passes from one test to the next.
 */
using Quorrel.Desktop.Services;
using Quorrel.Desktop.Tools;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Tests;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly Device device = new();
    private readonly GameTestHost host;
    /// <summary>
    /// Collects copied text: the constructor hands clipboard.Add to the hooks as their copy action,
    /// so a test can read here what the share dialog copied.
    /// </summary>
    private readonly List<string> clipboard = [];
    private readonly DesktopHooks hooks;
    private readonly HttpClient http = new();
    private readonly DesktopDeviceServices services;
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// constructor builds the screenshots path from it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quorrel-desktop-").FullName;

    public DeviceServicesTests()
    {
        host = new GameTestHost(device);
        hooks = new DesktopHooks(Path.Combine(folder, "screenshots"), clipboard.Add);
        services = new DesktopDeviceServices(device, hooks, http);
    }

    /// <summary>
    /// xUnit calls this after each test case. The delete has to be recursive because a test may
    /// leave files behind, such as shot.png.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void Click(string path)
    {
        // A missing object fails here with its path in the message, which says more than a null
        // reference inside the tap. The frame after the tap gives the game time to react before
        // the caller asserts.
        var target = device.Find(path) ?? throw new InvalidOperationException($"no {path}");
        device.Input.Tap(target);
        host.RunFrames(1);
    }

    [Fact]
    public void APermissionIsAskedOnceAndTheAnswerHoldsForTheSession()
    {
        var answers = new List<bool>();
        // Both requests are made before the player has answered, so they have to share one prompt:
        // the stage holds a single dialog, and one tap on Allow calls both callbacks, giving
        // [true, true].
        services.RequestPermission(DevicePermission.Microphone, answers.Add);
        services.RequestPermission(DevicePermission.Microphone, answers.Add);
        host.RunFrames(1);
        Assert.False(services.HasPermission(DevicePermission.Microphone));
        Assert.Single(device.Stage.Children, c => c.Name == PermissionPrompt.ObjectName);

        Click(PermissionPrompt.ObjectName + "/Window/Allow");
        Assert.Equal([true, true], answers);
        Assert.True(services.HasPermission(DevicePermission.Microphone));
        Assert.Null(device.Find(PermissionPrompt.ObjectName));

        // The answer is already known, so the third request gets its true without opening the
        // prompt again.
        services.RequestPermission(DevicePermission.Microphone, answers.Add);
        host.RunFrames(1);
        Assert.Equal([true, true, true], answers);
        Assert.Null(device.Find(PermissionPrompt.ObjectName));
    }

    [Fact]
    public void ADialogIsANoticeThatTheBackKeyAnswersWithItsCancellingButton()
    {
        // Starts as null because Assert.False on a nullable also fails for null; a callback that
        // never ran can't pass for a refusal.
        bool? answer = null;
        services.RequestPermission(DevicePermission.Camera, granted => answer = granted);
        host.RunFrames(1);
        Assert.True(device.Input.IsNoticeShowing);

        device.Input.Back();
        host.RunFrames(1);

        Assert.False(answer);
        Assert.Null(device.Find(PermissionPrompt.ObjectName));
        Assert.False(device.Input.IsNoticeShowing);
    }

    [Fact]
    public void ADeniedPermissionIsReportedAndKept()
    {
        bool? answer = null;
        services.RequestPermission(DevicePermission.Camera, granted => answer = granted);
        host.RunFrames(1);
        Click(PermissionPrompt.ObjectName + "/Window/Deny");
        Assert.False(answer);
        Assert.False(services.HasPermission(DevicePermission.Camera));
        // The microphone was never asked about, and a permission without an answer reads as not
        // granted.
        Assert.False(services.HasPermission(DevicePermission.Microphone));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheShareDialogCopiesTheTextAndReportsWhetherItWasShared(bool copy)
    {
        // Null means that the dialog has not reported yet, which keeps that state apart from
        // false, closed without copying.
        bool? shared = null;
        services.Share("Join my table: 12345678", null, result => shared = result);
        host.RunFrames(1);
        Assert.Equal("Join my table: 12345678", device.Find(ShareDialog.ObjectName + "/Window/Message")!.GetComponent<Text>()!.Value);
        // The dialog stays on top of objects the game adds later, and survives a scene change.
        device.CreateObject("LateObject");
        host.RunFrames(1);
        Assert.Equal(ShareDialog.ObjectName, device.Stage.Children[^1].Name);

        // Copying alone reports nothing. The callback runs on Close and tells whether Copy was
        // tapped before: true with the text on the clipboard, or false with the clipboard list
        // empty.
        if (copy) Click(ShareDialog.ObjectName + "/Window/Copy");
        Assert.Null(shared);
        Click(ShareDialog.ObjectName + "/Window/Close");
        host.RunFrames(1);
        Assert.Equal(copy, shared);
        Assert.Equal(copy ? ["Join my table: 12345678"] : [], clipboard);
        Assert.Null(device.Find(ShareDialog.ObjectName));
    }

    [Fact]
    public void TheShareDialogShowsThePictureFile()
    {
        var file = Path.Combine(folder, "shot.png");
        var picture = new Picture("shot", 4, 2);
        // The marked pixel lies off both middle lines of the 4 × 2 picture, so a flip would move
        // it, to (1, 0) or (2, 1), and the last assertion would fail.
        picture.SetPixel(1, 1, new Color32(10, 200, 30));
        Assert.True(PictureFile.SavePng(picture, file));

        services.Share("I won!", file);
        host.RunFrames(1);
        var shown = device.Find(ShareDialog.ObjectName + "/Window/Picture")!.GetComponent<Image>()!.Picture!;
        Assert.Equal((4, 2), (shown.Width, shown.Height));
        Assert.Equal(new Color32(10, 200, 30), shown.GetPixel(1, 1));
    }

    [Fact]
    public void ScreenshotsOfTheGameGoIntoTheProfilesFolderOnly()
    {
        var written = new List<string>();
        // Of the requested name just the last segment counts, and a missing extension is added:
        // "../../escape" ends up as escape.png inside the screenshots folder, while "result.png"
        // keeps its name.
        services.CaptureScreenshot("../../escape", written.Add);
        services.CaptureScreenshot("result.png", written.Add);
        // The writer passed in claims success without writing a file, so this covers the choice of
        // path and the report alone.
        hooks.Captures.SaveAll(path => true);
        host.RunFrames(1);
        var expectedFolder = Path.Combine(folder, "screenshots");
        Assert.Equal([Path.Combine(expectedFolder, "escape.png"), Path.Combine(expectedFolder, "result.png")], written);
    }

    [Fact]
    public void AFailedScreenshotIsLoggedAndNotReportedAsSaved()
    {
        var written = new List<string>();
        services.CaptureScreenshot("result.png", written.Add);
        // Returning false plays a failed write. The caller's callback takes a path and has no way
        // to express failure, so it must not run; the log carries the problem instead.
        hooks.Captures.SaveAll(path => false);
        host.RunFrames(1);
        Assert.Empty(written);
        Assert.True(device.Log.Contains("could not be written"));
    }

    [Fact]
    public void VibrationShakesThePictureAndQuitClosesTheWindow()
    {
        host.RunFrames(3);
        services.Vibrate();
        // The offset depends on the time since the shake began, so it is sampled 0.05 s after the
        // device's current time, while the shake still runs.
        Assert.NotEqual(System.Numerics.Vector2.Zero, hooks.Shake.Offset(device.Time.UnscaledTime + 0.05));
        Assert.False(hooks.QuitRequested);
        services.Quit();
        Assert.True(hooks.QuitRequested);
    }

    [Theory]
    [InlineData("ftp://files.example/pic.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void DownloadsOfAnythingButWebAddressesAreRefused(string url)
    {
        var finished = false;
        // Starts as a real picture so that the null found later must have come from the callback.
        Picture? result = new Picture("x", 1, 1);
        services.DownloadPicture(url, picture => { finished = true; result = picture; });
        host.RunFrames(1);
        Assert.True(finished);
        Assert.Null(result);
        Assert.True(device.Log.Contains("not a web address"));
    }

    /// <summary>
    /// A link with an id opens that app's page; without one, the game's own id is filled in.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=org.other.app", "/store/apps/details?id=org.other.app")]
    [InlineData("market://details", "/store/apps/details?id=org.quorrel.ludo")]
    public void StoreLinksOpenTheStoresWebPage(string url, string expectedPath) =>
        Assert.Equal(DesktopDeviceServices.StoreAddress + expectedPath, DesktopDeviceServices.BrowserAddressOf(url));

    [Fact]
    public void WebAddressesGoToTheBrowserUnchanged()
    {
        Assert.Equal("https://quorrel.example/privacy", DesktopDeviceServices.BrowserAddressOf("https://quorrel.example/privacy"));
        // The two ways to the game's own store page must agree, or a market link and StorePageOf
        // would lead to different places.
        Assert.Equal(DesktopDeviceServices.StorePageOf(services.AppIdentifier),
            DesktopDeviceServices.BrowserAddressOf($"market://details?id={services.AppIdentifier}"));
    }
}
