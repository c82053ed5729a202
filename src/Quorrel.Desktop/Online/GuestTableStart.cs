using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Offline;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Online;

/// <summary>
/// The quick start at an offline table (--play-offline): the splash shows while the profile's guest logs in on
/// the server and its record loads, so the bet and the prizes are booked on the server. When the server cannot be
/// reached the player is told so and plays anyway, with a local record that is not kept.
/// </summary>
internal sealed class GuestTableStart(Device device, int seats, MyGameMode mode, int bet)
{
    private OnlineServices? services;
    private BackendManager? backendManager;
    private bool tableStarted;

    /// <summary>The splash shows while the server gets ready; no login is chosen on it, the guest's is made.</summary>
    public void Begin()
    {
        using (device.Enter()) GameManager.Instance.logged = true;
        device.Scenes.LoadScene(GameScenes.LoginSplash);
    }

    /// <summary>The clients are registered: log in as the profile's guest.</summary>
    public void LogIn(OnlineServices ready)
    {
        services = ready;
        backendManager = GameManager.Instance.backendManager as BackendManager ?? BackendManager.Create(device);
        backendManager.EnterMenuWhenLoaded = false;
        backendManager.ReportFailuresInDialog = false;
        backendManager.PlayerDataLoaded += StartTable;
        backendManager.LoginFailed += PlayWithoutServer;
        backendManager.Login();
    }

    /// <summary>The server could not be reached or refused the login: say so, and play with a local record.</summary>
    public void PlayWithoutServer(string reason)
    {
        if (tableStarted) return;
        Debug.LogWarning("Playing offline without the server: " + reason);
        services?.Unregister(device);
        // Its requests in flight would answer into services that are gone.
        backendManager?.Owner.Destroy();
        // The identity is made now, as a login would make it, so the next start with the server logs in with it.
        BackendManager.DeviceIdentity(device.Preferences);
        var local = MyPlayerData.InitialUserData(false);
        local[MyPlayerData.PlayerName] = device.Preferences.GetString(PreferenceKeys.GuestPlayerName, "You");
        GameManager.Instance.myPlayerData = new MyPlayerData(local, myData: true);
        StartTable();
        NoticeDialog.Show(device, "Playing offline",
            $"{reason}\n\nYou can play this table, but the coins you win or lose here are not saved.");
    }

    private void StartTable()
    {
        if (tableStarted) return;
        tableStarted = true;
        if (OfflineTable.Start(device, seats, mode, bet) is { } refused)
            NoticeDialog.Show(device, "The table cannot start", refused);
    }
}
