using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Game.Voice;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The voice and video chat of the table: its controller, the mute buttons beside the chat button, the seats'
/// frames it turns portrait at private tables, and the holder of pictures that wait for their seat (off screen,
/// since an unframed picture would cover the board).
/// </summary>
internal static class GameSceneVoice
{
    /// <summary>The avatar is 150 units across; a private table's portrait frame keeps the video's 100 × 160 shape.</summary>
    private static readonly Vector2 NormalFrame = new(150, 150);
    private static readonly Vector2 PrivateFrame = new(125, 200);
    private const float RingMargin = 44;

    public static VoiceVideoController Build(ScreenObject stage, ScreenObject guiCanvas, GameGUIController table)
    {
        var art = GameScenePictures.Art;
        var voice = stage.AddChild("VoiceVideo").AddComponent<VoiceVideoController>();
        voice.NormalMask = null;
        voice.PrivateroomMask = art.VideoFramePlate;
        voice.NormalBorder = art.TimerRing;
        voice.PrivateroomBorder = art.VideoFrameRing;
        voice.NormalTrack = art.TimerTrack;
        voice.PrivateroomTrack = art.VideoFrameTrack;
        voice.NormalFrameSize = NormalFrame;
        voice.PrivateFrameSize = PrivateFrame;
        voice.NormalRingSize = NormalFrame + new Vector2(RingMargin);
        voice.PrivateRingSize = PrivateFrame + new Vector2(RingMargin);
        for (var seat = 0; seat < GameGUIController.Seats; seat++)
        {
            var main = guiCanvas.Find($"Players/Player{seat + 1}/Player")!;
            var mask = main.Find("Avatar/Mask")!;
            // The frame's plate is the seat's picture element too: shown at private tables only.
            voice.Masks[seat] = voice.rawImages[seat] = AddImage(mask, null, preserveAspect: false);
            if (GameManager.Instance.type == MyGameType.Private)
            {
                // The portrait frame replaces the round plate and the avatar picture behind it.
                main.Find("Plate")!.SetActive(false);
                main.Find("Avatar")!.GetComponent<Image>()!.Color = Color32.White.WithAlpha(0);
            }
            voice.Border[seat] = main.Find("TimerTrack")!.GetComponent<Image>();
            voice.Timer[seat] = main.Find("Timer")!.GetComponent<Image>();
        }

        var canvas = Fill(stage, "Canvas");
        var waiting = Place(canvas, "RawImageParent", -400, -400, 200, 160);
        AddImage(Place(waiting, "RawImage", 100, 80, PrivateFrame.X, PrivateFrame.Y), null, preserveAspect: false);

        var panel = Place(guiCanvas, "VoiceVideoUI", 170, 1812, 260, 110);
        voice.AudioOn = art.MicOnIcon;
        voice.AudioOff = art.MicOffIcon;
        voice.VideoOn = art.CameraOnIcon;
        voice.VideoOff = art.CameraOffIcon;
        voice.AudioMuteBtn = IconButton(panel, "AudioMuteButton", art.MicOnIcon, 60, 55, 110, voice.OnMuteAudio).Owner.GetComponent<Image>();
        voice.VideoMuteBtn = IconButton(panel, "VideoMuteButton", art.CameraOnIcon, 200, 55, 110, voice.OnMuteVideo).Owner.GetComponent<Image>();
        voice.voiceVideoUI = panel;
        table.voiceVideoController = voice;
        return voice;
    }
}
