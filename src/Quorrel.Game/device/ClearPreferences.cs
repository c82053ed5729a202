using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.DeviceServices;

/// <summary>Resets the device's preferences: settings, consent flags, counters and the login choice go back to absent.</summary>
public static class ClearPreferences
{
    /// <summary>
    /// Deletes every key at once, except the device's guest identity: without it the next guest login would make a
    /// new account and the player's coins would stay behind in the old one. The backend's data is untouched.
    /// </summary>
    public static void clear(Preferences preferences)
    {
        var identity = preferences.GetString(PreferenceKeys.UniqueIdentifier);
        preferences.DeleteAll();
        if (identity.Length > 0) preferences.SetString(PreferenceKeys.UniqueIdentifier, identity);
        preferences.Save();
    }
}
