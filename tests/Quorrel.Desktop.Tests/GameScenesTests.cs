/*
 * Loads registered scenes on a headless device, advances them through GameTestHost and reads the
 * stage to see what was built. One test walks through the scenes on a single device, so each also
 * has to cope with what the one before it left behind; the other samples the splash animation
 * frame by frame.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Tests;

/// <summary>The headless half of the smoke run: every scene builds and runs a second without a fault.</summary>
public class GameScenesTests
{
    [Fact]
    public void EveryRegisteredSceneRunsASecondWithoutFaults()
    {
        var device = new Device();
        GameScenes.RegisterAll(device);
        Assert.Contains(GameScenes.LoginSplash, device.Scenes.SceneNames);
        var host = new GameTestHost(device);
        // ToList takes a snapshot of the names, so loading a scene can't disturb the loop.
        foreach (var scene in device.Scenes.SceneNames.ToList())
        {
            device.Scenes.LoadScene(scene);
            host.RunSeconds(1);
            // A scene that moves on to another one within its second fails here.
            Assert.Equal(scene, device.Scenes.ActiveScene);
            Assert.NotEmpty(device.Stage.Children);
        }
    }

    [Fact]
    public void TheSplashShowsTheLogoAndHoppingPawnsWhileALoginIsResumed()
    {
        var device = new Device();
        // Stored before the scene loads, so that the splash finds a login to resume.
        device.Preferences.SetString(Quorrel.Game.State.PreferenceKeys.LoggedType, "Guest");
        GameScenes.RegisterAll(device);
        device.Scenes.LoadScene(GameScenes.LoginSplash);
        var host = new GameTestHost(device);
        host.RunFrames(1);
        Assert.NotNull(device.Find("Splash/Title")!.GetComponent<Image>()!.Picture);
        var hopper = device.Find("Splash/Loading/Indicator/Hopper0")!;
        var heights = new HashSet<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            host.RunFrames(1);
            heights.Add(hopper.LocalPosition.Y);
        }
        // The set keeps distinct heights: a pawn that stood still would leave one entry after 30
        // frames.
        Assert.True(heights.Count > 5, "the pawn hops");
    }
}
