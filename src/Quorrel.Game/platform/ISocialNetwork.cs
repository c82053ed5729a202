namespace Quorrel.Game.Platform;

/// <summary>
/// The social network's SDK: initialisation, login with read permissions, the access token, graph requests
/// (profile, picture, invitable friends), app requests (invites) and link sharing. Every callback arrives on the
/// device's main loop, exactly once.
/// </summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    /// <summary>Whether a user is logged in to the social network on this device.</summary>
    bool IsLoggedIn { get; }
    /// <summary>The current access token, or null when nobody is logged in.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>
    /// Initialises the SDK once per run. <paramref name="onHideGame"/> reports false while the SDK's own screens
    /// cover the game and true when the game is shown again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);
    /// <summary>Reports that the app was activated (opened or resumed).</summary>
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);
    /// <summary>Forgets the login on this device, so the next login asks again.</summary>
    void LogOut();
    /// <summary>A GET request on the social graph, e.g. "me?fields=name".</summary>
    void GraphRequest(string path, Action<SocialGraphResult> onResult);
    /// <summary>Sends an invite; with no recipients the SDK lets the player choose them.</summary>
    void AppRequest(string message, IReadOnlyList<string>? recipients, Action<SocialRequestResult> onResult);
    void ShareLink(string contentUrl, string title, string description, string? photoUrl, Action<SocialShareResult> onResult);
}
