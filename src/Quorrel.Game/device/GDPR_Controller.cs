using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.DeviceServices;

/// <summary>
/// The privacy-consent dialog, shown once per installation (until the preferences are cleared), with a link to
/// the privacy policy. The answer is stored; nothing in the game reads it.
/// </summary>
public sealed class GDPR_Controller : Component
{
    public string policyUrl { get; set; } = "";
    public ScreenObject? CookiesDialog { get; set; }

    protected override void Start()
    {
        var preferences = Device.Preferences;
        if (preferences.GetInt(PreferenceKeys.GPDR_DIALOG, 0) != 0) return;
        CookiesDialog?.SetActive(true);
        preferences.SetInt(PreferenceKeys.GPDR_DIALOG, 1);
    }

    public void openPolicy()
    {
        if (policyUrl.Length > 0) Device.Services.TryGet<IDeviceServices>()?.OpenUrl(policyUrl);
    }

    public void GDPRAccepted() => Device.Preferences.SetInt(GDPR_Strings.preferenceKey, 1);

    public void GDPRDeclined() => Device.Preferences.SetInt(GDPR_Strings.preferenceKey, 0);
}
