/*
 * Checks that the five settings switches agree with the preferences file, the sound volume and the
 * pending notification. Start builds a new device over the same file each time, so a second call
 * within a test acts as a restart of the game. The stored sense is inverted: 1 means off and 0
 * means on, and a missing key shows the switch on. Keys and Switches list the settings in the same
 * order, which lets tests compare them by position.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.DeviceServices;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Menu;

public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// Must stay in the order of Switches, because the stored values are compared with the switches
    /// by index.
    /// </summary>
    private static readonly string[] Keys =
    [
        StaticStrings.SoundsKey, StaticStrings.VibrationsKey, StaticStrings.NotificationsKey,
        StaticStrings.FriendsRequestesKey, StaticStrings.PrivateRoomKey,
    ];

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and starts
    /// without a preferences file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quorrel-settings-").FullName;
    /// <summary>
    /// One instance serves all devices a test starts, so what is pending here outlives a restart.
    /// </summary>
    private readonly LocalNotificationsStandIn notifications = new();

    private string PreferencesFile => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A device started on the profile's preferences file, with the settings window open.</summary>
    private (Device Device, SettingsWindowController Window, GameTestHost Host) Start()
    {
        var device = new Device(new DeviceOptions { Preferences = new Preferences(new PreferencesFile(PreferencesFile)) });
        // Registered before the window opens, so that a cancel made by the window lands in the
        // object the test inspects.
        device.Services.Set<ILocalNotifications>(notifications);
        var host = new GameTestHost(device);
        SettingsWindowController window;
        using (device.Enter()) window = SettingsWindowView.Open(device);
        host.RunFrames(2);
        return (device, window, host);
    }

    private static Toggle[] Switches(SettingsWindowController w) =>
        [w.Sounds!, w.Vibrations!, w.Notifications!, w.FriendsRequests!, w.PrivateRoomRequests!];

    [Fact]
    public void A_fresh_installation_shows_every_switch_on_and_opening_the_window_writes_nothing()
    {
        var (device, window, _) = Start();

        Assert.All(Switches(window), s => Assert.True(s.IsOn));
        // A switch shown on could also come from a stored 0; the missing keys prove that it is the
        // default and that opening stored nothing.
        Assert.All(Keys, key => Assert.False(device.Preferences.HasKey(key)));
    }

    [Fact]
    public void Every_switch_stores_1_for_off_and_0_for_on_and_survives_a_restart()
    {
        var (device, window, host) = Start();
        var switches = Switches(window);
        foreach (var s in switches) s.IsOn = false;
        // All five go off first and then positions 1 and 3 go on again, so their 0 is really
        // written. The pattern becomes 1, 0, 1, 0, 1, and the default of -1 would reveal a key
        // that was never stored.
        for (var k = 1; k < switches.Length; k += 2) switches[k].IsOn = true;
        host.RunFrames(1);
        Assert.Equal([1, 0, 1, 0, 1], Keys.Select(key => device.Preferences.GetInt(key, -1)));

        var (_, again, againHost) = Start();
        Assert.Equal([false, true, false, true, false], Switches(again).Select(s => s.IsOn));
        Switches(again)[0].IsOn = true;
        againHost.RunFrames(1);
        // Read through a new Preferences object, so the value must have reached the file and not
        // only the device's memory.
        Assert.Equal(0, new Preferences(new PreferencesFile(PreferencesFile)).GetInt(StaticStrings.SoundsKey, -1));
    }

    /// <summary>
    /// Values outside 0 and 1 fall on the side of on: 2 and -1 show the switch on just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Only_a_stored_1_shows_a_switch_off(int stored, bool shownOn)
    {
        var preferences = new Preferences(new PreferencesFile(PreferencesFile));
        foreach (var key in Keys) preferences.SetInt(key, stored);
        // The device started next loads its own Preferences from the file, so the values have to
        // be on disk by then.
        preferences.Save();

        var (_, window, _) = Start();
        Assert.All(Switches(window), s => Assert.Equal(shownOn, s.IsOn));
    }

    [Fact]
    public void Sounds_set_the_volume_at_once_and_notifications_off_cancel_the_pending_notification()
    {
        var (device, window, _) = Start();
        window.Sounds!.IsOn = false;
        // No frame runs between the switch and this check, so the volume has to change within the
        // assignment itself.
        Assert.Equal(0f, device.Audio.MasterVolume);
        window.Sounds.IsOn = true;
        Assert.Equal(1f, device.Audio.MasterVolume);

        using (device.Enter()) notifications.Schedule(SettingsWindowController.PendingNotificationId, "Quorrel", "Your free spin is ready", DateTime.UnixEpoch);
        // The switch is on already in a fresh installation, and setting it on again must leave
        // notification 1 pending. Only switching off cancels it, and switching on afterwards does
        // not bring it back.
        window.Notifications!.IsOn = true;
        Assert.True(notifications.Pending.ContainsKey(1));
        using (device.Enter()) window.Notifications.IsOn = false;
        Assert.Empty(notifications.Pending);
        Assert.True(device.Log.Contains("Local notification 1 cancelled."));
        using (device.Enter()) window.Notifications.IsOn = true;
        Assert.Empty(notifications.Pending);
    }

    [Fact]
    public void Resetting_turns_every_setting_on_again_and_keeps_the_guest_identity()
    {
        var (device, window, host) = Start();
        device.Preferences.SetString(PreferenceKeys.UniqueIdentifier, "4b0f6d1e-1111-2222-3333-444455556666");
        device.Preferences.SetInt(PreferenceKeys.GPDR_DIALOG, 1);
        device.Preferences.SetString(PreferenceKeys.LoggedType, PreferenceKeys.LoggedTypeGuest);
        // Moves the switches away from their defaults first, so that the reset has something to
        // undo.
        foreach (var s in Switches(window)) s.IsOn = false;
        device.Audio.MasterVolume = 0f;

        using (device.Enter()) window.ResetPreferences();
        host.RunFrames(1);

        Assert.All(Switches(window), s => Assert.True(s.IsOn));
        Assert.Equal(1f, device.Audio.MasterVolume);
        // The keys must be absent, not 0: turning a switch on normally stores 0, so the reset may
        // not leave those writes behind.
        Assert.All(Keys.Append(PreferenceKeys.GPDR_DIALOG).Append(PreferenceKeys.LoggedType), key => Assert.False(device.Preferences.HasKey(key)));
        var stored = new Preferences(new PreferencesFile(PreferencesFile));
        Assert.Equal("4b0f6d1e-1111-2222-3333-444455556666", stored.GetString(PreferenceKeys.UniqueIdentifier));
        Assert.False(stored.HasKey(PreferenceKeys.GPDR_DIALOG));
    }
}
