/*
 * Builds three titled windows and wires them to the two managers that run the login. Every input
 * field and message line is created once and the same object is stored in both the backend and the
 * social manager, so what the player types is visible to both and either can write the message.
 * The action buttons call straight into those managers; no input is checked here. Build must
 * therefore receive managers that already exist, and it returns the shared parent so that the
 * caller can order all forms at once.
 */
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Board;
using Quorrel.Game.Social;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The login scene's three e-mail forms: logging in, registering and asking for a recovery mail.</summary>
internal static class LoginForms
{
    private static readonly Color32 ErrorColour = Color32.FromHex(0xD93025);

    /// <summary>Builds the forms under one parent that the scene keeps on top; each form starts hidden.</summary>
    public static ScreenObject Build(ScreenObject root, BackendManager backend, SocialManager social)
    {
        // One common parent lets the scene raise the three windows together instead of ordering
        // each one.
        var forms = Fill(root, "Forms");
        EmailLogin(forms, backend, social);
        Register(forms, backend, social);
        ForgotPassword(forms, backend, social);
        return forms;
    }

    private static void EmailLogin(ScreenObject forms, BackendManager backend, SocialManager social)
    {
        var window = TitledWindow(forms, "EmailLogin", "E-mail login", 920, 1040, out var body, social.CloseLoginDialog);
        var email = Field(body, "Email", "E-mail address", 460, 220, 780, TextFieldContent.Email);
        var password = Field(body, "Password", "Password", 460, 370, 780, TextFieldContent.Password);
        var error = Message(body, "Error", 460, 480, 780, ErrorColour);
        TextButton(body, "LoginButton", "Log in", 460, 610, 520, 130, ArtPalette.Green, backend.LoginWithEmailAccount, 52);
        TextButton(body, "RegisterButton", "Create an account", 460, 790, 620, 110, ArtPalette.Blue, social.showRegisterDialog, 42);
        TextButton(body, "ForgotButton", "Forgot your password?", 460, 930, 620, 100, Accent, social.showForgetPasswordDialog, 38);
        // Both managers must point at the same field. If only one were given a new field, the
        // other would go on reading the old one and the two would disagree about what was typed.
        backend.loginEmail = social.loginEmail = email;
        backend.loginPassword = social.loginPassword = password;
        backend.loginInvalidEmailorPassword = social.loginInvalidEmailorPassword = error;
        backend.loginCanvas = social.idLoginDialog = window;
    }

    private static void Register(ScreenObject forms, BackendManager backend, SocialManager social)
    {
        var window = TitledWindow(forms, "Register", "Create an account", 920, 1120, out var body, social.CloseRegisterDialog);
        var email = Field(body, "Email", "E-mail address", 460, 220, 780, TextFieldContent.Email);
        // The number in the caption comes from AccountRules, so the wording follows the rule when
        // it changes. The field is given no minimum itself; the caption only informs the player.
        var password = Field(body, "Password", $"Password ({AccountRules.MinPasswordLength} characters or more)", 460, 370, 780,
            TextFieldContent.Password);
        // The limit is the one the menu's rename dialog uses, so a nickname accepted here also
        // fits there.
        var nickname = Field(body, "Nickname", "Nickname", 460, 520, 780, limit: Menu.InitMenuScript.MaxNicknameLength);
        var hint = Label(body, "Hint", "Use a lower-case e-mail address; other players see your nickname.", 460, 625, 780, 70, 30,
            ArtPalette.Ink.Fade(0.7f));
        hint.Wrap = true;
        var error = Message(body, "Error", 460, 730, 780, ErrorColour);
        TextButton(body, "RegisterButton", "Register", 460, 900, 520, 130, ArtPalette.Green, backend.RegisterNewAccountWithID, 52);
        // The member names are spelled this way on both managers; a rename has to cover both.
        backend.regiterEmail = social.regiterEmail = email;
        backend.registerPassword = social.registerPassword = password;
        backend.registerNickname = social.registerNickname = nickname;
        backend.registerInvalidInput = social.registerInvalidInput = error;
        backend.registerCanvas = social.idRegisterDialog = window;
    }

    private static void ForgotPassword(ScreenObject forms, BackendManager backend, SocialManager social)
    {
        var window = TitledWindow(forms, "ForgotPassword", "Forgot your password?", 920, 820, out var body, social.CloseForgetPasswordDialog);
        var text = Label(body, "Text", "We send a link to set a new password to your e-mail address.", 460, 200, 780, 110, 38,
            ArtPalette.Ink.Fade(0.8f));
        text.Wrap = true;
        var email = Field(body, "Email", "E-mail address", 460, 340, 780, TextFieldContent.Email);
        // This line reports the outcome of the request and not just errors, so it starts in the
        // backend's colour for a sent mail instead of ErrorColour.
        var result = Message(body, "Result", 460, 470, 780, backend.resultSentColour, 110);
        TextButton(body, "SendButton", "Send", 460, 660, 520, 130, ArtPalette.Green, backend.resetPassword, 52);
        backend.resetPasswordEmail = social.resetPasswordEmail = email;
        backend.resetPasswordInformationText = social.resetPasswordInformationText = result;
        // Unlike the other two windows, this one is handed to the social manager alone.
        social.forgetPasswordDialog = window;
    }
}
