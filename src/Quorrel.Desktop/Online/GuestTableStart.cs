using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Offline;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Online;

/// <summary>
/// The quick start at an offline table: first the profile's guest logs in on the server and its record is
/// loaded, so the bet and the prizes are booked on the server. When the server cannot be reached the player is
/// told so and plays anyway, with a local record that is not kept. <c>beforeTable</c>, when given, runs first
/// and seats the table by calling the action it is handed.
/// </summary>
internal sealed class GuestTableStart(Device device, int seats, MyGameMode mode, int bet, Action<Action>? beforeTable = null)
{
    private OnlineServices? services;
    private BackendManager? backendManager;
    private bool tableStarted;

    /// <summary>The splash shows while the server gets ready.</summary>
    public void Begin() => device.Scenes.LoadScene(GameScenes.LoginSplash);

    /// <summary>The clients are registered: log in as the profile's guest.</summary>
    public void LogIn(OnlineServices ready)
    {
        services = ready;
        backendManager = BackendManager.Create(device);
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
        if (beforeTable is not null) beforeTable(SeatTable);
        else SeatTable();
    }

    private void SeatTable()
    {
        if (OfflineTable.Start(device, seats, mode, bet) is { } refused)
            NoticeDialog.Show(device, "The table cannot start", refused);
    }
}
