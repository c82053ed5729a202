using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.State;
using Quorrel.Protocol;

namespace Quorrel.Game.Board;

// E-mail accounts: logging in (with the remembered address and password when there are some), registering and
// asking for a recovery mail. The forms belong to the login scene, which hands them over when it is built.
public sealed partial class BackendManager
{
    public const string WrongCredentialsText = "Wrong e-mail or password.";
    public const string MissingCredentialsText = "Enter your e-mail address and your password.";
    public const string RecoverySentText = "Email sent to your address. Check your inbox";
    public const string RecoveryUnknownText = "Account with specified email doesn't exist";

    // Login form.
    public TextField? loginEmail;
    public TextField? loginPassword;
    public Text? loginInvalidEmailorPassword;
    public ScreenObject? loginCanvas;
    // Registration form.
    public TextField? regiterEmail;
    public TextField? registerPassword;
    public TextField? registerNickname;
    public Text? registerInvalidInput;
    public ScreenObject? registerCanvas;
    // Password recovery.
    public TextField? resetPasswordEmail;
    public Text? resetPasswordInformationText;
    /// <summary>Colours of the recovery result: a mail on its way, or a refusal.</summary>
    public Color32 resultSentColour = Color32.FromHex(0x2E7D32);
    public Color32 resultRefusedColour = Color32.FromHex(0xD93025);

    // One request of each form at a time: a second tap while the first is on its way sends nothing.
    private bool emailLoginPending;
    private bool registrationPending;
    private bool recoveryPending;

    /// <summary>Logs in with the remembered e-mail account, or with the login form's address and password.</summary>
    public void LoginWithEmailAccount()
    {
        if (emailLoginPending) return;
        Hide(loginInvalidEmailorPassword);
        var prefs = Device.Preferences;
        var storedEmail = prefs.GetString(PreferenceKeys.EmailAccount);
        var storedPassword = StoredPassword();
        var remembered = storedEmail.Length > 0 && storedPassword is not null;
        var email = remembered ? storedEmail : (loginEmail?.Value ?? "").Trim();
        var password = remembered ? storedPassword! : loginPassword?.Value ?? "";
        if (email.Length == 0 || password.Length == 0)
        {
            Show(loginInvalidEmailorPassword, MissingCredentialsText);
            return;
        }
        emailLoginPending = true;
        Backend.LoginWithEmailAddress(StaticStrings.BackendTitleID, email, password, result =>
        {
            emailLoginPending = false;
            BackendId = result.AccountId;
            loginCanvas?.SetActive(false);
            RememberEmailAccount(email, password);
            if (result.NewlyCreated) setInitNewAccountData(false);
            else CheckIfFirstTitleLogin(BackendId, false);
            Backend.GetUserData(null, KeepOrWritePlayerName,
                error => Debug.Log($"Reading the record after the e-mail login failed: {error.Code} {error.Message}"));
            socialManager?.showLoadingCanvas();
            GetRoomServiceToken();
        }, error =>
        {
            emailLoginPending = false;
            Debug.Log($"The e-mail login failed: {error.Code} {error.Message}");
            if (remembered) EmailLoginAtStartFailed(email, error);
            else Show(loginInvalidEmailorPassword, EmailLoginErrorText(error));
        });
    }

    /// <summary>Registers an e-mail account with the registration form's address, password and nickname, and logs in.</summary>
    public void RegisterNewAccountWithID()
    {
        if (registrationPending) return;
        var email = (regiterEmail?.Value ?? "").Trim();
        var password = registerPassword?.Value ?? "";
        var nickname = (registerNickname?.Value ?? "").Trim();
        Hide(registerInvalidInput);
        if (!AccountRules.IsValidRegistration(email, password, nickname))
        {
            Show(registerInvalidInput, AccountRules.InvalidInputText);
            return;
        }
        registrationPending = true;
        Backend.RegisterUser(StaticStrings.BackendTitleID, email, password, result =>
        {
            registrationPending = false;
            BackendId = result.AccountId;
            registerCanvas?.SetActive(false);
            RememberEmailAccount(email, password);
            GameManager.Instance.nameMy = nickname;
            setInitNewAccountData(false);
            updateDisplayName();
            GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string>
            {
                [MyPlayerData.LoggedTypeKey] = PreferenceKeys.LoggedTypeEmail,
                [MyPlayerData.PlayerName] = nickname,
            });
            socialManager?.showLoadingCanvas();
            GetRoomServiceToken();
        }, error =>
        {
            registrationPending = false;
            Debug.Log($"The registration failed: {error.Code} {error.Message}");
            Show(registerInvalidInput, error.Message);
        });
    }

    /// <summary>Asks the backend to send a recovery mail to the address in the recovery form.</summary>
    public void resetPassword()
    {
        if (recoveryPending) return;
        Hide(resetPasswordInformationText);
        var email = (resetPasswordEmail?.Value ?? "").Trim();
        recoveryPending = true;
        Backend.SendAccountRecoveryEmail(StaticStrings.BackendTitleID, email, () =>
        {
            recoveryPending = false;
            if (resetPasswordInformationText is not null) resetPasswordInformationText.Color = resultSentColour;
            Show(resetPasswordInformationText, RecoverySentText);
        }, error =>
        {
            recoveryPending = false;
            Debug.Log($"The recovery mail was refused: {error.Code} {error.Message}");
            if (resetPasswordInformationText is not null) resetPasswordInformationText.Color = resultRefusedColour;
            // A server that cannot be reached says nothing about the address, so the player is told the real cause.
            Show(resetPasswordInformationText, error.Code == ConnectionFailedCode ? error.Message : RecoveryUnknownText);
        });
    }

    /// <summary>Code of the errors the backend client reports when the server cannot be reached at all.</summary>
    public const string ConnectionFailedCode = ErrorCodes.ConnectionFailed;

    /// <summary>The text of the login form's error label for a refused login.</summary>
    public static string EmailLoginErrorText(BackendError error) => error.Code switch
    {
        ErrorCodes.WrongCredentials or ErrorCodes.InvalidEmail or ErrorCodes.InvalidPassword => WrongCredentialsText,
        _ => error.Message,
    };

    /// <summary>The remembered password, moved out of the plain preferences into the credential store on first sight.</summary>
    private string? StoredPassword()
    {
        var prefs = Device.Preferences;
        var secure = Device.Services.TryGet<ISecureCredentialStore>();
        var plain = prefs.GetString(PreferenceKeys.Password);
        if (plain.Length > 0 && secure is not null)
        {
            secure.Set(PreferenceKeys.Password, plain);
            prefs.DeleteKey(PreferenceKeys.Password);
            prefs.Save();
        }
        return secure?.Get(PreferenceKeys.Password) ?? (plain.Length > 0 ? plain : null);
    }

    private void RememberEmailAccount(string email, string password)
    {
        var prefs = Device.Preferences;
        prefs.SetString(PreferenceKeys.EmailAccount, email);
        // Without a credential store the password is not remembered at all rather than kept in the clear.
        Device.Services.TryGet<ISecureCredentialStore>()?.Set(PreferenceKeys.Password, password);
        prefs.SetString(PreferenceKeys.LoggedType, PreferenceKeys.LoggedTypeEmail);
        prefs.Save();
    }

    /// <summary>The stored name becomes the shown one; an account without one gets the shown name (or a guest name).</summary>
    private void KeepOrWritePlayerName(IReadOnlyDictionary<string, string> data)
    {
        var state = GameManager.Instance;
        var changes = new Dictionary<string, string>();
        if (data.TryGetValue(MyPlayerData.PlayerName, out var stored) && stored.Length > 0)
            state.nameMy = stored;
        else
            changes[MyPlayerData.PlayerName] = state.nameMy is { Length: > 0 } shown ? shown : NewGuestName();
        // Other devices show a player only when the record says how the account logs in.
        if (!data.ContainsKey(MyPlayerData.LoggedTypeKey)) changes[MyPlayerData.LoggedTypeKey] = PreferenceKeys.LoggedTypeEmail;
        if (changes.Count > 0) state.myPlayerData.UpdateUserData(changes);
    }

    /// <summary>
    /// The remembered account was refused at start-up: wrong credentials (the password was changed elsewhere) bring
    /// the login form back with the address filled in; a server that cannot be reached is a lost connection.
    /// </summary>
    private void EmailLoginAtStartFailed(string email, BackendError error)
    {
        if (error.Code == ConnectionFailedCode)
        {
            Fail("The e-mail login failed", error);
            return;
        }
        Device.Services.TryGet<ISecureCredentialStore>()?.Delete(PreferenceKeys.Password);
        Device.Preferences.DeleteKey(PreferenceKeys.EmailAccount);
        if (loginEmail is not null) loginEmail.Value = email;
        socialManager?.ShowLoginForm();
        Show(loginInvalidEmailorPassword, EmailLoginErrorText(error));
    }

    private static void Show(Text? label, string text)
    {
        if (label is null) return;
        label.Value = text;
        label.Owner.SetActive(true);
    }

    private static void Hide(Text? label) => label?.Owner.SetActive(false);
}
