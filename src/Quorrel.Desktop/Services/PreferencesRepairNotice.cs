using Quorrel.Desktop.Online;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Services;

/// <summary>Tells the player that the profile's saved settings were damaged, what was kept and where the damaged file went.</summary>
internal static class PreferencesRepairNotice
{
    public static void Show(Device device, PreferencesRepair repair)
    {
        var identity = repair.Restored.Contains(PreferenceKeys.UniqueIdentifier)
            ? "Your guest account was kept."
            : "The guest identity in them could not be recovered, so this profile plays as a new guest; the coins of the old one stay with it on the server.";
        NoticeDialog.Show(device, "Settings repaired",
            $"Your saved settings were damaged and have been reset. {identity}\n\nThe damaged file was kept as {repair.KeptAs}.");
    }
}
