namespace Quorrel.Protocol.Media;

/// <summary>Text message types of the media channel service (/v1/media); media itself travels in binary frames (<see cref="MediaRecord"/>).</summary>
public static class MediaMessageTypes
{
    public const string Authenticate = "authenticate";
    public const string JoinChannel = "joinChannel";
    public const string LeaveChannel = "leaveChannel";
    public const string Ping = "ping";

    public const string MemberJoined = "memberJoined";
    public const string MemberLeft = "memberLeft";
    public const string ChannelLeft = "channelLeft";
    public const string Error = "error";
}

/// <summary>Why a member left a channel, as <see cref="MemberLeftMessage"/> and <see cref="ChannelLeftMessage"/> say it.</summary>
public static class MediaLeaveReasons
{
    /// <summary>The member asked to leave, or closed its connection.</summary>
    public const string Quit = "quit";
    /// <summary>The connection broke or was dropped (too slow, protocol violation).</summary>
    public const string Dropped = "dropped";
    /// <summary>The room service no longer seats the member in the room of that name.</summary>
    public const string NotSeated = "not_seated";
}
