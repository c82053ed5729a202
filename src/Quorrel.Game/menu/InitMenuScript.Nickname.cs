using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

// The nickname dialog of the main menu.
public sealed partial class InitMenuScript
{
    /// <summary>Longest nickname the dialog takes, so a name fits the seats and rows that show it.</summary>
    public const int MaxNicknameLength = 16;
    private const int BonusCoins = 1000000;

    public void showChangeDialog()
    {
        if (inputNewName is not null) inputNewName.Value = State.nameMy ?? "";
        tooShortText?.SetActive(false);
        changeDialog?.SetActive(true);
    }

    public void hideChangeDialog() => changeDialog?.SetActive(false);

    /// <summary>Renames the player: the record's "PlayerName" (the backend display name stays the account id).</summary>
    public void changeUserName()
    {
        var name = (inputNewName?.Value ?? "").Trim();
        var bonus = StaticStrings.addCoinsHackString;
        if (bonus.Length > 0 && name == bonus)
        {
            State.myPlayerData.addCoinsRequest(BonusCoins);
            hideChangeDialog();
            return;
        }
        if (name.Length == 0)
        {
            tooShortText?.SetActive(true);
            return;
        }
        hideChangeDialog();
        if (Device.Services.TryGet<IGameBackend>() is not { } backend || Backend?.BackendId is not { } id)
        {
            Debug.Log("No game backend on this device; the name stays as it is.");
            return;
        }
        backend.UpdateDisplayName(id, () =>
            backend.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.PlayerName] = name }, publicRead: true, () =>
            {
                // The local copy of the record follows what the backend now holds.
                if (State.myPlayerData.data is { } data) data[MyPlayerData.PlayerName] = name;
                Device.Preferences.SetString(PreferenceKeys.GuestPlayerName, name);
                Device.Preferences.Save();
                State.nameMy = name;
                if (playerName is not null) playerName.Value = name;
            }, error => Debug.Log($"Saving the new name failed: {error.Code} {error.Message}")),
            error => Debug.Log($"Setting the display name failed: {error.Code} {error.Message}"));
    }
}
