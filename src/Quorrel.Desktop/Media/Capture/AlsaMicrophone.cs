using Quorrel.Client.Voice;
using Quorrel.Engine;

namespace Quorrel.Desktop.Media.Capture;

/// <summary>
/// The microphone through the system's sound library: 48 kHz mono 16-bit (the library converts from what the
/// device has), read in 20 ms frames on a thread of its own. The device is opened non-blocking and waited on in
/// short steps, so stopping never hangs on a silent device.
/// </summary>
internal sealed unsafe class AlsaMicrophone : IMicrophone
{
    /// <summary>The device the user chose as the system's default input.</summary>
    public const string DefaultDevice = "default";
    private const uint LatencyMicroseconds = 100_000;
    private const int WaitMilliseconds = 100;

    private readonly string device;
    private nint pcm;
    private Thread? reader;
    private volatile bool stopping;

    private AlsaMicrophone(string device, nint pcm)
    {
        this.device = device;
        this.pcm = pcm;
    }

    /// <summary>Opens the capture device; throws <see cref="CaptureUnavailableException"/> saying why it cannot.</summary>
    public static AlsaMicrophone Open(string device = DefaultDevice) => Alsa.Quietly(() => OpenDevice(device));

    private static AlsaMicrophone OpenDevice(string device)
    {
        var error = Alsa.Open(out var pcm, device, Alsa.StreamCapture, Alsa.ModeNonBlocking);
        if (error < 0)
            throw new CaptureUnavailableException($"the sound input \"{device}\" cannot be opened ({Alsa.Describe(error)})");
        error = Alsa.SetParameters(pcm, Alsa.FormatS16LittleEndian, Alsa.AccessReadWriteInterleaved, 1, AudioFormat.SampleRate, 1, LatencyMicroseconds);
        if (error < 0)
        {
            Alsa.Close(pcm);
            throw new CaptureUnavailableException($"the sound input \"{device}\" does not record 48 kHz mono ({Alsa.Describe(error)})");
        }
        return new AlsaMicrophone(device, pcm);
    }

    public void Start(Action<short[]> onFrame)
    {
        Stop();
        stopping = false;
        Alsa.Prepare(pcm);
        Alsa.Start(pcm);
        reader = new Thread(() => ReadLoop(onFrame)) { IsBackground = true, Name = "Microphone" };
        reader.Start();
    }

    private void ReadLoop(Action<short[]> onFrame)
    {
        var frame = new short[AudioFormat.FrameSamples];
        var filled = 0;
        while (!stopping)
        {
            Alsa.Wait(pcm, WaitMilliseconds);
            nint read;
            fixed (short* at = &frame[filled]) read = Alsa.ReadInterleaved(pcm, at, (nuint)(frame.Length - filled));
            if (read == Alsa.ErrorAgain) continue;
            if (read < 0)
            {
                // An overrun (the reader fell behind) or a suspend: the library restarts the stream.
                var error = Alsa.Recover(pcm, (int)read, 1);
                if (error >= 0) continue;
                Debug.LogWarning($"Voice/video: the microphone \"{device}\" stopped ({Alsa.Describe(error)}).");
                return;
            }
            filled += (int)read;
            if (filled < frame.Length) continue;
            onFrame(frame);
            frame = new short[AudioFormat.FrameSamples];
            filled = 0;
        }
    }

    public void Stop()
    {
        stopping = true;
        reader?.Join();
        reader = null;
        if (pcm != 0) Alsa.Drop(pcm);
    }

    public void Dispose()
    {
        Stop();
        if (pcm == 0) return;
        Alsa.Close(pcm);
        pcm = 0;
    }
}
