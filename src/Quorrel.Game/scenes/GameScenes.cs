using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>The one place where the game's scenes are registered with a device.</summary>
public static class GameScenes
{
    public const string LoginSplash = "LoginSplash";

    public static void RegisterAll(Device device)
    {
        device.Scenes.Register(LoginSplash, Scenes.LoginSplash.Build);
        MenuScene.Register(device.Scenes);
        GameScene.Register(device.Scenes);
    }
}
