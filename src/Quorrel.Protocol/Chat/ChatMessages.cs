namespace Quorrel.Protocol.Chat;

/// <summary>Message types of the chat service (/v1/chat).</summary>
public static class ChatMessageTypes
{
    public const string Authenticate = "authenticate";
    public const string Subscribe = "subscribe";
    public const string Unsubscribe = "unsubscribe";
    public const string SetStatus = "setStatus";
    public const string AddFriends = "addFriends";
    public const string RemoveFriends = "removeFriends";
    public const string PrivateMessage = "privateMessage";
    public const string Ping = "ping";

    public const string Status = "status";
    public const string Error = "error";
}

/// <summary>"subscribe" and "unsubscribe"; the reply lists the channels now subscribed.</summary>
public sealed record ChannelsMessage(List<string> Channels);

/// <summary>"setStatus": 0 offline, 2 online.</summary>
public sealed record SetStatusRequest(int Status);

/// <summary>"addFriends" and "removeFriends": presence subscription by user id.</summary>
public sealed record FriendsMessage(List<string> UserIds);

/// <summary>"status" notification: a watched user's current status.</summary>
public sealed record StatusMessage(string UserId, int Status);

/// <summary>"privateMessage" request: to a user id.</summary>
public sealed record PrivateMessageRequest(string To, string Message);

/// <summary>Reply to "privateMessage": how many of the target's connections it reached.</summary>
public sealed record PrivateMessageReply(int Delivered);

/// <summary>"privateMessage" notification: the sender is stamped by the server.</summary>
public sealed record PrivateMessageNotification(string Sender, string Message);
