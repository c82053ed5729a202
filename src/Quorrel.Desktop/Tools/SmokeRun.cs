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
/// picture shows a table in play rather than an empty one.
/// </summary>
public static class SmokeRun
{
    private const int FramesPerScene = 60;
    // A table takes a few frames to seat its players before its scene loads.
    private const int MaxFramesUntilLoaded = 60;
    private const float FrameSeconds = 1f / 60f;
    public const string ManifestFile = "scenes.txt";

    /// <summary>Why the pictures cannot be written into <paramref name="directory"/>, or null when they can.</summary>
    public static string? FolderProblem(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllText(Path.Combine(directory, ManifestFile), "");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the pictures into {directory}: {e.Message}";
        }
    }

    public static int Run(Device device, GameWindow window, string directory)
    {
        Directory.CreateDirectory(directory);
        var scenes = device.Scenes.SceneNames.ToList();
        File.WriteAllLines(Path.Combine(directory, ManifestFile), scenes);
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
        if (failed.Count == 0) return 0;
        Console.Error.WriteLine($"smoke: {failed.Count} scene(s) failed: {string.Join(", ", failed)}");
        return 1;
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
