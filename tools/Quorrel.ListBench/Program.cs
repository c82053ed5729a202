using System.Diagnostics;
using System.Globalization;
using Quorrel.Desktop.Services;
using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;
using Raylib_cs;

// Measures the friends list with many rows in the real window: building the rows, then frames while the list
// scrolls from top to bottom and back. Frame pacing is off, so a frame's time is the work it took.
// Usage: Quorrel.ListBench [rows] [frames]
var rows = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var device = new Device(new DeviceOptions { Name = "bench" });
GameScenes.RegisterAll(device);
using var window = new GameWindow(device, new DesktopHooks(Path.GetTempPath(), _ => { }), "list bench");
Raylib.SetTargetFPS(0);
device.Scenes.LoadScene(GameScenes.LoginSplash);
window.StepAndRender(1f / 60f);

var build = Stopwatch.StartNew();
FriendsMenu menu;
using (device.Enter())
{
    menu = FriendsMenuView.Ensure(device);
    var ids = Enumerable.Range(0, rows).Select(i => "F" + i).ToList();
    menu.addBackendFriends(ids, [.. ids.Select(_ => "")], []);
    var avatars = AvatarTable.Of(device);
    for (var i = 0; i < rows; i++)
    {
        menu.updateName(i, "Friend number " + i, ids[i]);
        menu.updateFriendStatus(i % 3 == 0 ? 0 : 2, ids[i]);
        var image = menu.friendsObjects[i].Find(FriendsMenu.AvatarPath)!.GetComponent<Quorrel.Engine.Image>()!;
        image.Picture = avatars[i % avatars.Count];
        image.Owner.SetActive(true);
    }
}
var created = build.Elapsed.TotalMilliseconds;
window.StepAndRender(1f / 60f);
build.Stop();

var list = menu.list!.GetComponent<ScrollList>()!;
var step = list.MaxOffset * 2 / frames;
var times = new List<double>(frames);
var clock = new Stopwatch();
for (var frame = 0; frame < frames; frame++)
{
    list.ScrollBy(frame < frames / 2 ? step : -step);
    clock.Restart();
    window.StepAndRender(1f / 60f);
    times.Add(clock.Elapsed.TotalMilliseconds);
}
// The game's own share of a frame: stepping the device without drawing.
var steps = new List<double>(frames);
for (var frame = 0; frame < frames; frame++)
{
    list.ScrollBy(frame < frames / 2 ? step : -step);
    clock.Restart();
    device.Step(1f / 60f);
    steps.Add(clock.Elapsed.TotalMilliseconds);
}
steps.Sort();
times.Sort();
string Ms(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
Console.WriteLine($"rows {rows}: build {Ms(created)} ms, with its first frame {Ms(build.Elapsed.TotalMilliseconds)} ms; frame while scrolling median {Ms(times[frames / 2])} ms, " +
    $"p95 {Ms(times[(int)(frames * 0.95)])} ms, max {Ms(times[^1])} ms over {frames} frames; " +
    $"device step alone median {Ms(steps[frames / 2])} ms, max {Ms(steps[^1])} ms");
