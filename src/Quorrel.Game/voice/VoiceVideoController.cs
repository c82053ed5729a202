using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Protocol.Media;

namespace Quorrel.Game.Voice;

/// <summary>
/// Voice and video at a private table: starts the voice/video engine, joins the channel named by the room's code,
/// makes a picture for every participant and, once every seated player is present, moves each picture into the
/// avatar frame of that player's seat. The mute buttons switch the own microphone and camera. Outside private
/// tables the panel and the video frames stay hidden.
/// </summary>
public sealed class VoiceVideoController : Component
{
    public const string LocalPicturePath = "Canvas/RawImageParent/RawImage";
    public const string PictureParentPath = "Canvas/RawImageParent";
    public const string EngineExistsMessage = "Engine exists. Please unload it first!";
    /// <summary>All log levels of the engine (0x80F).</summary>
    public const int LogFilter = 2063;
    public const int PlacedCount = 100;
    private const string EngineHolderName = "VoiceVideoApp";

    /// <summary>Participants counted so far, the local player included; <see cref="PlacedCount"/> once the pictures are placed.</summary>
    public int playercount = 1;
    public Image?[] rawImages = new Image?[4];
    public Image?[] Masks = new Image?[4];
    public Image?[] Border = new Image?[4];
    public Image?[] Timer = new Image?[4];
    public Picture? PrivateroomMask, PrivateroomBorder, NormalMask, NormalBorder;
    /// <summary>The dim track under the timer ring has a picture of its own in this scene, in either frame shape.</summary>
    public Picture? PrivateroomTrack, NormalTrack;
    /// <summary>Frame sizes in canvas units: the video frame (mask) and the ring around it, portrait at private tables.</summary>
    public Vector2 PrivateFrameSize = new(100, 160), NormalFrameSize = new(100, 100);
    public Vector2 PrivateRingSize = new(100, 160), NormalRingSize = new(100, 100);
    public ScreenObject? voiceVideoUI;
    public ScreenObject? p1, p2, p3, p4;
    public readonly List<DevicePermission> permissionList = [];
    public Image? VideoMuteBtn, AudioMuteBtn;
    public bool onMuteVideo, onMuteAudio;
    public Picture? VideoOn, VideoOff, AudioOn, AudioOff;
    public string? privateChannelName, MyChannelID;
    /// <summary>The voice/video application id; the media service needs none, so it stays a placeholder.</summary>
    public string AppID = "quorrel-voice";
    public IVoiceVideoEngine? mRtcEngine;
    /// <summary>The numeric ids of the remote participants, in join order (kept on the engine holder, <see cref="app"/>).</summary>
    public readonly List<uint> remoteStreams = [];

    private readonly HashSet<DevicePermission> asking = [];
    private bool isEngineHolder;

    /// <summary>The one engine holder of this device, from the first game scene until the player leaves a game.</summary>
    public VoiceVideoController? app => Device.Services.TryGet<VoiceVideoHolder>()?.App;

    protected override void Start()
    {
        if (isEngineHolder) return;
        SetUpFrames();
        onJoinButtonClicked();
    }

    protected override void Update()
    {
        if (isEngineHolder) return;
        CheckPermissions();
    }

    /// <summary>First step of the scene start: portrait video frames and the permissions at a private table, plain frames elsewhere.</summary>
    public void SetUpFrames()
    {
        var prefs = Device.Preferences;
        var isPrivate = GameManager.Instance.type == MyGameType.Private;
        voiceVideoUI?.SetActive(isPrivate);
        for (var seat = 0; seat < 4; seat++)
        {
            rawImages[seat]?.Owner.SetActive(isPrivate);
            Frame(Masks[seat], isPrivate ? PrivateroomMask : NormalMask, isPrivate ? PrivateFrameSize : NormalFrameSize);
            Frame(Border[seat], isPrivate ? PrivateroomTrack : NormalTrack, isPrivate ? PrivateRingSize : NormalRingSize);
            Frame(Timer[seat], isPrivate ? PrivateroomBorder : NormalBorder, isPrivate ? PrivateRingSize : NormalRingSize);
        }
        if (!isPrivate) return;
        MyChannelID = prefs.GetString(PreferenceKeys.SonariChannelID);
        onSceneHelloVideoLoaded();
        privateChannelName = MyChannelID;
        permissionList.Add(DevicePermission.Microphone);
        permissionList.Add(DevicePermission.Camera);
    }

    /// <summary>The local picture: the scene's raw picture shows the own camera and is named with the own user id.</summary>
    public void onSceneHelloVideoLoaded()
    {
        if (Device.Find(LocalPicturePath) is not { } local)
        {
            Debug.Log($"No {LocalPicturePath} in the scene: the own camera picture is not shown.");
            return;
        }
        AttachSurface(local, IVoiceVideoEngine.LocalUser);
        local.Name = UserIdName(StringtoUint(Device.Preferences.GetString(PreferenceKeys.MyTessarinID)));
    }

    /// <summary>Second step of the scene start: the engine holder is made once, loads the engine and joins the channel.</summary>
    public void onJoinButtonClicked()
    {
        var holder = Device.Services.GetOrAdd(() => new VoiceVideoHolder());
        if (holder.App is null)
        {
            var owner = Device.CreateObject(EngineHolderName);
            owner.KeepAcrossLoads();
            var created = new VoiceVideoController { isEngineHolder = true };
            holder.App = owner.AddComponent(created);
        }
        else
        {
            // Kept from a table that ended without the leave path: this table starts in no channel, with the earlier
            // table's notifications removed (else every join counts twice) and its count started afresh.
            holder.App.leave();
            holder.App.playercount = 1;
            holder.App.remoteStreams.Clear();
        }
        // A holder made while the device had no voice/video service gets its engine once the service is there.
        if (holder.App.mRtcEngine is null) holder.App.loadEngine(AppID);
        holder.App.join(privateChannelName);
    }

    public void loadEngine(string appId)
    {
        if (mRtcEngine is not null)
        {
            Debug.Log(EngineExistsMessage);
            return;
        }
        if (Device.Services.TryGet<IVoiceVideoSdk>() is not { } sdk)
        {
            Debug.Log("No voice/video service on this device: the table plays without voice and video.");
            return;
        }
        mRtcEngine = sdk.GetEngine(appId);
        mRtcEngine.SetLogFilter(LogFilter);
    }

    public void join(string? channel)
    {
        if (mRtcEngine is not { } engine) return;
        engine.JoinChannelSuccess += onJoinChannelSuccess;
        engine.UserJoined += onUserJoined;
        engine.UserOffline += onUserOffline;
        engine.EnableVideo();
        engine.EnableVideoObserver();
        var result = engine.JoinChannel(channel, null, StringtoUint(Device.Preferences.GetString(PreferenceKeys.MyTessarinID)));
        if (result < 0)
        {
            Debug.Log($"Joining the voice/video channel was refused ({result}).");
            return;
        }
        Debug.Log($"Voice/video data stream {engine.CreateDataStream(reliable: true, ordered: true)}.");
    }

    public void leave()
    {
        if (mRtcEngine is not { } engine) return;
        engine.LeaveChannel();
        engine.DisableVideoObserver();
        engine.JoinChannelSuccess -= onJoinChannelSuccess;
        engine.UserJoined -= onUserJoined;
        engine.UserOffline -= onUserOffline;
    }

    public void unloadEngine()
    {
        mRtcEngine?.Destroy();
        mRtcEngine = null;
    }

    public void EnableVideo(bool pauseVideo)
    {
        if (mRtcEngine is not { } engine) return;
        if (pauseVideo) engine.DisableVideo();
        else engine.EnableVideo();
    }

    public void MuteAudio(bool mute) => mRtcEngine?.MuteLocalAudioStream(mute);

    public void MuteVideo(bool mute) => mRtcEngine?.MuteLocalVideoStream(mute);

    /// <summary>Every frame: permissions the player has not given are asked for again (one question at a time).</summary>
    public void CheckPermissions()
    {
        if (Device.Services.TryGet<IDeviceServices>() is not { } services) return;
        foreach (var permission in permissionList)
        {
            if (services.HasPermission(permission) || !asking.Add(permission)) continue;
            services.RequestPermission(permission, _ => asking.Remove(permission));
        }
    }

    public void onJoinChannelSuccess(string channel, uint uid, int elapsed) { }

    public void onUserJoined(uint uid, int elapsed)
    {
        playercount++;
        remoteStreams.Add(uid);
        var name = UserIdName(uid);
        if (Device.Stage.FindDeep(name) is not null) return;
        makeImageSurface(name);
        if (playercount == Device.Preferences.GetInt(PreferenceKeys.ActivePlayerCount, 0))
        {
            CallPreReposition();
            playercount = PlacedCount;
        }
    }

    public void onUserOffline(uint uid, int reason)
    {
        playercount--;
        Debug.Log($"Voice/video participant {uid} went offline (reason {reason}).");
        Device.Stage.FindDeep(UserIdName(uid))?.Destroy();
    }

    /// <summary>A picture object for a remote participant, under the picture parent until it is placed.</summary>
    public ScreenObject makeImageSurface(string objectName)
    {
        var parent = Device.Find(PictureParentPath);
        if (parent is null) Debug.LogError($"No {PictureParentPath} in the scene: the picture of {objectName} stays at the top of the scene.");
        var picture = parent?.AddChild(objectName) ?? Device.CreateObject(objectName);
        picture.LocalPosition = Vector2.Zero;
        picture.Size = new Vector2(200, 160);
        picture.Scale = Vector2.One;
        picture.AddComponent<Image>();
        AttachSurface(picture, uint.Parse(objectName, CultureInfo.InvariantCulture));
        return picture;
    }

    /// <summary>Moves the pictures into the seats' frames, once the pictures of all seated players exist.</summary>
    public void CallPreReposition()
    {
        var count = Device.Preferences.GetInt(PreferenceKeys.ActivePlayerCount, 0);
        if (count is < 2 or > 4) return;
        if (SeatedIds(count).All(id => Device.Stage.FindDeep(UserIdName(StringtoUint(id))) is not null)) RePositionUsers();
    }

    public void RePositionUsers()
    {
        var prefs = Device.Preferences;
        var count = prefs.GetInt(PreferenceKeys.ActivePlayerCount, 0);
        var ids = SeatedIds(count);
        var placed = new ScreenObject?[4];
        for (var k = 0; k < ids.Count; k++)
        {
            var seat = k == 0 ? prefs.GetInt(PreferenceKeys.MyIndex, 1) : prefs.GetInt(PreferenceKeys.OpponentSeat(k), 0);
            var picture = Device.Stage.FindDeep(UserIdName(StringtoUint(ids[k])));
            var frame = Device.Find($"GUI/Canvas/Players/Player{seat}/Player/Avatar/Mask");
            if (picture is null || frame is null) continue;
            picture.SetParent(frame);
            setTransformation(picture);
            placed[k] = picture;
        }
        (p1, p2, p3, p4) = (placed[0], placed[1], placed[2], placed[3]);
    }

    /// <summary>Fills the frame it was moved into (the frame's size is the video frame's size).</summary>
    public void setTransformation(ScreenObject picture)
    {
        picture.LocalPosition = Vector2.Zero;
        // Pictures arrive upright here (top row first), so no half turn is needed to show them the right way up.
        picture.Rotation = 0;
        picture.Size = picture.Parent?.Size ?? PrivateFrameSize;
        picture.Anchor = new Vector2(0.5f, 0.5f);
        picture.Scale = Vector2.One;
    }

    public void OnMuteAudio()
    {
        onMuteAudio = !onMuteAudio;
        app?.mRtcEngine?.MuteLocalAudioStream(onMuteAudio);
        if (AudioMuteBtn is not null) AudioMuteBtn.Picture = onMuteAudio ? AudioOff : AudioOn;
    }

    public void OnMuteVideo()
    {
        onMuteVideo = !onMuteVideo;
        app?.mRtcEngine?.MuteLocalVideoStream(onMuteVideo);
        if (VideoMuteBtn is not null) VideoMuteBtn.Picture = onMuteVideo ? VideoOff : VideoOn;
    }

    /// <summary>The player leaves the table: the channel and the engine go, and so does this component's object.</summary>
    public void onLeaveButtonClicked()
    {
        if (Device.Services.TryGet<VoiceVideoHolder>() is { App: { } holder } registry)
        {
            holder.leave();
            holder.unloadEngine();
            registry.App = null;
            if (holder != this) holder.Owner.Destroy();
        }
        Owner.Destroy();
    }

    /// <summary>The application went to (or came back from) the background: video pauses meanwhile.</summary>
    public void OnApplicationPause(bool paused) => app?.EnableVideo(paused);

    public void OnApplicationQuit() => app?.unloadEngine();

    /// <summary>The numeric user id of a backend id: its low 32 bits read as hexadecimal.</summary>
    public static uint StringtoUint(string id) => MediaUserIds.FromAccountId(id);

    private static string UserIdName(uint uid) => uid.ToString(CultureInfo.InvariantCulture);

    /// <summary>The backend ids of the local player and of opponents 1 to count - 1, in that order.</summary>
    private List<string> SeatedIds(int count)
    {
        var prefs = Device.Preferences;
        var ids = new List<string> { prefs.GetString(PreferenceKeys.MyTessarinID) };
        for (var k = 1; k < count; k++) ids.Add(prefs.GetString(PreferenceKeys.OpponentBackendId(k)));
        return ids;
    }

    private void AttachSurface(ScreenObject picture, uint uid)
    {
        var surface = picture.GetComponent<VideoSurface>() ?? picture.AddComponent<VideoSurface>();
        surface.SetForUser(uid);
        surface.Enabled = true;
        surface.SetEnable(true);
        surface.SetGameFps(VideoSurface.DefaultFramesPerSecond);
    }

    private static void Frame(Image? image, Picture? picture, Vector2 size)
    {
        if (image is null) return;
        image.Picture = picture;
        image.Owner.Size = size;
    }
}

/// <summary>The device's one voice/video engine holder (kept in the device's services, so test devices each have their own).</summary>
public sealed class VoiceVideoHolder
{
    public VoiceVideoController? App { get; set; }
}
