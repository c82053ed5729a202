/*
 * Plays the part of the voice/video SDK in tests. The SDK object hands out engines, and an engine
 * turns the game's calls into readable properties while the test raises participant events through
 * Join and Leave. Those events run their handlers synchronously, so the game has already reacted
 * when Join returns.
 */
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Voice;

/// <summary>A voice/video SDK whose participants the test brings in and out; it records what the game asked of it.</summary>
public sealed class ScriptedVoiceSdk : IVoiceVideoSdk
{
    public List<ScriptedVoiceEngine> Engines { get; } = [];

    public IVoiceVideoEngine GetEngine(string appId)
    {
        // The newest engine is shared until it is destroyed; only the next call after that appends
        // another, so Engines keeps one entry per engine lifetime.
        if (Engines.LastOrDefault() is { Destroyed: false } current) return current;
        Engines.Add(new ScriptedVoiceEngine());
        return Engines[^1];
    }
}

public sealed class ScriptedVoiceEngine : IVoiceVideoEngine
{
    public string? Channel { get; private set; }
    public uint JoinedAs { get; private set; }
    public bool Left { get; private set; }
    public bool Destroyed { get; private set; }
    public bool VideoEnabled { get; private set; }
    public bool AudioMuted { get; private set; }
    public bool VideoMuted { get; private set; }

    public event Action<string, uint, int>? JoinChannelSuccess;
    public event Action<uint, int>? UserJoined;
    public event Action<uint, int>? UserOffline;

    public void Join(uint uid) => UserJoined?.Invoke(uid, 0);
    public void Leave(uint uid) => UserOffline?.Invoke(uid, 0);

    public void SetLogFilter(int filter) { }
    public void EnableVideo() => VideoEnabled = true;
    public void DisableVideo() => VideoEnabled = false;
    public void EnableVideoObserver() { }
    public void DisableVideoObserver() { }

    public int JoinChannel(string? channelName, string? info, uint userId)
    {
        // A missing name is refused before anything changes, so Channel stays null and no success
        // event fires.
        if (string.IsNullOrEmpty(channelName)) return -2;
        (Channel, JoinedAs) = (channelName, userId);
        // Raised after Channel and JoinedAs are set, so a handler already sees the joined state.
        JoinChannelSuccess?.Invoke(channelName, userId, 0);
        return 0;
    }

    /// <summary>
    /// Nothing resets Left, so it stays true even if a channel is joined again.
    /// </summary>
    public void LeaveChannel() => Left = true;
    public int CreateDataStream(bool reliable, bool ordered) => 1;
    public void MuteLocalAudioStream(bool mute) => AudioMuted = mute;
    public void MuteLocalVideoStream(bool mute) => VideoMuted = mute;
    public Picture? VideoFrameOf(uint userId) => null;
    public void Destroy() => Destroyed = true;
}
