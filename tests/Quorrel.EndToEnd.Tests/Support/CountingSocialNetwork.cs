/*
 * Wraps a social network so that Lockstep can hold back frames while one of its requests is
 * unanswered. Calls that report a result have their callback wrapped by Track, which counts up at
 * once and down when the answer comes; the rest is forwarded as it is.
 */
using Quorrel.Game.Platform;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>The social network seen through a count of the requests still waiting for their answer, for lockstep tests.</summary>
public sealed class CountingSocialNetwork(ISocialNetwork inner) : ISocialNetwork
{
    private int pending;

    public int PendingRequests => Volatile.Read(ref pending);
    public bool IsInitialized => inner.IsInitialized;
    public bool IsLoggedIn => inner.IsLoggedIn;
    public SocialAccessToken? CurrentAccessToken => inner.CurrentAccessToken;

    /// <summary>
    /// Only the completion callback answers this call. onHideGame is passed on unwrapped, because a
    /// notification that may come repeatedly or not at all would unbalance the count.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame) => inner.Init(Track(onInitComplete), onHideGame);
    public void ActivateApp() => inner.ActivateApp();
    /// <summary>
    /// Track runs while the arguments are evaluated, so the request is counted before the inner
    /// call begins.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult) => inner.LogInWithReadPermissions(permissions, Track(onResult));
    public void LogOut() => inner.LogOut();
    public void GraphRequest(string path, Action<SocialGraphResult> onResult) => inner.GraphRequest(path, Track(onResult));
    public void AppRequest(string message, IReadOnlyList<string>? recipients, Action<SocialRequestResult> onResult) => inner.AppRequest(message, recipients, Track(onResult));
    public void ShareLink(string contentUrl, string title, string description, string? photoUrl, Action<SocialShareResult> onResult) =>
        inner.ShareLink(contentUrl, title, description, photoUrl, Track(onResult));

    private Action Track(Action answer)
    {
        Interlocked.Increment(ref pending);
        return () =>
        {
            Interlocked.Decrement(ref pending);
            answer();
        };
    }

    private Action<T> Track<T>(Action<T> answer)
    {
        Interlocked.Increment(ref pending);
        return value =>
        {
            // Counted down first, so a request made inside the callback adds to a count that no
            // longer includes this one.
            Interlocked.Decrement(ref pending);
            answer(value);
        };
    }
}
