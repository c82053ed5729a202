namespace Quorrel.Game.Platform;

/// <summary>
/// The chat and presence service: channels, the own online status, presence of a list of users and private
/// messages. Notifications are raised on the device's main loop.
/// </summary>
public interface IChatService
{
    bool CanChat { get; }

    void Connect(ServiceConnectSettings settings, ServiceAuthentication authentication);
    void Disconnect();
    void Subscribe(IReadOnlyList<string> channels);
    /// <summary>Publishes the own status: 0 offline, 2 online.</summary>
    void SetOnlineStatus(int status);
    /// <summary>Watches these users' presence: their current status arrives at once, then every change.</summary>
    void AddFriends(IReadOnlyList<string> userIds);
    void RemoveFriends(IReadOnlyList<string> userIds);
    void SendPrivateMessage(string targetUserId, string message);

    event Action? Connected;
    event Action<string>? Disconnected;
    event Action<IReadOnlyList<string>>? Subscribed;
    /// <summary>A watched user's status changed: user id and status.</summary>
    event Action<string, int>? StatusUpdated;
    /// <summary>A private message: the server-stamped sender id and the text.</summary>
    event Action<string, string>? PrivateMessageReceived;
}
