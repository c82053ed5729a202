namespace Quorrel.Protocol;

/// <summary>The stable error codes of every service; clients branch on these, never on the message text.</summary>
public static class ErrorCodes
{
    public const string InvalidRequest = "invalid_request";
    public const string InvalidEmail = "invalid_email";
    public const string InvalidPassword = "invalid_password";
    public const string EmailInUse = "email_in_use";
    public const string WrongCredentials = "wrong_credentials";
    public const string AccountNotFound = "account_not_found";
    public const string LoginThrottled = "login_throttled";
    public const string Unauthorized = "unauthorized";
    public const string InvalidSocialToken = "invalid_social_token";
    public const string SocialAccountLinked = "social_account_linked";
    public const string InvalidResetToken = "invalid_reset_token";
    public const string TooLarge = "too_large";
    public const string RateLimited = "rate_limited";
    public const string NotFound = "not_found";
    public const string NameInUse = "name_in_use";
    public const string InternalError = "internal_error";
    /// <summary>Reported by the clients themselves when the server cannot be reached; no server sends it.</summary>
    public const string ConnectionFailed = "connection_failed";
    public const string InvalidName = "invalid_name";

    public const string NotAuthenticated = "not_authenticated";
    public const string InvalidToken = "invalid_token";
    public const string UnknownType = "unknown_type";
    public const string InvalidMessage = "invalid_message";
    public const string NotInRoom = "not_in_room";
    public const string AlreadyInRoom = "already_in_room";
    public const string NoMatch = "no_match";
    public const string RoomNotFound = "room_not_found";
    public const string RoomFull = "room_full";
    public const string RoomClosed = "room_closed";
    public const string NotSeated = "not_seated";
    public const string NotInChannel = "not_in_channel";
    public const string AlreadyInChannel = "already_in_channel";
    public const string UidInUse = "uid_in_use";
    public const string TooManyConnections = "too_many_connections";
    public const string SessionRevoked = "session_revoked";
    public const string TooManyRooms = "too_many_rooms";
    /// <summary>A rejoin names a seat the room no longer holds for the caller (gone, or never the caller's).</summary>
    public const string SeatNotHeld = "seat_not_held";
    /// <summary>A rejoin asks for events the room's log no longer keeps; the seat is released.</summary>
    public const string EventLogGap = "event_log_gap";
}
