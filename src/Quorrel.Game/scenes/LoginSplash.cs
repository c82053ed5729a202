using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Board;
using Quorrel.Game.Menu;
using Quorrel.Game.Social;
using Quorrel.Game.State;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The login scene: the game's logo over a tilted board, with either the loading sign (a login is resumed or under
/// way) or the login choice and its e-mail forms. It creates the long-lived components the session needs.
/// </summary>
public static class LoginSplash
{
    public static void Build(Device device)
    {
        var state = GameManager.Instance;
        StaticGameVariablesController.Ensure(device);
        // The cast gives null both for an empty slot and for an object of another type; in either
        // case a new manager is created. Otherwise the existing one keeps its state.
        var backend = state.backendManager as BackendManager ?? BackendManager.Create(device);
        // The dialog is built only while none is registered, so a return to this scene does not
        // stack a second one.
        if (state.connectionLost is null) ConnectionLostDialog.Build(device);

        var root = Fill(device.Stage, "Splash");
        AddPanel(root, Color32.FromHex(0x4A3AA8), Color32.FromHex(0x1C1552), 0);
        var board = AddImage(Place(root, "Board", 540, 790, 820, 820), Pictures.Board);
        board.Owner.Rotation = -10;
        // An alpha of 90 out of 255 leaves the board at about 35 percent, faint enough for the
        // logo and tagline drawn over it.
        board.Owner.Tint = new Color32(255, 255, 255, 90);
        AddImage(Place(root, "Title", 540, 620, 940, 330), Pictures.Logo);
        var tagline = Label(root, "Tagline", "Roll, race and reach home", 540, 860, 900, 80, 56, Color32.White, bold: true);
        tagline.OutlineColor = Color32.FromHex(0x1C1552);

        var loading = Fill(root, "Loading");
        Place(loading, "Indicator", 540, 1465, 460, 150).AddComponent(new LoadingIndicator(Pictures.Pawns));
        Label(loading, "LoadingText", "Loading…", 540, 1660, 600, 70, 44, Color32.FromHex(0xD8D4FF));

        var social = state.socialManager as SocialManager ?? SocialManager.Create(device);
        // This call also fills social.socialLoginButton, which is read further down for the start
        // script; it has to run before that.
        var choice = LoginChoice(root, social, out var guestCoins, out var socialCoins);
        var forms = LoginForms.Build(root, backend, social);
        social.splashCanvas = loading;
        social.loginCanvas = choice;
        // The two managers refer to each other, so the links can be set only once both exist.
        social.backendManager = backend;
        backend.socialManager = social;

        var start = root.AddComponent<StartScriptController>();
        start.splashCanvas = loading;
        start.LoginCanvas = choice;
        // The start script wants the button's screen object and not the button, and gets null if
        // no button was set.
        start.socialButton = social.socialLoginButton?.Owner;
        start.guestLoginCoinText = guestCoins;
        start.socialLoginCoinText = socialCoins;
        // Done last so that the forms lie above everything added to the root before, including the
        // login choice they open over.
        forms.BringToFront();
    }

    private static ScreenObject LoginChoice(ScreenObject root, SocialManager social, out Text guestCoins, out Text socialCoins)
    {
        var choice = Fill(root, "Login");
        var card = Place(choice, "Card", 540, 1400, 920, 720);
        var panel = AddPanel(card, WindowTop, WindowBottom, 56);
        panel.BorderColor = Accent;
        panel.BorderWidth = 8;
        Label(card, "Title", "Welcome!", 460, 80, 800, 90, 64, ArtPalette.Ink, bold: true);
        var guest = TextButton(card, "GuestButton", "Play as guest", 400, 220, 600, 130, ArtPalette.Green, social.GuestLogin, 50);
        guestCoins = CoinBadge(card, "GuestCoins", 800, 220);
        var corvane = TextButton(card, "SocialButton", "Log in with Corvane", 400, 380, 600, 130, ArtPalette.Blue, social.IDLogin, 46);
        socialCoins = CoinBadge(card, "SocialCoins", 800, 380);
        var email = TextButton(card, "EmailButton", "Log in with e-mail", 460, 540, 720, 130, ArtPalette.Orange, social.IDLoginButtonPressed, 46);
        var note = Label(card, "Note", "A guest account belongs to this device; an e-mail or Corvane login can be used anywhere.",
            460, 660, 820, 80, 30, ArtPalette.Ink.Fade(0.7f));
        note.Wrap = true;
        social.guestLoginButton = guest;
        social.socialLoginButton = corvane;
        social.emailLoginButton = email;
        choice.SetActive(false);
        return choice;
    }

    /// <summary>The coins a new account of that kind starts with.</summary>
    private static Text CoinBadge(ScreenObject parent, string name, float x, float y)
    {
        var badge = Place(parent, name, x, y, 190, 96);
        AddPanel(badge, ArtPalette.Gold.Lighten(0.2f), ArtPalette.Orange, 48).BorderColor = Color32.White.Fade(0.7f);
        AddImage(Place(badge, "Coin", 44, 48, 70, 70), Pictures.Coin);
        // The amount starts empty because it is not known here. The caller passes the returned
        // text to the start script, which holds it for filling in.
        return Label(badge, "Amount", "", 122, 48, 120, 70, 38, ArtPalette.Ink, bold: true);
    }
}
