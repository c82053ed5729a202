using System.Collections.Concurrent;
using System.Diagnostics;
using Concentus;
using Quorrel.Client.Realtime;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Protocol;
using Quorrel.Protocol.Media;
using Quorrel.Protocol.Realtime;
using Debug = Quorrel.Engine.Debug;

namespace Quorrel.Client.Voice;

/// <summary>
/// The voice and video engine over the media channel service. Joined, it captures from the microphone and camera
/// that the player allowed, encodes 20 ms Opus frames and JPEG pictures and sends them; it receives the others',
/// plays their voices through a jitter buffer into the sound output and keeps each one's latest picture for the
/// screen. Its notifications are posted to the device's main loop.
/// </summary>
public sealed class VoiceVideoEngine : IVoiceVideoEngine
{
    public const int ErrorInvalidArgument = -2;
    public const int ErrorNotReady = -3;
    public const int ErrorRefused = -5;
    public const int ErrorAlreadyJoined = -17;

    /// <summary>Reasons of <see cref="UserOffline"/>.</summary>
    public const int OfflineQuit = 0;
    public const int OfflineDropped = 1;
    public const int OfflineLeftRoom = 2;

    /// <summary>
    /// 10 playout ticks of 20 ms: permissions are read again about every 200 ms.
    /// </summary>
    private const int PermissionPollTicks = 10;

    private readonly Uri serverBase;
    private readonly Action<Action> post;
    private readonly Func<MediaLogin?> login;
    private readonly Func<uint, MediaDevices> chooseDevices;
    /// <summary>
    /// Chosen at the first successful join and kept when the channel is left, so later joins use
    /// the same set.
    /// </summary>
    private MediaDevices? devices;
    private readonly Func<DevicePermission, bool> isGranted;
    /// <summary>
    /// Filled on the network thread, read by the playout thread and the main loop, and emptied on
    /// leaving, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<uint, RemoteParticipant> remotes = new();
    private readonly IOpusEncoder encoder;
    /// <summary>
    /// Guards opening and closing the capture devices. The frame callbacks must not take it:
    /// closing a device can wait, under this lock, for a callback that is still running.
    /// </summary>
    private readonly object captureGate = new();
    private MediaSocket? socket;
    private PacedLoop? playout;
    private IMicrophone? microphone;
    private ICamera? camera;
    private Stopwatch sinceJoin = new();
    /// <summary>
    /// A one-slot handover from the camera thread to the main loop: a newer picture replaces one
    /// not yet fetched.
    /// </summary>
    private DecodedPicture? pendingLocalPicture;
    private Picture? localPicture;
    /// <summary>
    /// Set in one thread and read in others without a lock, so a mute or a withdrawn permission
    /// takes effect with the next frame.
    /// </summary>
    private volatile bool joined, destroyed, videoEnabled, observerEnabled, audioMuted, videoMuted, microphoneAllowed, cameraAllowed;
    /// <summary>
    /// Voice and video count separately, so video records leave no gaps in the voice numbering that
    /// the jitter buffer plays by. Neither starts over with a new channel; a jitter buffer begins
    /// at whatever number it holds first.
    /// </summary>
    private uint audioSequence, videoSequence;
    private int playoutTicks;

    /// <param name="chooseDevices">the capture devices and sound output, given the own numeric id once joined</param>
    public VoiceVideoEngine(Uri serverBase, Action<Action> post, Func<MediaLogin?> login, Func<uint, MediaDevices> chooseDevices,
        Func<DevicePermission, bool> isGranted)
    {
        this.serverBase = serverBase;
        this.post = post;
        this.login = login;
        this.chooseDevices = chooseDevices;
        this.isGranted = isGranted;
        encoder = VoiceCodec.CreateEncoder();
    }

    public MediaStatistics Statistics { get; } = new();
    /// <summary>The channel joined, null when not in one.</summary>
    public string? Channel { get; private set; }
    /// <summary>
    /// The id asked for until the join reply arrives, then the one the service gave.
    /// </summary>
    public uint OwnUid { get; private set; }
    public bool IsJoined => joined;
    public bool IsDestroyed => destroyed;
    /// <summary>The numeric ids of the other members, as this engine knows them now.</summary>
    public IReadOnlyCollection<uint> RemoteUids => [.. remotes.Keys];

    public event Action<string, uint, int>? JoinChannelSuccess;
    public event Action<uint, int>? UserJoined;
    public event Action<uint, int>? UserOffline;

    public void SetLogFilter(int filter) => Debug.Log($"Voice/video log filter set to 0x{filter:X}.");

    public void EnableVideo() => videoEnabled = true;

    public void DisableVideo() => videoEnabled = false;

    public void EnableVideoObserver() => observerEnabled = true;

    public void DisableVideoObserver() => observerEnabled = false;

    public void MuteLocalAudioStream(bool mute) => audioMuted = mute;

    public void MuteLocalVideoStream(bool mute) => videoMuted = mute;

    /// <summary>The channel's one data stream: there as soon as a join was accepted, while the connection still opens.</summary>
    public int CreateDataStream(bool reliable, bool ordered) => Channel is null ? ErrorNotReady : 1;

    /// <summary>
    /// Returns 0 when the attempt has started, not when it has succeeded; success is told by
    /// JoinChannelSuccess. Call it on the main loop, as it changes the same fields as the posted
    /// steps.
    /// </summary>
    public int JoinChannel(string? channelName, string? info, uint userId)
    {
        if (destroyed) return ErrorNotReady;
        if (string.IsNullOrEmpty(channelName)) return ErrorInvalidArgument;
        // The socket is still null while connecting, so Channel, set below before the connection
        // starts, is what turns away a second call in that time.
        if (socket is not null || Channel is not null) return ErrorAlreadyJoined;
        if (login() is not { } credentials)
        {
            Debug.LogWarning("Voice/video: no login to join the channel with.");
            return ErrorRefused;
        }
        Channel = channelName;
        OwnUid = userId;
        sinceJoin = Stopwatch.StartNew();
        _ = ConnectAsync(credentials, channelName, userId);
        return 0;
    }

    public void LeaveChannel()
    {
        if (joined) Debug.Log($"Voice/video: leaving channel {Channel} after {sinceJoin.Elapsed.TotalSeconds:0.0} s: {Statistics.Summary()}.");
        StopCapture();
        playout?.Dispose();
        playout = null;
        if (socket is { } open)
        {
            open.Request(MediaMessageTypes.LeaveChannel, new EmptyPayload(), ProtocolJsonContext.Default.EmptyPayload, _ => { });
            _ = open.DisposeAsync().AsTask();
        }
        socket = null;
        joined = false;
        Channel = null;
        remotes.Clear();
    }

    public Picture? VideoFrameOf(uint userId)
    {
        if (!observerEnabled) return null;
        if (userId == IVoiceVideoEngine.LocalUser)
            return VideoPictures.Refresh(ref localPicture, Interlocked.Exchange(ref pendingLocalPicture, null), "LocalVideo");
        return remotes.TryGetValue(userId, out var remote) ? remote.LatestPicture(Statistics) : null;
    }

    public void Destroy()
    {
        // Set before leaving, so steps already posted to the main loop find it and do nothing.
        destroyed = true;
        LeaveChannel();
    }

    private async Task ConnectAsync(MediaLogin credentials, string channelName, uint userId)
    {
        MediaSocket opened;
        try
        {
            // Notifications and records are handled straight on the receive task, in their order
            // of arrival; only the end of the connection is posted to the main loop.
            opened = await MediaSocket.ConnectAsync(ServiceAddress.WebSocket(serverBase, "v1/media"), OnNotification, OnRecord,
                reason => post(() => OnClosed(reason)), CancellationToken.None);
        }
        catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or HttpRequestException or OperationCanceledException)
        {
            Debug.LogWarning($"Voice/video: the media service could not be reached ({e.Message}).");
            // Frees the engine for another JoinChannel, unless Channel names a different channel
            // by now.
            post(() => { if (Channel == channelName && socket is null) Channel = null; });
            return;
        }
        post(() =>
        {
            // The channel may have been left while the connection was opening. No field holds this
            // socket yet, so it has to be closed here.
            if (destroyed || Channel != channelName)
            {
                _ = opened.DisposeAsync().AsTask();
                return;
            }
            socket = opened;
            var auth = new AuthenticateRequest(credentials.AppId, credentials.GameVersion, credentials.UserId, credentials.Token);
            // The join request is sent from the login's reply, so it goes out only after the login
            // was accepted. Both reply callbacks run on the network thread.
            opened.Request(MediaMessageTypes.Authenticate, auth, ProtocolJsonContext.Default.AuthenticateRequest, reply =>
            {
                if (MediaSocket.ErrorOf(reply) is { } error)
                {
                    Debug.LogWarning($"Voice/video: the media service refused the login ({error.Code}: {error.Message}).");
                    return;
                }
                opened.Request(MediaMessageTypes.JoinChannel, new JoinChannelRequest(channelName, userId), ProtocolJsonContext.Default.JoinChannelRequest,
                    joinReply => OnJoinReply(opened, joinReply));
            });
        });
    }

    // Network thread.
    private void OnJoinReply(MediaSocket opened, RealtimeEnvelope reply)
    {
        if (MediaSocket.ErrorOf(reply) is { } error)
        {
            Debug.LogWarning($"Voice/video: joining channel failed ({error.Code}: {error.Message}).");
            return;
        }
        var joinedReply = EnvelopeCodec.ReadPayload(reply, ProtocolJsonContext.Default.JoinChannelReply);
        // Done here and not in the posted step: records that follow the reply on the same
        // connection are handled on this thread next, and would be dropped if their sender were
        // not in the table yet.
        foreach (var member in joinedReply.Members) remotes[member.Uid] = new RemoteParticipant(member.Uid, member.UserId);
        // Measured before posting, so the wait for the main loop does not count.
        var elapsed = (int)sinceJoin.ElapsedMilliseconds;
        post(() =>
        {
            // By the time this runs, the channel may have been left or another connection opened;
            // the reply then no longer counts.
            if (destroyed || socket != opened) return;
            // PollPermissions does nothing unless joined and devices are set, so both come before
            // it. Listeners hear of the own join before they hear of the members already there.
            joined = true;
            OwnUid = joinedReply.Uid;
            devices ??= chooseDevices(OwnUid);
            playout ??= new PacedLoop(AudioFormat.FramesPerSecond, PlayoutTick);
            PollPermissions();
            JoinChannelSuccess?.Invoke(joinedReply.Channel, joinedReply.Uid, elapsed);
            foreach (var member in joinedReply.Members) UserJoined?.Invoke(member.Uid, elapsed);
        });
    }

    // Network thread.
    private void OnNotification(RealtimeEnvelope envelope)
    {
        var json = ProtocolJsonContext.Default;
        switch (envelope.Type)
        {
            case MediaMessageTypes.MemberJoined:
                var member = EnvelopeCodec.ReadPayload(envelope, json.MemberJoinedMessage).Member;
                // Replaces any earlier entry, so a member who returns starts with an empty jitter
                // buffer and a new decoder.
                remotes[member.Uid] = new RemoteParticipant(member.Uid, member.UserId);
                var elapsed = (int)sinceJoin.ElapsedMilliseconds;
                post(() => { if (!destroyed && joined) UserJoined?.Invoke(member.Uid, elapsed); });
                break;
            case MediaMessageTypes.MemberLeft:
                var left = EnvelopeCodec.ReadPayload(envelope, json.MemberLeftMessage);
                remotes.TryRemove(left.Member.Uid, out _);
                // A reason other than these two is reported as dropped.
                var reason = left.Reason switch
                {
                    MediaLeaveReasons.Quit => OfflineQuit,
                    MediaLeaveReasons.NotSeated => OfflineLeftRoom,
                    _ => OfflineDropped,
                };
                post(() => { if (!destroyed && joined) UserOffline?.Invoke(left.Member.Uid, reason); });
                break;
            case MediaMessageTypes.ChannelLeft:
                Debug.LogWarning("Voice/video: the media service took this device out of the channel, as the room no longer seats it.");
                post(() => OnClosed("no longer seated in the room"));
                break;
            case MediaMessageTypes.Error:
                var error = EnvelopeCodec.ReadPayload(envelope, json.ErrorPayload);
                Debug.Log($"Voice/video: the media service says {error.Code}: {error.Message}");
                break;
        }
    }

    // Network thread.
    private void OnRecord(ReadOnlyMemory<byte> message)
    {
        var record = message.Span;
        // Records from senders not in the table are dropped, such as one who has just left.
        if (!remotes.TryGetValue(MediaRecord.UidOf(record), out var remote)) return;
        switch (MediaRecord.KindOf(record))
        {
            case MediaKind.Audio:
                Statistics.CountAudioReceived();
                // The payload is copied because it lies in the receive buffer, which the next
                // message overwrites while this packet still waits its turn.
                remote.Voice.Add(MediaRecord.SequenceOf(record), MediaRecord.PayloadOf(record).ToArray(), MediaRecord.CaptureTimeOf(record));
                break;
            // With video off the record matches no case, so it is neither counted nor decoded.
            case MediaKind.Video when videoEnabled:
                Statistics.CountVideoReceived();
                // A picture that cannot be decoded counts as received only, and the member's last
                // good one stays.
                if (VideoCodec.Decode(MediaRecord.PayloadOf(record)) is not { } picture) break;
                Statistics.CountVideoDecoded(MediaClock.Since(MediaRecord.CaptureTimeOf(record)));
                remote.OfferPicture(picture);
                break;
        }
    }

    /// <summary>The connection ended or the channel was lost: every other member goes offline for this device.</summary>
    private void OnClosed(string reason)
    {
        // Losing the channel closes the connection, which reports its own end in turn; with
        // Channel already null, that second report stops here.
        if (destroyed || Channel is null) return;
        Debug.Log($"Voice/video: the media connection ended ({reason}).");
        // Both are read before LeaveChannel clears them. The events come after it, so a listener
        // that joins again at once is not turned away.
        var gone = remotes.Keys.ToList();
        var wasJoined = joined;
        LeaveChannel();
        if (!wasJoined) return;
        foreach (var uid in gone) UserOffline?.Invoke(uid, OfflineDropped);
    }

    // Playout thread, every 20 ms.
    private void PlayoutTick()
    {
        if (++playoutTicks % PermissionPollTicks == 0) post(PollPermissions);
        Span<short> mixed = stackalloc short[AudioFormat.FrameSamples];
        Span<short> voice = stackalloc short[AudioFormat.FrameSamples];
        Span<int> sum = stackalloc int[AudioFormat.FrameSamples];
        var any = false;
        foreach (var remote in remotes.Values)
        {
            // Every voice is decoded even without an output, which keeps the jitter buffers moving
            // and the statistics counting. A member whose voice is still buffering adds nothing.
            if (!remote.DecodeNext(voice, Statistics)) continue;
            any = true;
            for (var i = 0; i < sum.Length; i++) sum[i] += voice[i];
        }
        // When nobody's voice plays, nothing is written, not even silence.
        if (!any || devices?.Output is not { } output) return;
        // Voices are added up as int and limited at the end: 30,000 + 10,000 becomes 32,767, where
        // a plain cast of 40,000 to short would wrap to -25,536.
        for (var i = 0; i < mixed.Length; i++) mixed[i] = (short)Math.Clamp(sum[i], short.MinValue, short.MaxValue);
        output.Write(mixed);
    }

    /// <summary>Reads the permissions on the main loop (where the device keeps them) and opens the devices they allow.</summary>
    private void PollPermissions()
    {
        if (destroyed || !joined || devices is null) return;
        // Withdrawing a permission only makes the frame callbacks discard their frames; the device
        // stays open until the channel is left. A permission granted later opens its device at the
        // next poll.
        microphoneAllowed = isGranted(DevicePermission.Microphone);
        cameraAllowed = isGranted(DevicePermission.Camera);
        lock (captureGate)
        {
            if (microphoneAllowed && microphone is null)
            {
                microphone = devices.Microphone();
                microphone.Start(OnMicrophoneFrame);
            }
            if (cameraAllowed && camera is null)
            {
                // The field is set before Start because OnCameraFrame reads the size from it and
                // discards frames while it is null.
                camera = devices.Camera();
                camera.Start(OnCameraFrame);
            }
        }
    }

    private void StopCapture()
    {
        lock (captureGate)
        {
            microphone?.Dispose();
            camera?.Dispose();
            // Cleared so that the next join opens new devices.
            microphone = null;
            camera = null;
        }
    }

    // Microphone thread.
    private void OnMicrophoneFrame(short[] pcm)
    {
        if (!joined || audioMuted || !microphoneAllowed || socket is not { } open) return;
        Span<byte> packet = stackalloc byte[VoiceCodec.MaxPacketBytes];
        int length;
        // The encoder carries state from one frame to the next, so two threads must not use it at
        // once.
        lock (encoder) length = encoder.Encode(pcm, AudioFormat.FrameSamples, packet, packet.Length);
        // The number is used up even when the record is refused, so receivers see a gap and
        // conceal it.
        if (open.SendRecord(MediaRecord.Encode(MediaKind.Audio, audioSequence++, MediaClock.NowMilliseconds(), packet[..length])))
            Statistics.CountAudioSent();
    }

    // Camera thread.
    private void OnCameraFrame(byte[] rgba)
    {
        if (!videoEnabled || !cameraAllowed || camera is not { } source) return;
        // Comes before the checks for joining and muting, so players still see themselves while
        // their video is muted. The array is handed over without a copy, so a camera must deliver
        // a new one for each frame.
        Interlocked.Exchange(ref pendingLocalPicture, new DecodedPicture(source.Width, source.Height, rgba));
        if (!joined || videoMuted || socket is not { } open) return;
        var jpeg = VideoCodec.Encode(rgba, source.Width, source.Height);
        if (open.SendRecord(MediaRecord.Encode(MediaKind.Video, videoSequence++, MediaClock.NowMilliseconds(), jpeg)))
            Statistics.CountVideoSent();
    }
}

/// <summary>What an engine logs in with: the room service's application id and game version, and the account's room token.</summary>
public sealed record MediaLogin(string AppId, string GameVersion, string UserId, string Token);
