using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Voice;

namespace Quorrel.Game.Rooms;

/// <summary>
/// The application went to the background or came back (on the desktop: the window was minimised or restored). The
/// room service starts or stops its background time-out, whose length the game set for the moment it is in; while
/// the waiting screen exists the queued room messages leave at once, so nothing sent just before is lost; the
/// voice and video of a private table pause.
/// </summary>
public static class ApplicationPause
{
    /// <summary>Called on the device's main loop.</summary>
    public static void Notify(Device device, bool paused)
    {
        Debug.Log(paused ? "The game went to the background." : "The game came back from the background.");
        if (device.Services.TryGet<IRoomService>() is { } rooms)
        {
            if (ControlAvatars.Current is not null) rooms.SendOutgoingNow();
            rooms.SetApplicationPaused(paused);
        }
        device.FindComponent<VoiceVideoController>()?.OnApplicationPause(paused);
    }
}
