using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

// Social-network accounts: the backend login with the social network's token, and linking a guest account to it.
public sealed partial class BackendManager
{
    /// <summary>Text of the menu's notice when linking to the social network failed.</summary>
    public const string LinkFailedText = "Linking to Corvane failed";

    /// <summary>Raised when the account has been linked to the social network and the reward booked.</summary>
    public event Action? SocialAccountLinked;

    private bool socialLoginPending;

    /// <summary>
    /// Logs in with the social network's current token, creating the account on its first use. The social-network
    /// component has already asked for the name and the picture, which may still be on their way.
    /// </summary>
    public void LoginWithSocial()
    {
        if (socialLoginPending) return;
        if (Device.Services.TryGet<ISocialNetwork>()?.CurrentAccessToken is not { } token)
        {
            Fail("The Corvane login has no access token any more; log in again.");
            return;
        }
        socialLoginPending = true;
        Backend.LoginWithSocial(StaticStrings.BackendTitleID, token.TokenString, createAccount: true, result =>
        {
            socialLoginPending = false;
            BackendId = result.AccountId;
            var state = GameManager.Instance;
            var record = state.myPlayerData;
            if (result.NewlyCreated)
            {
                setInitNewAccountData(true);
                record.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.AvatarIndexKey] = MyPlayerData.SocialAvatarIndex });
            }
            else
            {
                CheckIfFirstTitleLogin(BackendId, true);
            }
            updateDisplayName();
            var changes = new Dictionary<string, string>
            {
                [MyPlayerData.LoggedTypeKey] = PreferenceKeys.LoggedTypeSocial,
                [MyPlayerData.CorvaneIDKey] = token.UserId,
            };
            if (result.NewlyCreated)
            {
                changes[MyPlayerData.PlayerName] = SocialName(state);
                FinishSocialChanges(changes, state);
            }
            else
            {
                Backend.GetUserData(null, data =>
                {
                    if (data.TryGetValue(MyPlayerData.PlayerName, out var stored) && stored.Length > 0)
                        state.nameMy = stored;
                    else
                    {
                        changes[MyPlayerData.PlayerName] = SocialName(state);
                        changes[MyPlayerData.AvatarIndexKey] = MyPlayerData.SocialAvatarIndex;
                    }
                    FinishSocialChanges(changes, state);
                }, error =>
                {
                    Debug.Log($"Reading the record after the social login failed: {error.Code} {error.Message}");
                    FinishSocialChanges(changes, state);
                });
            }
            GetRoomServiceToken();
        }, error =>
        {
            socialLoginPending = false;
            Fail("The Corvane login failed", error);
        });
    }

    /// <summary>Links the logged-in account to the social network (taking it over from another account) and pays the reward.</summary>
    public void LinkSocialAccount()
    {
        if (socialLoginPending) return;
        if (Device.Services.TryGet<ISocialNetwork>()?.CurrentAccessToken is not { } token)
        {
            Fail(LinkFailedText + ": no Corvane login.");
            return;
        }
        socialLoginPending = true;
        Backend.LinkSocialAccount(token.TokenString, forceLink: true, () =>
        {
            socialLoginPending = false;
            var state = GameManager.Instance;
            var record = state.myPlayerData;
            record.UpdateUserData(new Dictionary<string, string>
            {
                [MyPlayerData.LoggedTypeKey] = PreferenceKeys.LoggedTypeSocial,
                [MyPlayerData.CorvaneIDKey] = token.UserId,
                [MyPlayerData.PlayerAvatarUrlKey] = state.avatarMyUrl ?? "",
                [MyPlayerData.PlayerName] = SocialName(state),
                [MyPlayerData.AvatarIndexKey] = MyPlayerData.SocialAvatarIndex,
            });
            record.addCoinsRequest(StaticStrings.CoinsForLinkToSocial);
            // The next launch resumes the social login only now that the account is linked to it.
            Device.Preferences.SetString(PreferenceKeys.LoggedType, PreferenceKeys.LoggedTypeSocial);
            Device.Preferences.Save();
            if (state.socialAvatar is { } picture)
            {
                state.avatarMy = picture;
                if (state.myAvatarObject?.GetComponent<Image>() is { } avatarImage) avatarImage.Picture = picture;
            }
            if (state.myNameObject?.GetComponent<Text>() is { } nameText) nameText.Value = state.nameMy ?? "";
            state.socialLinkButton?.SetActive(false);
            state.socialInviteFriendsButton?.SetActive(true);
            SocialAccountLinked?.Invoke();
        }, error =>
        {
            socialLoginPending = false;
            Fail(LinkFailedText, error);
        });
    }

    /// <summary>The social network's name, once it has arrived; an account needs some name to be shown to others.</summary>
    private string SocialName(GameManager state)
    {
        if (state.nameMy is not { Length: > 0 } name) state.nameMy = name = NewGuestName();
        return name;
    }

    private void FinishSocialChanges(Dictionary<string, string> changes, GameManager state)
    {
        changes[MyPlayerData.PlayerAvatarUrlKey] = state.avatarMyUrl ?? "";
        state.myPlayerData.UpdateUserData(changes);
    }
}
