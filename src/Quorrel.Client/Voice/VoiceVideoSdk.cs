using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Client.Voice;

/// <summary>
/// The voice/video SDK over the media channel service: one engine at a time, whatever application id it is asked
/// for (the channel service authenticates with the room service's login, not with an SDK id).
/// </summary>
public sealed class VoiceVideoSdk(Uri serverBase, Action<Action> post, Func<MediaLogin?> login,
    Func<uint, MediaDevices> devices, Func<DevicePermission, bool> isGranted) : IVoiceVideoSdk, IDisposable
{
    private VoiceVideoEngine? engine;

    /// <summary>The current engine, null before the first <see cref="GetEngine"/> and after it was destroyed.</summary>
    public VoiceVideoEngine? Current => engine is { IsDestroyed: false } ? engine : null;

    public IVoiceVideoEngine GetEngine(string appId)
    {
        if (Current is { } existing) return existing;
        Debug.Log($"Voice/video engine created for application id \"{appId}\".");
        engine = new VoiceVideoEngine(serverBase, post, login, devices, isGranted);
        return engine;
    }

    public void Dispose() => engine?.Destroy();
}
