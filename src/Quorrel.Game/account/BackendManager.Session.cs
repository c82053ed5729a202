using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

// The session's two ends: entering the menu once the login chain is through, and switching the user.
public sealed partial class BackendManager
{
    private const float MenuEntryPollSeconds = 0.1f;

    /// <summary>The record is loaded: the menu follows as soon as the room service has reached its lobby.</summary>
    private IEnumerator EnterMenuWhenInLobby()
    {
        while (true)
        {
            yield return Wait.Seconds(MenuEntryPollSeconds);
            if (!isInMaster || !isInLobby) continue;
            Device.Scenes.LoadScene(MenuScene.Name);
            yield break;
        }
    }

    /// <summary>
    /// Logs the player out and returns to the login scene, keeping the device's preferences. The room and chat
    /// services are left too: the next login connects them as its own account.
    /// </summary>
    public void switchUser()
    {
        var state = GameManager.Instance;
        Rooms?.Disconnect();
        (state.socialManager as Social.SocialManager)?.destroy();
        ConnectionLostController.Current?.destroy();
        Device.Services.TryGet<IChatService>()?.Disconnect();
        state.avatarMy = null;
        state.logged = false;
        state.resetAllData();
        destroy();
        Device.Scenes.LoadScene(GameScenes.LoginSplash);
    }

    /// <summary>
    /// The menu's switch user: also forgets everything this device kept about the player (preferences, the stored
    /// password and the social network's login), so the next login is a new one.
    /// </summary>
    public void SwitchUserAndForget()
    {
        Device.Services.TryGet<ISocialNetwork>()?.LogOut();
        Device.Services.TryGet<ISecureCredentialStore>()?.Delete(PreferenceKeys.Password);
        Device.Preferences.DeleteAll();
        switchUser();
    }

    /// <summary>Destroys the component at once.</summary>
    public void destroy() => Owner.DestroyImmediate();
}
