using Quorrel.Engine;
using Quorrel.Game.DeviceServices;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The five on/off settings. Each is an integer preference stored inverted (0 on, 1 off, missing on); the
/// switches show the stored values, and a change is stored at once. Sounds also set the volume, and turning
/// notifications off cancels the pending local notification.
/// </summary>
public sealed class SettingsWindowController : Component
{
    /// <summary>The id of the game's pending local notification.</summary>
    public const int PendingNotificationId = 1;

    public Toggle? Sounds { get; set; }
    public Toggle? Vibrations { get; set; }
    public Toggle? Notifications { get; set; }
    public Toggle? FriendsRequests { get; set; }
    public Toggle? PrivateRoomRequests { get; set; }

    private (Toggle? Switch, string Key)[] Settings =>
    [
        (Sounds, StaticStrings.SoundsKey),
        (Notifications, StaticStrings.NotificationsKey),
        (Vibrations, StaticStrings.VibrationsKey),
        (FriendsRequests, StaticStrings.FriendsRequestesKey),
        (PrivateRoomRequests, StaticStrings.PrivateRoomKey),
    ];

    protected override void Start()
    {
        ShowStoredValues();
        // Attached after the switches show the stored values, so showing them writes nothing.
        foreach (var (toggle, key) in Settings)
            if (toggle is not null) toggle.ValueChanged += on => Store(key, on);
    }

    /// <summary>Sets the switches from the store: exactly 1 is off, anything else (0, missing, other numbers) on.</summary>
    public void ShowStoredValues()
    {
        foreach (var (toggle, key) in Settings)
            toggle?.SetIsOnWithoutNotify(Device.Preferences.GetInt(key, 0) != 1);
    }

    /// <summary>Deletes every stored preference but the device's guest identity; the switches show their fresh state.</summary>
    public void ResetPreferences()
    {
        ClearPreferences.clear(Device.Preferences);
        ShowStoredValues();
        Device.Audio.MasterVolume = 1f;
    }

    private void Store(string key, bool on)
    {
        Device.Preferences.SetSettingOn(key, on);
        switch (key)
        {
            case StaticStrings.SoundsKey:
                Device.Audio.MasterVolume = on ? 1f : 0f;
                break;
            case StaticStrings.NotificationsKey when !on:
                Device.Services.TryGet<ILocalNotifications>()?.Cancel(PendingNotificationId);
                break;
        }
    }
}
