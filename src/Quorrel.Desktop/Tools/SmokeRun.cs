using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Quorrel.Game.Offline;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Tools;

/// <summary>
/// Opens every registered scene in turn, runs it for a second of frames and saves what it shows as DIR/&lt;scene&gt;.png.
/// DIR/scenes.txt lists the scenes, so a checker can tell a missing picture from a scene that does not exist.
/// The game scene is opened the way a player reaches it, at a four-player table against the computer, so the
/// picture shows a table in play rather than an empty one. The screens opened over a scene follow (see SocialSmokeViews and EconomySmokeViews).
/// </summary>
public static class SmokeRun
{
    private const int FramesPerScene = 60;
    // A table takes a few frames to seat its players before its scene loads.
    private const int MaxFramesUntilLoaded = 60;
    private const float FrameSeconds = 1f / 60f;
    public const string ManifestFile = "scenes.txt";

    public static int Run(Device device, GameWindow window, string directory)
    {
        Directory.CreateDirectory(directory);
        var scenes = device.Scenes.SceneNames.ToList();
        File.WriteAllLines(Path.Combine(directory, ManifestFile), [.. scenes, .. SocialSmokeViews.Names, .. EconomySmokeViews.Names, PrivateTableView.Name]);
        var failed = new List<string>();
        foreach (var scene in scenes)
        {
            var faultsBefore = device.Faults.Count;
            try
            {
                Open(device, scene);
                for (var frame = 0; frame < MaxFramesUntilLoaded && device.Scenes.ActiveScene != scene && !window.ShouldClose; frame++)
                    window.StepAndRender(FrameSeconds);
                for (var frame = 0; frame < FramesPerScene && !window.ShouldClose; frame++) window.StepAndRender(FrameSeconds);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"smoke: {scene} failed: {e}");
                failed.Add(scene);
                continue;
            }
            foreach (var fault in device.Faults.Skip(faultsBefore)) Console.Error.WriteLine($"smoke: {scene} failed: {fault}");
            var file = Path.Combine(directory, scene + ".png");
            var saved = window.SaveFrame(file);
            if (!saved) Console.Error.WriteLine($"smoke: {scene}: could not write {file}");
            if (!saved || device.Faults.Count > faultsBefore) failed.Add(scene);
            else Console.WriteLine($"smoke: {scene} -> {file}");
        }
        failed.AddRange(SocialSmokeViews.Run(device, window, directory));
        failed.AddRange(EconomySmokeViews.Run(device, window, directory));
        ShowPrivateTable(device, window, directory, failed);
        if (failed.Count == 0) return 0;
        Console.Error.WriteLine($"smoke: {failed.Count} scene(s) failed: {string.Join(", ", failed)}");
        return 1;
    }

    /// <summary>The last view: a private table with the players' stand-in camera pictures in the avatar frames.</summary>
    private static void ShowPrivateTable(Device device, GameWindow window, string directory, List<string> failed)
    {
        var faultsBefore = device.Faults.Count;
        try
        {
            PrivateTableView.Show(device, window);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"smoke: {PrivateTableView.Name} failed: {e}");
            failed.Add(PrivateTableView.Name);
            return;
        }
        foreach (var fault in device.Faults.Skip(faultsBefore)) Console.Error.WriteLine($"smoke: {PrivateTableView.Name} failed: {fault}");
        var file = Path.Combine(directory, PrivateTableView.Name + ".png");
        if (window.SaveFrame(file) && device.Faults.Count == faultsBefore) Console.WriteLine($"smoke: {PrivateTableView.Name} -> {file}");
        else failed.Add(PrivateTableView.Name);
    }

    private static void Open(Device device, string scene)
    {
        if (scene != GameScene.Name)
        {
            device.Scenes.LoadScene(scene);
            return;
        }
        if (OfflineTable.Start(device, 4, MyGameMode.Master, StaticStrings.bidValues[0]) is { } refusal)
            throw new InvalidOperationException(refusal);
    }
}
