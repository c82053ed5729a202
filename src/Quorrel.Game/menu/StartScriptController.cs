using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The login scene's first screen: the loading screen when a login will be resumed, else the login choice with
/// the coins each kind of account starts with.
/// </summary>
public sealed class StartScriptController : Component
{
    public ScreenObject? splashCanvas;
    public ScreenObject? LoginCanvas;
    public ScreenObject? menuCanvas;
    public ScreenObject? socialButton;
    public Text? socialLoginCoinText;
    public Text? guestLoginCoinText;

    protected override void Start()
    {
        if (socialLoginCoinText is not null) socialLoginCoinText.Value = StaticStrings.initCoinsCountSocial.ToString(CultureInfo.InvariantCulture);
        if (guestLoginCoinText is not null) guestLoginCoinText.Value = StaticStrings.initCoinsCountGuest.ToString(CultureInfo.InvariantCulture);
        // A login already under way in this run (the desktop's quick start) keeps the loading screen too.
        var resuming = Device.Preferences.HasKey(PreferenceKeys.LoggedType) || GameManager.Instance.logged;
        splashCanvas?.SetActive(resuming);
        LoginCanvas?.SetActive(!resuming);
    }

    public void HideAllElements() => menuCanvas?.SetActive(true);
}
