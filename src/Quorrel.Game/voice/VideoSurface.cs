/*
 * Counts down in Update and, when the interval has passed, sets the Image's picture to the
 * participant's frame from the device's shared engine; without an engine, frame or Image the old
 * picture stays.
 */
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Voice;

/// <summary>Draws one participant's video into its object's picture element, at most a set number of times a second.</summary>
public sealed class VideoSurface : Component
{
    public const int DefaultFramesPerSecond = 30;

    private uint uid;
    private bool drawing;
    private float interval = 1f / DefaultFramesPerSecond;
    private float untilNext;

    public uint UserId => uid;

    public void SetForUser(uint userId) => uid = userId;

    public void SetEnable(bool enable) => drawing = enable;

    /// <summary>
    /// The floor of 1 prevents a division by zero: 0 or less gives one draw a second.
    /// </summary>
    public void SetGameFps(int framesPerSecond) => interval = 1f / Math.Max(1, framesPerSecond);

    protected override void Update()
    {
        if (!drawing) return;
        untilNext -= Device.Time.DeltaTime;
        if (untilNext > 0) return;
        // Restarted before the frame lookup, so a missing frame is tried again only after a full
        // interval.
        untilNext = interval;
        var engine = Device.Services.TryGet<VoiceVideoHolder>()?.App?.mRtcEngine;
        if (engine?.VideoFrameOf(uid) is { } frame && Owner.GetComponent<Image>() is { } image) image.Picture = frame;
    }
}
