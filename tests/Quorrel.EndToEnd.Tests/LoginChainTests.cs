/*
 * Runs the login scene's components on simulated devices against a TestServer that each test
 * starts for itself. A test calls AtLoginScene to open the scene and get the Lockstep that steps
 * the device, acts on the forms or buttons inside Within, then runs frames until a condition holds
 * or a fixed number has passed. Results are read from the scene objects, from Preferences and the
 * credential store, and from the record held by the server. A next launch is a second OnlineDevice
 * given the first one's Preferences and credentials. Accounts that must exist beforehand come from
 * Register, which uses a device of its own.
 */
using Quorrel.Client.Social;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

/// <summary>
/// The login scene's ways in, against the real server: e-mail registration and login with their forms' messages,
/// password recovery, the social network's login and linking a guest to it, and the start-up decision of the next
/// launch. Each ends in the menu only once the whole chain (token, room service in the lobby, record) is through.
/// </summary>
public class LoginChainTests
{
    [Fact]
    public async Task A_registration_through_the_form_ends_in_the_menu_and_the_next_launch_logs_in_by_itself()
    {
        await using var server = await TestServer.StartAsync();
        var email = NewEmail();
        var preferences = new Preferences();
        await using (var first = new OnlineDevice(server.BaseAddress, "first", preferences, withSocialNetwork: true))
        {
            var lockstep = AtLoginScene(first);
            // Empty Preferences hold no login to resume, so the login choice must be showing
            // before anything is pressed.
            Assert.True(first.Device.Find("Splash/Login")!.ActiveSelf);
            first.Within(() =>
            {
                var manager = first.Manager;
                // RegisterNewAccountWithID takes no arguments and works from the form, so the
                // three fields are filled before it is called.
                manager.regiterEmail!.Value = email;
                manager.registerPassword!.Value = "secret1";
                manager.registerNickname!.Value = "Ann";
                manager.RegisterNewAccountWithID();
            });
            lockstep.RunUntil(() => first.InMenu, 10, "the menu after the registration");

            // Read back from the server and not from the device's own copy, so a registration
            // applied only locally would fail here.
            var stored = first.ReadServerRecord(lockstep.Host);
            Assert.Equal("Ann", stored[MyPlayerData.PlayerName]);
            Assert.Equal(PreferenceKeys.LoggedTypeEmail, stored[MyPlayerData.LoggedTypeKey]);
            // An e-mail account starts with 5000 coins, where an account made by the social login
            // has 20000.
            Assert.Equal("5000", stored[MyPlayerData.CoinsKey]);
            Assert.Equal(email, preferences.GetString(PreferenceKeys.EmailAccount));
            Assert.Equal(PreferenceKeys.LoggedTypeEmail, preferences.GetString(PreferenceKeys.LoggedType));
            // The password is kept in the credential store, never in the plain preferences.
            Assert.False(preferences.HasKey(PreferenceKeys.Password));
            Assert.Equal("secret1", first.Credentials.Get(PreferenceKeys.Password));
            Assert.Equal("Ann", first.State.nameMy);

            // Both stores are handed on because each holds half of the login: Preferences the type
            // and address, the credential store the password. Without either one this launch could
            // not log in with the form left empty.
            await using var again = new OnlineDevice(server.BaseAddress, "again", preferences, withSocialNetwork: true, credentials: first.Credentials);
            var next = AtLoginScene(again);
            // After the two frames of AtLoginScene the remembered login has already been chosen,
            // so the login choice is hidden while the login itself may still be under way.
            Assert.False(again.Device.Find("Splash/Login")!.ActiveSelf);
            next.RunUntil(() => again.InMenu, 10, "the menu of the next launch");
            // An equal id shows that the second launch entered the existing account and did not
            // make another.
            Assert.Equal(first.Manager.BackendId, again.Manager.BackendId);
            Assert.Equal("Ann", again.State.nameMy);
        }
    }

    /// <summary>
    /// The rows cover an empty form, a known address with a wrong password and an address without
    /// an account. The last two expect the same text, so the form does not tell a player which half
    /// was wrong.
    /// </summary>
    [Theory]
    [InlineData("", "", BackendManager.MissingCredentialsText)]
    [InlineData("registered", "wrong-password", BackendManager.WrongCredentialsText)]
    [InlineData("unknown", "secret1", BackendManager.WrongCredentialsText)]
    public async Task The_login_form_says_what_is_wrong_and_logs_nobody_in(string who, string password, string message)
    {
        await using var server = await TestServer.StartAsync();
        var registered = NewEmail();
        // The account is made for every row, but only the "registered" row uses its address.
        await Register(server, registered, "secret1");
        await using var device = new OnlineDevice(server.BaseAddress, "player", withSocialNetwork: true);
        var lockstep = AtLoginScene(device);

        device.Within(() =>
        {
            // The form has to be opened first: the message is later checked with
            // ActiveInHierarchy, which is true only if the objects above it are active too.
            device.Social.IDLoginButtonPressed();
            // The row's word is a key, not an address: "unknown" draws a new address that was
            // never registered, and the empty word leaves the field empty.
            device.Manager.loginEmail!.Value = who switch { "registered" => registered, "unknown" => NewEmail(), _ => "" };
            device.Manager.loginPassword!.Value = password;
            device.Manager.LoginWithEmailAccount();
        });
        // A refused login changes no scene that could be waited for, so a fixed number of frames
        // gives the answer time to arrive.
        lockstep.RunFrames(5);

        var error = device.Manager.loginInvalidEmailorPassword!;
        Assert.True(error.Owner.ActiveInHierarchy);
        Assert.Equal(message, error.Value);
        Assert.True(device.Manager.loginCanvas!.ActiveSelf);
        // No id and no record data: the refusal must leave nothing that later code could take for
        // a logged-in player.
        Assert.Null(device.Manager.BackendId);
        Assert.Null(device.Record.data);
    }

    [Fact]
    public async Task A_registration_with_an_address_in_use_shows_the_servers_reason()
    {
        await using var server = await TestServer.StartAsync();
        var email = NewEmail();
        // The first account takes the address with "secret1"; the form then offers "secret2", so
        // the two attempts share nothing but the address.
        await Register(server, email, "secret1");
        await using var device = new OnlineDevice(server.BaseAddress, "player", withSocialNetwork: true);
        var lockstep = AtLoginScene(device);

        device.Within(() =>
        {
            // The register dialog is reached through the login form, so the two presses are made
            // in this order.
            device.Social.IDLoginButtonPressed();
            device.Social.showRegisterDialog();
            device.Manager.regiterEmail!.Value = email;
            device.Manager.registerPassword!.Value = "secret2";
            device.Manager.registerNickname!.Value = "Bo";
            device.Manager.RegisterNewAccountWithID();
        });
        lockstep.RunFrames(5);

        var error = device.Manager.registerInvalidInput!;
        Assert.True(error.Owner.ActiveInHierarchy);
        // Only a fragment is compared, ignoring case, because the wording is the server's and not
        // a BackendManager constant.
        Assert.Contains("already", error.Value, StringComparison.OrdinalIgnoreCase);
        Assert.Null(device.Manager.BackendId);
    }

    [Theory]
    [InlineData(true, BackendManager.RecoverySentText)]
    [InlineData(false, BackendManager.RecoveryUnknownText)]
    public async Task Password_recovery_says_whether_a_mail_went_out(bool known, string result)
    {
        await using var server = await TestServer.StartAsync();
        var email = NewEmail();
        // The address is new in both rows, so skipping this call is what makes it unknown to the
        // server.
        if (known) await Register(server, email, "secret1");
        await using var device = new OnlineDevice(server.BaseAddress, "player", withSocialNetwork: true);
        var lockstep = AtLoginScene(device);

        device.Within(() =>
        {
            device.Manager.resetPasswordEmail!.Value = email;
            device.Manager.resetPassword();
        });
        lockstep.RunFrames(2);

        // One text object carries both outcomes. The test calls resetPassword without opening a
        // form around it, so the next check asks only for the object's own active flag.
        Assert.Equal(result, device.Manager.resetPasswordInformationText!.Value);
        Assert.True(device.Manager.resetPasswordInformationText.Owner.ActiveSelf);
    }

    [Fact]
    public async Task A_remembered_password_that_was_changed_brings_the_form_back_with_the_address()
    {
        await using var server = await TestServer.StartAsync();
        var email = NewEmail();
        await Register(server, email, "secret1");
        // The preferences are filled by hand to look like an earlier e-mail login. The account's
        // real password is "secret1", so the remembered "changed-since" is the one the server
        // refuses.
        var preferences = new Preferences();
        preferences.SetString(PreferenceKeys.LoggedType, PreferenceKeys.LoggedTypeEmail);
        preferences.SetString(PreferenceKeys.EmailAccount, email);
        // An older build kept the password in the plain preferences: it moves to the credential store on first use.
        preferences.SetString(PreferenceKeys.Password, "changed-since");
        await using var device = new OnlineDevice(server.BaseAddress, "player", preferences, withSocialNetwork: true);
        var lockstep = AtLoginScene(device);
        lockstep.RunFrames(5);

        // The password must be gone from here and, as the last check shows, from the credential
        // store as well: it is moved, tried, refused and dropped, so a further launch has no stale
        // password to try.
        Assert.False(preferences.HasKey(PreferenceKeys.Password));
        Assert.True(device.Manager.loginCanvas!.ActiveSelf);
        // The address survives the refusal, so the player has only the password to type again.
        Assert.Equal(email, device.Manager.loginEmail!.Value);
        Assert.Equal(BackendManager.WrongCredentialsText, device.Manager.loginInvalidEmailorPassword!.Value);
        Assert.Null(device.Credentials.Get(PreferenceKeys.Password));
    }

    [Fact]
    public async Task A_social_login_makes_an_account_with_the_social_name_and_picture_and_is_resumed_next_time()
    {
        await using var server = await TestServer.StartAsync();
        // Eight hex digits of a new Guid make a name that is in practice unused, which the account
        // creation below needs.
        var name = "ann" + Guid.NewGuid().ToString("N")[..8];
        var preferences = new Preferences();
        await using var device = new OnlineDevice(server.BaseAddress, "player", preferences, withSocialNetwork: true);
        var lockstep = AtLoginScene(device);
        // The answer stands in for what the player types into the social login, so it has to be
        // queued before IDLogin asks for it.
        device.SocialAnswers.Enqueue(new SocialLoginAnswer(name, "a long password", CreateAccount: true));

        device.Within(device.Social.IDLogin);
        lockstep.RunUntil(() => device.InMenu, 10, "the menu after the social login");

        var stored = device.ReadServerRecord(lockstep.Host);
        Assert.Equal(name, stored[MyPlayerData.PlayerName]);
        // The index holds a marker value for a social picture, and the picture itself is found
        // through the URL checked below.
        Assert.Equal(MyPlayerData.SocialAvatarIndex, stored[MyPlayerData.AvatarIndexKey]);
        Assert.Equal(PreferenceKeys.LoggedTypeSocial, stored[MyPlayerData.LoggedTypeKey]);
        Assert.Equal("20000", stored[MyPlayerData.CoinsKey]);
        Assert.Contains("/social/v1/picture/", stored[MyPlayerData.PlayerAvatarUrlKey]);
        Assert.Equal(PreferenceKeys.LoggedTypeSocial, preferences.GetString(PreferenceKeys.LoggedType));

        // No answer is queued for this device, so it can reach the menu only by resuming the
        // remembered social login.
        await using var again = new OnlineDevice(server.BaseAddress, "again", preferences, withSocialNetwork: true, credentials: device.Credentials);
        var next = AtLoginScene(again);
        next.RunUntil(() => again.InMenu, 10, "the menu of the next launch");
        Assert.Equal(device.Manager.BackendId, again.Manager.BackendId);
        Assert.Empty(again.SocialAnswers);
    }

    [Fact]
    public async Task A_cancelled_social_login_gives_the_buttons_back_and_logs_nobody_in()
    {
        await using var server = await TestServer.StartAsync();
        await using var device = new OnlineDevice(server.BaseAddress, "player", withSocialNetwork: true);
        var lockstep = AtLoginScene(device);
        // A null answer plays the part of a player who closes the social login without entering
        // anything.
        device.SocialAnswers.Enqueue(null);

        device.Within(device.Social.IDLogin);
        lockstep.RunFrames(3);

        // Both buttons have to take presses again, or a player who cancelled would be left at the
        // login choice with no way in.
        Assert.True(device.Social.socialLoginButton!.Interactable);
        Assert.True(device.Social.guestLoginButton!.Interactable);
        Assert.True(device.Device.Find("Splash/Login")!.ActiveSelf);
        Assert.Null(device.Manager.BackendId);
    }

    [Fact]
    public async Task A_guest_linked_to_the_social_network_keeps_the_account_gets_the_reward_and_logs_in_socially_next_time()
    {
        await using var server = await TestServer.StartAsync();
        var preferences = new Preferences();
        await using var device = new OnlineDevice(server.BaseAddress, "player", preferences, withSocialNetwork: true);
        var lockstep = AtLoginScene(device);
        device.Within(device.Social.GuestLogin);
        lockstep.RunUntil(() => device.InMenu, 10, "the menu after the guest login");
        // Kept from before the linking, to show afterwards that the account stayed the same and
        // only gained a second way in.
        var guest = device.Manager.BackendId;
        var name = "bo" + Guid.NewGuid().ToString("N")[..8];
        device.SocialAnswers.Enqueue(new SocialLoginAnswer(name, "a long password", CreateAccount: true));

        device.Within(() => device.Menu!.LinkToSocial());
        // The device is in the menu already, so InMenu would hold at once; the coins are what
        // tells that the linking is through.
        lockstep.RunUntil(() => device.Record.GetCoins() == 20000, 10, "the reward for linking");

        Assert.Equal(guest, device.Manager.BackendId);
        Assert.True(device.InMenu);
        var stored = device.ReadServerRecord(lockstep.Host);
        Assert.Equal("20000", stored[MyPlayerData.CoinsKey]);
        Assert.Equal(name, stored[MyPlayerData.PlayerName]);
        Assert.Equal(PreferenceKeys.LoggedTypeSocial, stored[MyPlayerData.LoggedTypeKey]);
        Assert.Equal(PreferenceKeys.LoggedTypeSocial, preferences.GetString(PreferenceKeys.LoggedType));
        // Once linked, the menu offers inviting friends in place of linking, so one button goes as
        // the other appears.
        Assert.False(device.Menu!.socialLinkButton!.ActiveSelf);
        Assert.True(device.Menu.socialInviteFriendsButton!.ActiveSelf);

        await using var again = new OnlineDevice(server.BaseAddress, "again", preferences, withSocialNetwork: true, credentials: device.Credentials);
        var next = AtLoginScene(again);
        next.RunUntil(() => again.InMenu, 10, "the menu of the next launch");
        // The remembered type is now the social one, yet it must lead to the account that began as
        // a guest's.
        Assert.Equal(guest, again.Manager.BackendId);
    }

    [Fact]
    public async Task Switching_the_user_forgets_the_login_and_the_next_guest_is_a_new_account_that_reaches_the_menu()
    {
        await using var server = await TestServer.StartAsync();
        var preferences = new Preferences();
        await using var device = new OnlineDevice(server.BaseAddress, "player", preferences, withSocialNetwork: true);
        var lockstep = AtLoginScene(device);
        device.Within(device.Social.GuestLogin);
        lockstep.RunUntil(() => device.InMenu, 10, "the menu after the first guest login");
        // The id is copied now because switching the user puts another BackendManager in place.
        var first = device.Manager.BackendId;

        device.Within(() => device.Menu!.switchUser());
        // The path may find nothing while scenes change, so a null result counts as not yet there.
        lockstep.RunUntil(() => device.Device.Find("Splash/Login")?.ActiveSelf == true, 5, "the login choice again");
        // With either key left behind, the start-up decision could bring the first guest back.
        Assert.False(preferences.HasKey(PreferenceKeys.UniqueIdentifier));
        Assert.False(preferences.HasKey(PreferenceKeys.LoggedType));

        // GameManager.Instance is static and belongs to the running device, so it is read inside
        // Within. The device's own Manager property still gives the old object, as the next check
        // shows, so the rest of the test uses this one.
        var manager = device.Within(() => (BackendManager)GameManager.Instance.backendManager!);
        Assert.NotSame(device.Manager, manager);
        device.Within(() => ((Quorrel.Game.Social.SocialManager)GameManager.Instance.socialManager!).GuestLogin());
        lockstep.RunUntil(() => device.InMenu, 10, "the menu after the second guest login");
        Assert.NotEqual(first, manager.BackendId);
        Assert.True(manager.isInLobby);
    }

    /// <summary>Opens the login scene, where the login components make their start-up decision.</summary>
    private static Lockstep AtLoginScene(OnlineDevice device)
    {
        // The two frames let the scene's components start and decide; they do not wait for a login
        // to finish, so callers go on stepping with the Lockstep returned here.
        var lockstep = new Lockstep(new GameTestHost(device.Device), [device]);
        device.Device.Scenes.LoadScene(GameScenes.LoginSplash);
        lockstep.RunFrames(2);
        return lockstep;
    }

    /// <summary>
    /// Makes an account by calling the backend directly, without the login scene. Its device is
    /// disposed on return and shares no Preferences with the caller, so the device under test
    /// starts without a remembered login.
    /// </summary>
    private static async Task Register(TestServer server, string email, string password)
    {
        await using var device = new OnlineDevice(server.BaseAddress, "registrar");
        var lockstep = new Lockstep(new GameTestHost(device.Device), [device]);
        var done = false;
        // The callbacks arrive while frames are stepped: success sets the flag that the loop below
        // waits for, and a refusal throws with the server's message.
        device.Within(() => device.CountingBackend.RegisterUser(StaticStrings.BackendTitleID, email, password, _ => done = true,
            error => throw new InvalidOperationException(error.Message)));
        lockstep.RunUntil(() => done, 5, "the registration");
    }

    /// <summary>
    /// Ten hex digits of a new Guid keep addresses apart between tests and between calls within one
    /// test.
    /// </summary>
    private static string NewEmail() => "ann" + Guid.NewGuid().ToString("N")[..10] + "@example.com";
}
