using System.Diagnostics;
using Quorrel.Client.Voice;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine.Testing;
using Quorrel.Game.Platform;
using Quorrel.Protocol.Media;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

/// <summary>
/// The whole media path between logged-in devices at one private room of the real server: stand-in tone and
/// picture captured, encoded, relayed, decoded, shown and played.
/// </summary>
public class VoiceVideoEngineTests
{
    [Fact]
    public async Task Two_devices_hear_each_others_tone_at_its_pitch_and_see_each_others_picture()
    {
        await using var server = await TestServer.StartAsync();
        await using var table = await PrivateTable.SeatAsync(server, 2);
        table.JoinAll();

        var (first, second) = (table.Members[0], table.Members[1]);
        table.Host.RunUntilWithin(() => table.Members.All(m => m.Joined.Count == 1), "each device told of the other");
        Assert.Equal([second.Uid], first.Joined);
        Assert.Equal([first.Uid], second.Joined);
        // DominantFrequency needs enough sound to tell pitches apart, so half a second of samples
        // is gathered first.
        table.Host.RunUntilWithin(() => table.Members.All(m => m.Output.Samples > AudioFormat.SampleRate / 2), "half a second of the other's voice");
        foreach (var member in table.Members)
        {
            var other = table.Members.Single(m => m != member);
            // The scan moves in 5 Hz steps, so 10 Hz either way allows an error of two steps.
            Assert.InRange(member.Output.DominantFrequency(), TestToneMicrophone.FrequencyFor(other.Uid) - 10, TestToneMicrophone.FrequencyFor(other.Uid) + 10);
        }
        // The first picture may come later than the sound, so it has its own wait; VideoFrameOf is
        // null until then.
        table.Host.RunUntilWithin(() => table.Members.All(m => m.Within(() => m.Engine.VideoFrameOf(table.Members.Single(o => o != m).Uid)) is not null),
            "each other's picture");
        foreach (var member in table.Members)
        {
            var other = table.Members.Single(m => m != member);
            var picture = member.Within(() => member.Engine.VideoFrameOf(other.Uid))!;
            Assert.Equal((VideoFormat.Width, VideoFormat.Height), (picture.Width, picture.Height));
            // Top left is the gradient's darkest shade of the sender's colour; JPEG keeps it within a few steps.
            var (r, g, b) = new TestPatternCamera(other.Uid).Colour;
            // A pixel slightly inside the corner is compared with 0.55 of the sender's colour. A
            // channel of 200 should give 110, and anything between 86 and 134 passes.
            var pixel = picture.GetPixel(2, 2);
            Assert.True(Math.Abs(pixel.R - r * 0.55) < 24 && Math.Abs(pixel.G - g * 0.55) < 24 && Math.Abs(pixel.B - b * 0.55) < 24,
                $"the picture of {other.Uid} shows its colour: {pixel} against {(r, g, b)}");
            // The device's own camera picture is kept as well, under the LocalUser id.
            Assert.NotNull(member.Within(() => member.Engine.VideoFrameOf(IVoiceVideoEngine.LocalUser)));
        }
    }

    [Fact]
    public async Task A_player_who_denied_microphone_and_camera_stays_in_the_channel_sends_nothing_and_still_hears_and_sees_the_other()
    {
        await using var server = await TestServer.StartAsync();
        await using var table = await PrivateTable.SeatAsync(server, 2, allows: i => i != 0);
        table.JoinAll();

        var (denying, other) = (table.Members[0], table.Members[1]);
        table.Host.RunUntilWithin(() => denying.Output.Samples > AudioFormat.SampleRate / 2
            && denying.Within(() => denying.Engine.VideoFrameOf(other.Uid)) is not null, "the other's voice and picture");
        Assert.Equal([denying.Uid], other.Joined);
        Assert.Equal((0L, 0L), (denying.Engine.Statistics.AudioSent, denying.Engine.Statistics.VideoSent));
        Assert.Equal((0L, 0L), (other.Engine.Statistics.AudioReceived, other.Engine.Statistics.VideoReceived));
        Assert.Equal(0L, other.Output.Samples);
        Assert.Null(denying.Within(() => denying.Engine.VideoFrameOf(IVoiceVideoEngine.LocalUser)));
    }

    [Fact]
    public async Task Four_devices_each_receive_the_three_others_and_mute_and_leave_stop_what_the_others_get()
    {
        await using var server = await TestServer.StartAsync();
        await using var table = await PrivateTable.SeatAsync(server, 4);
        table.JoinAll();
        // Waits for three join reports and for counts of video and audio that show the media is
        // flowing before anything is muted.
        table.Host.RunUntilWithin(() => table.Members.All(m => m.Joined.Count == 3 && m.Engine.Statistics.VideoReceived > 15 && m.Engine.Statistics.AudioPlayed > 50),
            "every device hearing and seeing the three others", 30);
        // Both sides are sorted because the order of the join reports can differ between devices.
        // A doubled report would still fail.
        foreach (var member in table.Members)
            Assert.Equal(table.Members.Where(m => m != member).Select(m => m.Uid).Order(), member.Joined.Order());

        var muted = table.Members[0];
        muted.Within(() => { muted.Engine.MuteLocalAudioStream(true); muted.Engine.MuteLocalVideoStream(true); });
        // A frame already past the check on the capture thread may still go out.
        WaitWallClock(table.Host, 0.1);
        var sent = (Audio: muted.Engine.Statistics.AudioSent, Video: muted.Engine.Statistics.VideoSent);
        WaitWallClock(table.Host, 0.5);
        // The counters must stand still for the whole half second, so a single frame sent while
        // muted fails the test.
        Assert.Equal(sent, (muted.Engine.Statistics.AudioSent, muted.Engine.Statistics.VideoSent));
        muted.Within(() => muted.Engine.MuteLocalAudioStream(false));
        table.Host.RunUntilWithin(() => muted.Engine.Statistics.AudioSent > sent.Audio + 5, "sending again once unmuted");
        // Only audio was unmuted, so the video count must still equal the one taken while both
        // were muted.
        Assert.Equal(sent.Video, muted.Engine.Statistics.VideoSent);

        var leaving = table.Members[3];
        leaving.Within(() => leaving.Engine.LeaveChannel());
        // Take(3) leaves out the leaver, who is the member at index 3.
        table.Host.RunUntilWithin(() => table.Members.Take(3).All(m => m.Offline.Contains((leaving.Uid, VoiceVideoEngine.OfflineQuit))), "the others told of the leave");
        Assert.All(table.Members.Take(3), m => Assert.DoesNotContain(leaving.Uid, m.Engine.RemoteUids));
    }

    /// <summary>
    /// Lets real time pass while frames keep running, so posted answers are still handled. The
    /// deadline lies 5 s beyond the wait, so 0.5 s may take up to 5.5 s.
    /// </summary>
    private static void WaitWallClock(GameTestHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        host.RunUntilWithin(() => clock.Elapsed.TotalSeconds >= seconds, $"{seconds} s to pass", seconds + 5);
    }
}
