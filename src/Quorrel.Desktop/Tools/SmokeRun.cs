using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Offline;
using Quorrel.Game.Social;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Tools;

/// <summary>
/// Opens every registered scene in turn, runs it for a second of frames and saves what it shows as DIR/&lt;view&gt;.png,
/// and after the menu its matchmaking screen as well. DIR/scenes.txt lists the pictures, so a checker can tell a
/// missing picture from a view that does not exist. The menu shows a sample guest's record, and the game scene is
/// opened the way a player reaches it, at a four-player table against the computer, so the pictures show the
/// screens in use rather than empty. The screens opened over a scene follow (see SocialSmokeViews and
/// EconomySmokeViews), and last a private table with the players' stand-in camera pictures.
/// </summary>
public static class SmokeRun
{
    private const int FramesPerScene = 60;
    // A table takes a few frames to seat its players before its scene loads.
    private const int MaxFramesUntilLoaded = 60;
    private const float FrameSeconds = 1f / 60f;
    public const string ManifestFile = "scenes.txt";
    public const string MatchmakingView = MenuScene.Name + "-Matchmaking";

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
        var views = device.Scenes.SceneNames.SelectMany(scene => scene == MenuScene.Name ? [scene, MatchmakingView] : new[] { scene }).ToList();
        File.WriteAllLines(Path.Combine(directory, ManifestFile),
            [.. views, .. SocialSmokeViews.Names, .. EconomySmokeViews.Names, PrivateTableView.Name]);
        var failed = new List<string>();
        foreach (var view in views)
        {
            var faultsBefore = device.Faults.Count;
            try
            {
                var scene = Open(device, view);
                for (var frame = 0; frame < MaxFramesUntilLoaded && device.Scenes.ActiveScene != scene && !window.ShouldClose; frame++)
                    window.StepAndRender(FrameSeconds);
                for (var frame = 0; frame < FramesPerScene && !window.ShouldClose; frame++) window.StepAndRender(FrameSeconds);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"smoke: {view} failed: {e}");
                failed.Add(view);
                continue;
            }
            foreach (var fault in device.Faults.Skip(faultsBefore)) Console.Error.WriteLine($"smoke: {view} failed: {fault}");
            var file = Path.Combine(directory, view + ".png");
            var saved = window.SaveFrame(file);
            if (!saved) Console.Error.WriteLine($"smoke: {view}: could not write {file}");
            if (!saved || device.Faults.Count > faultsBefore) failed.Add(view);
            else Console.WriteLine($"smoke: {view} -> {file}");
        }
        failed.AddRange(SocialSmokeViews.Run(device, window, directory));
        failed.AddRange(EconomySmokeViews.Run(device, window, directory));
        ShowPrivateTable(device, window, directory, failed);
        if (failed.Count == 0) return 0;
        Console.Error.WriteLine($"smoke: {failed.Count} view(s) failed: {string.Join(", ", failed)}");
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

    /// <summary>Opens a view and names the scene it shows.</summary>
    private static string Open(Device device, string view)
    {
        using var _ = device.Enter();
        switch (view)
        {
            case GameScene.Name:
                if (OfflineTable.Start(device, 4, MyGameMode.Master, StaticStrings.bidValues[0]) is { } refusal)
                    throw new InvalidOperationException(refusal);
                return GameScene.Name;
            case MenuScene.Name:
                var record = MyPlayerData.InitialUserData(false);
                record[MyPlayerData.PlayerName] = "Guest123456";
                GameManager.Instance.myPlayerData = new MyPlayerData(record, myData: true);
                device.Scenes.LoadScene(view);
                return view;
            case MatchmakingView:
                // The search a player starts from the configuration screen's first step.
                GameManager.Instance.payoutCoins = StaticStrings.bidValues[0];
                (GameManager.Instance.socialManager as SocialManager)?.startRandomGame();
                return MenuScene.Name;
            default:
                device.Scenes.LoadScene(view);
                return view;
        }
    }
}
