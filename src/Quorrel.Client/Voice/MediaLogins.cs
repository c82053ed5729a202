using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Client.Voice;

/// <summary>The media service accepts the login the room service got: the same application id, game version and room token.</summary>
public static class MediaLogins
{
    /// <summary>The current device's login, or null before the room token has arrived. Main loop only.</summary>
    public static MediaLogin? OfCurrentDevice() =>
        GameManager.Instance.backendManager is BackendManager { BackendId: { } id, authToken: { } token }
            ? new MediaLogin(StaticStrings.RoomServiceAppID, BackendManager.GameVersion, id, token)
            : null;
}
