namespace Quorrel.Game.Platform;

/// <summary>The realtime voice and video SDK: one engine per application id.</summary>
public interface IVoiceVideoSdk
{
    /// <summary>The engine for <paramref name="appId"/>, created on first use; the same one until it is destroyed.</summary>
    IVoiceVideoEngine GetEngine(string appId);
}
