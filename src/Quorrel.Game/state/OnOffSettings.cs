using Quorrel.Engine;

namespace Quorrel.Game.State;

/// <summary>
/// The five "Enable..." settings are stored inverted (0 on, 1 off) so that a missing key, as on a first launch,
/// reads as on. Use these instead of reading the integers directly.
/// </summary>
public static class OnOffSettings
{
    public static bool IsSettingOn(this Preferences preferences, string key) => preferences.GetInt(key, 0) == 0;

    public static void SetSettingOn(this Preferences preferences, string key, bool on) => preferences.SetInt(key, on ? 0 : 1);
}
