/*
 * Checks how a microphone or camera is opened, from the choice of a fallback down to the calls
 * into the system libraries. The tests of the choice use tone microphones and never touch a
 * device. The later ones call ALSA and V4L2 on a Linux system, but with missing names, /dev/null
 * or the null input, so they need no hardware. Opening code reports an unusable device as
 * CaptureUnavailableException with a reason, and CaptureChoice answers that with the fallback and
 * a log line.
 */
using System.Diagnostics;
using Quorrel.Client.Voice;
using Quorrel.Desktop.Media.Capture;

namespace Quorrel.Desktop.Tests.Media;

public sealed class CaptureDeviceTests
{
    /// <summary>
    /// A row holds a label, what the opener throws (null if it succeeds) and whether the fallback
    /// is expected. A library that is missing or lacks a function counts as an unavailable device
    /// too.
    /// </summary>
    public static TheoryData<string, Exception?, bool> Openings => new()
    {
        { "the device opens", null, false },
        { "no such device", new CaptureUnavailableException("no video device (/dev/video*)"), true },
        { "the system library is missing", new DllNotFoundException("libasound.so.2"), true },
        { "an old system library", new EntryPointNotFoundException("snd_pcm_set_params"), true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_stand_in_replaces_a_device_that_cannot_open_with_one_log_line(string _, Exception? failure, bool standIn)
    {
        var log = new List<string>();
        // Both microphones exist up front, so Assert.Same can tell by reference which one was
        // chosen.
        var real = new TestToneMicrophone(1000);
        var fallback = new TestToneMicrophone(440);
        var chosen = CaptureChoice.Open<IMicrophone>("microphone", () => failure is null ? real : throw failure, () => fallback, "the stand-in 440 Hz tone", log.Add);

        Assert.Same(standIn ? fallback : real, chosen);
        Assert.Equal(standIn ? 1 : 0, log.Count);
        if (failure is CaptureUnavailableException) Assert.Contains(failure.Message, log[0]);
        if (standIn) Assert.Contains("the stand-in 440 Hz tone", log[0]);
    }

    /// <summary>
    /// CaptureChoice must catch just the failures that mean an unavailable device. If it caught
    /// everything, a programming error would look like a missing microphone.
    /// </summary>
    [Fact]
    public void A_fault_of_our_own_is_not_hidden_behind_the_stand_in() =>
        Assert.Throws<InvalidOperationException>(() =>
            CaptureChoice.Open<IMicrophone>("microphone", () => throw new InvalidOperationException("bug"), () => new TestToneMicrophone(440), "tone", _ => { }));

    // The values the kernel's videodev2.h gives on a 64-bit system.
    [Theory]
    [InlineData("QueryCapability", 0x80685600u)]
    [InlineData("SetFormat", 0xC0D05605u)]
    [InlineData("RequestBuffers", 0xC0145608u)]
    [InlineData("QueryBuffer", 0xC0585609u)]
    [InlineData("QueueBuffer", 0xC058560Fu)]
    [InlineData("DequeueBuffer", 0xC0585611u)]
    [InlineData("StreamOn", 0x40045612u)]
    [InlineData("StreamOff", 0x40045613u)]
    [InlineData("SetParameters", 0xC0CC5616u)]
    public void Video_requests_have_the_kernels_numbers(string request, uint expected) =>
        Assert.Equal((nuint)expected, (nuint)typeof(V4l2).GetField(request)!.GetValue(null)!);

    [Fact]
    public void A_camera_that_is_missing_or_no_video_device_fails_with_the_reason()
    {
        var missing = Assert.Throws<CaptureUnavailableException>(() => V4l2Camera.Open("/dev/quorrel-no-such-camera"));
        Assert.Contains("/dev/quorrel-no-such-camera cannot be opened", missing.Message);
        // /dev/null exists and can be opened, so it gets past the first failure and reaches the
        // check for a video device.
        var notVideo = Assert.Throws<CaptureUnavailableException>(() => V4l2Camera.Open("/dev/null"));
        Assert.Contains("/dev/null is not a video device", notVideo.Message);
    }

    [Fact]
    public void A_sound_input_that_does_not_exist_fails_with_the_sound_librarys_reason()
    {
        var failure = Assert.Throws<CaptureUnavailableException>(() => AlsaMicrophone.Open("quorrel_no_such_input"));
        // The text ends at the bracket because the sound library's own wording follows it.
        Assert.Contains("\"quorrel_no_such_input\" cannot be opened (", failure.Message);
    }

    [Fact]
    public void The_sound_librarys_null_input_delivers_whole_frames_of_silence_until_stopped()
    {
        // The null input records silence without any hardware, through the same calls as a real microphone.
        using var microphone = AlsaMicrophone.Open("null");
        var frames = new List<short[]>();
        // The callback adds frames while the test thread reads the list, so each access takes the
        // lock.
        microphone.Start(frame => { lock (frames) frames.Add(frame); });
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && Count() < 5) Thread.Sleep(10);
        microphone.Stop();
        // Counted once Stop has returned and again 100 ms later; the two agree only if no frame
        // arrives after Stop.
        var stopped = Count();
        Thread.Sleep(100);

        Assert.True(stopped >= 5, $"{stopped} frames in 10 s");
        Assert.Equal(stopped, Count());
        lock (frames) Assert.All(frames, f => Assert.Equal(AudioFormat.FrameSamples, f.Length));
        lock (frames) Assert.All(frames, f => Assert.All(f, sample => Assert.Equal(0, sample)));

        int Count()
        {
            lock (frames) return frames.Count;
        }
    }
}
