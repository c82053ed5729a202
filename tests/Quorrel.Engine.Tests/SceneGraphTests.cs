/*
 * Exercises the object tree of a Device: component life cycle, lookup by path, scene switches,
 * work posted from other threads and failing components. Most tests drive frames through a
 * GameTestHost, because much of the behaviour is deferred: destruction waits for the end of a
 * frame, and scene loads and posted work wait for the next one. The assertions placed before a
 * RunFrames call pin down that delay.
 */
using Quorrel.Engine.Testing;

namespace Quorrel.Engine.Tests;

public class SceneGraphTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log { get; } = [];
        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start() => Log.Add("Start");
        /// <summary>
        /// Logs only the first update, so the expected list does not depend on how many frames are
        /// run.
        /// </summary>
        protected override void Update() { if (!Log.Contains("Update")) Log.Add("Update"); }
        protected override void OnDisable() => Log.Add("OnDisable");
        protected override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void Components_go_through_their_life_cycle_in_order()
    {
        var host = new GameTestHost();
        var obj = host.Device.CreateObject("seat");
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        Assert.Empty(recorder.Log);           // an inactive object wakes its components when first shown

        obj.SetActive(true);
        host.RunFrames(2);
        obj.SetActive(false);
        obj.SetActive(true);
        obj.Destroy();
        Assert.False(obj.IsDestroyed);        // destruction waits for the end of the frame
        host.RunFrames(1);

        // Awake and Start occur once although the object is shown twice. The last OnDisable comes
        // from the destruction, which disables an active component before OnDestroy.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy"], recorder.Log);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Objects_are_found_by_slash_paths_and_bring_to_front_changes_the_drawing_order()
    {
        var device = new Device();
        var players = device.CreateObject("GUI").AddChild("Canvas").AddChild("Players");
        var p1 = players.AddChild("Player1");
        var p2 = players.AddChild("Player2");

        Assert.Same(p1, device.Find("GUI/Canvas/Players/Player1"));
        Assert.Null(device.Find("GUI/Canvas/Players/Player9"));
        Assert.Equal("GUI/Canvas/Players/Player2", p2.Path);

        p1.BringToFront();
        // Later children are drawn over earlier ones, so coming to the front means moving to the
        // end of the list.
        Assert.Equal([p2, p1], players.Children);
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_those_kept_across_loads()
    {
        var host = new GameTestHost();
        var device = host.Device;
        device.Scenes.Register("MenuScene", d => d.CreateObject("Menu"));
        device.Scenes.Register("GameScene", d => d.CreateObject("GameSpecific"));
        var manager = device.CreateObject("Canvas").AddChild("BackendManager");
        manager.KeepAcrossLoads();

        device.Scenes.LoadScene("MenuScene");
        host.RunFrames(1);
        var menu = device.Find("Menu");
        device.Scenes.LoadScene("GameScene");
        Assert.NotNull(device.Find("Menu"));  // the switch happens at the start of the next frame
        host.RunFrames(1);

        Assert.Equal("GameScene", device.Scenes.ActiveScene);
        Assert.True(menu!.IsDestroyed);
        Assert.NotNull(device.Find("GameSpecific"));
        // The manager was created under Canvas but is now found without that prefix: being kept
        // has made it a root object, so it outlives its former parent.
        Assert.NotNull(device.Find("BackendManager"));
        // A name that was not registered is refused by the call itself, not at the later switch.
        Assert.Throws<ArgumentException>(() => device.Scenes.LoadScene("Billiards"));
    }

    [Fact]
    public async Task Work_posted_from_other_threads_runs_on_the_next_frame_of_its_own_device()
    {
        var a = new Device(new DeviceOptions { Name = "a" });
        var b = new Device(new DeviceOptions { Name = "b" });
        var ranOn = new List<string>();
        await Task.Run(() => a.Post(() => ranOn.Add(Device.Current!.Name)));
        // Device b is stepped first, so if the work ran on whichever device came next, the list
        // would hold "b".
        var host = new GameTestHost(b, a);
        Assert.Empty(ranOn);
        host.RunFrames(1);
        Assert.Equal(["a"], ranOn);
        Assert.Null(Device.Current);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_test_host_reports_it()
    {
        var host = new GameTestHost();
        host.Device.CreateObject("broken").AddComponent<Failing>();
        // The host wraps the component's own exception, so the FormatException's message is found
        // on InnerException.
        var error = Assert.Throws<InvalidOperationException>(() => host.RunFrames(1));
        Assert.Equal("boom", error.InnerException!.Message);
        Assert.True(host.Device.Log.Contains("boom"));
    }

    private sealed class Failing : Component
    {
        protected override void Update() => throw new FormatException("boom");
    }
}
