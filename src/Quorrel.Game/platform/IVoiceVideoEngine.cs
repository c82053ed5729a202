using Quorrel.Engine;

namespace Quorrel.Game.Platform;

/// <summary>
/// A voice/video engine: joins one channel with a numeric user id, reports remote participants joining and
/// going offline, and provides each participant's latest video frame for a picture surface. Notifications arrive
/// on the device's main loop.
/// </summary>
public interface IVoiceVideoEngine
{
    /// <summary>User id that <see cref="VideoFrameOf"/> reads for the local camera.</summary>
    const uint LocalUser = 0;

    void SetLogFilter(int filter);
    void EnableVideo();
    void DisableVideo();
    /// <summary>Starts (or stops) delivering video frames to picture surfaces.</summary>
    void EnableVideoObserver();
    void DisableVideoObserver();

    /// <summary>Joins a channel; returns 0 when the request was accepted, a negative error code otherwise (e.g. no channel name).</summary>
    int JoinChannel(string? channelName, string? info, uint userId);
    void LeaveChannel();
    /// <summary>Creates a data stream; returns its id, or a negative error code.</summary>
    int CreateDataStream(bool reliable, bool ordered);

    void MuteLocalAudioStream(bool mute);
    void MuteLocalVideoStream(bool mute);

    /// <summary>The latest frame of a participant's video (<see cref="LocalUser"/> for the own camera), or null when there is none.</summary>
    Picture? VideoFrameOf(uint userId);

    /// <summary>Releases the engine; it raises nothing afterwards.</summary>
    void Destroy();

    /// <summary>The own join succeeded: channel name, own user id, milliseconds it took.</summary>
    event Action<string, uint, int>? JoinChannelSuccess;
    /// <summary>A remote participant joined: user id, milliseconds since the own join.</summary>
    event Action<uint, int>? UserJoined;
    /// <summary>A remote participant left or dropped: user id and the reason code.</summary>
    event Action<uint, int>? UserOffline;
}
