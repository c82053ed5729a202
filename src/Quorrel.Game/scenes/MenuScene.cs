using Quorrel.Engine;
using Quorrel.Game.Menu;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The menu scene: the main menu, the table selection, the game-configuration screen, the matchmaking screen and
/// the menu's dialogs, all bound to one <see cref="InitMenuScript"/>.
/// </summary>
public static class MenuScene
{
    public const string Name = "MenuScene";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Device device)
    {
        StaticGameVariablesController.Ensure(device);
        var root = Fill(device.Stage, "Menu");
        AddImage(Fill(root, "Background"), Pictures.MenuBackground, preserveAspect: false);
        var menu = root.AddComponent<InitMenuScript>();

        MenuSceneMain.Build(root, menu);
        MenuSceneTables.Build(root, menu);
        MenuSceneConfiguration.Build(root, menu);
        MenuSceneMatchmaking.Build(root, menu);
        MenuSceneDialogs.Build(root, menu);
    }
}
