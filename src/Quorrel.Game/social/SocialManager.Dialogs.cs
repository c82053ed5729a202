using Quorrel.Engine;

namespace Quorrel.Game.Social;

// The login scene's dialog switches: the login choice, the e-mail forms and the loading screen.
public sealed partial class SocialManager
{
    public void IDLoginButtonPressed()
    {
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(true);
    }

    public void showRegisterDialog()
    {
        idLoginDialog?.SetActive(false);
        idRegisterDialog?.SetActive(true);
    }

    public void showForgetPasswordDialog()
    {
        forgetPasswordDialog?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    public void CloseLoginDialog()
    {
        loginInvalidEmailorPassword?.Owner.SetActive(false);
        Clear(loginEmail);
        Clear(loginPassword);
        loginCanvas?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    public void CloseRegisterDialog()
    {
        Clear(regiterEmail);
        Clear(registerPassword);
        Clear(registerNickname);
        registerInvalidInput?.Owner.SetActive(false);
        loginCanvas?.SetActive(true);
        idRegisterDialog?.SetActive(false);
    }

    public void CloseForgetPasswordDialog()
    {
        Clear(resetPasswordEmail);
        resetPasswordInformationText?.Owner.SetActive(false);
        forgetPasswordDialog?.SetActive(false);
        loginCanvas?.SetActive(true);
    }

    public void showLoadingCanvas()
    {
        loginCanvas?.SetActive(false);
        splashCanvas?.SetActive(true);
    }

    /// <summary>Back from the loading screen to the login choice, when a resumed login cannot go on.</summary>
    public void ShowLoginChoice()
    {
        splashCanvas?.SetActive(false);
        loginCanvas?.SetActive(true);
        SetLoginButtonsUsable(true);
    }

    /// <summary>Opens the e-mail login form from the loading screen (a remembered password was refused).</summary>
    public void ShowLoginForm()
    {
        splashCanvas?.SetActive(false);
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(true);
    }

    private static void Clear(TextField? field)
    {
        if (field is not null) field.Value = "";
    }
}
