using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.DeviceServices;
using Quorrel.Game.Menu;
using Quorrel.Game.State;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The privacy-consent dialog of a first start, kept over every scene until the player answers.</summary>
public static class ConsentDialogView
{
    public const string ObjectName = "ConsentDialog";
    private const float Width = 900;
    private const float Height = 1080;

    /// <summary>
    /// Adds the consent dialog for an installation that has not shown it yet (null otherwise: a dialog kept across
    /// scene loads is not built only to stay hidden). It shows when the frame's components start.
    /// </summary>
    public static GDPR_Controller? Build(Device device)
    {
        if (device.Preferences.GetInt(PreferenceKeys.GPDR_DIALOG, 0) != 0) return null;
        var holder = device.CreateObject(ObjectName + "Controller");
        holder.KeepAcrossLoads();
        var consent = holder.AddComponent<GDPR_Controller>();
        consent.policyUrl = InitMenuScript.PrivacyPolicyAddress;
        var shade = Window(device.Stage, ObjectName, Width, Height, out var body);
        // The consent must be answered: the back key does not close it.
        shade.GetComponent<BackKeyHandler>()!.OnBack = null;
        shade.KeepAcrossLoads();
        shade.AddComponent<StayOnTop>();
        consent.CookiesDialog = shade;
        AddImage(Place(body, "Icon", Width / 2, 130, 170, 170), GameScenePictures.Art.InfoIcon);
        Label(body, "Title", "Your privacy", Width / 2, 270, Width - 100, 90, 60, Ink, bold: true);
        var text = Label(body, "Text",
            "Quorrel keeps your coins, statistics and name on its game server so you can play with others, and it shows ads. " +
            "The privacy policy says what is kept and why.", Width / 2, 480, Width - 120, 300, 40, Ink.Fade(0.85f));
        text.Wrap = true;
        TextButton(body, "PolicyButton", "Privacy policy", Width / 2, 720, 460, 100, ArtPalette.Teal, consent.openPolicy, 40);
        void Answer(Action store)
        {
            store();
            shade.Destroy();
            holder.Destroy();
        }
        TextButton(body, "DeclineButton", "Decline", 230, 960, 340, 110, ArtPalette.Red, () => Answer(consent.GDPRDeclined));
        TextButton(body, "AcceptButton", "Accept", Width - 230, 960, 340, 110, ArtPalette.Green, () => Answer(consent.GDPRAccepted));
        return consent;
    }
}
