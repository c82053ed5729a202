/*
 * Builds a running menu scene for tests, in an order that matters: services and scenes are
 * registered first, then the player record and long-lived components are installed, and only then
 * is the menu loaded. Tests reach the menu through its properties and change state through Within.
 * OpenConfiguration is the shortcut to the table screen.
 */
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Account;

namespace Quorrel.Game.Tests.Menu;

/// <summary>A device showing the menu scene, logged in with a record of the given coins on an in-memory backend.</summary>
public sealed class MenuFixture
{
    public const string AccountId = "ACC0000000000001";

    /// <summary>
    /// Preferences can be passed in already filled, for behaviour that is decided while the menu
    /// loads.
    /// </summary>
    public MenuFixture(int coins = 5000, Preferences? preferences = null)
    {
        Device = new Device(new DeviceOptions { Preferences = preferences ?? new Preferences(), Random = new SeededRandom(5) });
        Backend = new RecordingGameBackend(Device, AccountId);
        var record = Within(() => MyPlayerData.InitialUserData(false));
        record[MyPlayerData.CoinsKey] = coins.ToString(CultureInfo.InvariantCulture);
        record[MyPlayerData.PlayerName] = "Ann";
        Backend.Accounts[AccountId] = record;
        Device.Services.Set<IGameBackend>(Backend);
        GameScenes.RegisterAll(Device);
        Host = new GameTestHost(Device);
        Within(() =>
        {
            GameManager.Instance.myPlayerData = new MyPlayerData(record, myData: true);
            // The long-lived components the login scene makes; without a room service their searches wait.
            BackendManager.Create(Device);
            SocialManager.Create(Device);
        });
        // Loaded last, as the menu shows the player's data and would otherwise start without it.
        Device.Scenes.LoadScene(MenuScene.Name);
        // Gives the new scene two frames to start before a test looks up its objects.
        Host.RunFrames(2);
    }

    public Device Device { get; }
    public RecordingGameBackend Backend { get; }
    public GameTestHost Host { get; }
    public GameManager State => Within(() => GameManager.Instance);
    /// <summary>
    /// Looked up on each access, so it finds the component present at that moment instead of
    /// holding on to an old one.
    /// </summary>
    public InitMenuScript Menu => Device.FindComponent<InitMenuScript>()!;
    public GameConfigrationController Configuration => Menu.GameConfigurationScreen!.GetComponent<GameConfigrationController>()!;

    public T Within<T>(Func<T> read)
    {
        // Makes this device the current one while the delegate runs, so GameManager.Instance
        // refers to its state; the scope ends even if the delegate throws.
        using var _ = Device.Enter();
        return read();
    }

    public void Within(Action act)
    {
        using var _ = Device.Enter();
        act();
    }

    /// <summary>Opens the configuration screen for a kind of table (0 two players, 1 four, 2 private).</summary>
    public GameConfigrationController OpenConfiguration(int index)
    {
        Within(() =>
        {
            // Closes a screen left open by an earlier call, so that each opening counts as a new
            // visit.
            Configuration.HideThisScreen();
            Menu.ShowGameConfiguration(index);
        });
        Host.RunFrames(1);
        return Configuration;
    }
}
