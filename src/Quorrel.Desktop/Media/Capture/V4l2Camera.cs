/*
 * Captures camera pictures from a Linux video device and hands them to a callback as portrait
 * frames. OpenFirst tries each device through Open, which agrees a format in SetUp and maps the
 * driver's buffers. Start queues those buffers, turns streaming on and starts ReadLoop on a
 * background thread, which waits for a filled buffer, converts it if a frame is due and queues it
 * again. The descriptor and the mappings belong to the instance from construction until Dispose,
 * and Stop has to end the thread before either is released.
 */
using System.Diagnostics;
using Quorrel.Client.Voice;
using Debug = Quorrel.Engine.Debug;

namespace Quorrel.Desktop.Media.Capture;

/// <summary>
/// A camera through the kernel's video capture interface: 640 × 480 packed 4:2:2 pictures (or the size the driver
/// offers instead) in four memory-mapped buffers, read on a thread of its own, cut to the portrait shape of the
/// avatar frames and handed on at no more than 15 a second.
/// </summary>
internal sealed unsafe class V4l2Camera : ICamera
{
    private const int BufferCount = 4;
    private const int PollMilliseconds = 100;
    /// <summary>
    /// Nine tenths of a frame interval, so a picture arriving slightly early is not dropped. At 15
    /// frames a second the interval is about 66.7 ms and the limit 60 ms; a 30 a second camera then
    /// has every second picture taken.
    /// </summary>
    private static readonly long MinFrameTicks = Stopwatch.Frequency / VideoFormat.FramesPerSecond * 9 / 10;

    private readonly string path;
    private readonly int descriptor;
    private readonly (nint Address, nuint Length)[] buffers;
    private readonly int sourceWidth, sourceHeight, bytesPerLine;
    private Thread? reader;
    /// <summary>
    /// Written by the thread calling Stop and read by the reader thread, hence volatile.
    /// </summary>
    private volatile bool stopping;
    private bool streaming;

    private V4l2Camera(string path, int descriptor, V4l2.Format format, (nint, nuint)[] buffers)
    {
        this.path = path;
        this.descriptor = descriptor;
        this.buffers = buffers;
        sourceWidth = (int)format.Width;
        sourceHeight = (int)format.Height;
        // Packed 4:2:2 takes two bytes a pixel, so a row of 640 needs at least 1280 bytes. A
        // driver may pad its rows beyond that; one reporting less, or zero, gets the computed
        // minimum.
        bytesPerLine = (int)Math.Max(format.BytesPerLine, format.Width * 2);
    }

    /// <summary>
    /// The size of the delivered frames, not of the camera's own pictures, which is in sourceWidth
    /// and sourceHeight.
    /// </summary>
    public int Width => VideoFormat.Width;
    public int Height => VideoFormat.Height;

    /// <summary>The first device under /dev that captures video and streams; throws <see cref="CaptureUnavailableException"/> when none does.</summary>
    public static V4l2Camera OpenFirst()
    {
        // Ordinal order makes the choice repeatable, but it compares text: video10 comes before
        // video2.
        var candidates = Directory.Exists("/dev")
            ? Directory.GetFiles("/dev", "video*").Order(StringComparer.Ordinal).ToList()
            : [];
        if (candidates.Count == 0) throw new CaptureUnavailableException("no video device (/dev/video*)");
        var reasons = new List<string>();
        foreach (var candidate in candidates)
        {
            try
            {
                return Open(candidate);
            }
            catch (CaptureUnavailableException e)
            {
                // A failing device only adds its reason; the reasons are joined into one message
                // if no candidate opens.
                reasons.Add(e.Message);
            }
        }
        throw new CaptureUnavailableException(string.Join("; ", reasons));
    }

    /// <summary>Opens and sets up one device; throws <see cref="CaptureUnavailableException"/> saying why it cannot.</summary>
    public static V4l2Camera Open(string path)
    {
        var descriptor = V4l2.OpenDevice(path, V4l2.OpenReadWrite | V4l2.OpenNonBlocking);
        if (descriptor < 0) throw new CaptureUnavailableException($"{path} cannot be opened ({V4l2.Describe(System.Runtime.InteropServices.Marshal.GetLastPInvokeError())})");
        var mapped = new List<(nint, nuint)>();
        try
        {
            var format = SetUp(path, descriptor);
            for (uint i = 0; i < BufferCount; i++)
            {
                var buffer = new V4l2.Buffer { Index = i, Type = V4l2.BufferTypeVideoCapture, Memory = V4l2.MemoryMmap };
                // The driver fills in Length and Offset here, and the mapping below needs both.
                Check(path, "its buffers cannot be found", V4l2.Control(descriptor, V4l2.QueryBuffer, ref buffer));
                var address = V4l2.Map(0, buffer.Length, V4l2.ProtectReadWrite, V4l2.MapShared, descriptor, (nint)buffer.Offset);
                if (address == -1) throw new CaptureUnavailableException($"{path}: its buffers cannot be mapped");
                mapped.Add((address, buffer.Length));
            }
            return new V4l2Camera(path, descriptor, format, [.. mapped]);
        }
        catch
        {
            // No instance exists yet to own these, so the buffers mapped so far and the descriptor
            // are released here before the exception goes on.
            foreach (var (address, length) in mapped) V4l2.Unmap(address, length);
            V4l2.CloseDevice(descriptor);
            throw;
        }
    }

    private static V4l2.Format SetUp(string path, int descriptor)
    {
        var capability = new V4l2.Capability();
        Check(path, "is not a video device", V4l2.Control(descriptor, V4l2.QueryCapability, ref capability));
        // One camera can have several device nodes. When the flag is set, DeviceCaps describes
        // this node, while Capabilities covers the whole device and could promise capture that
        // this node lacks.
        var caps = (capability.Capabilities & V4l2.CapabilityDeviceCaps) != 0 ? capability.DeviceCaps : capability.Capabilities;
        if ((caps & V4l2.CapabilityVideoCapture) == 0 || (caps & V4l2.CapabilityStreaming) == 0)
            throw new CaptureUnavailableException($"{path} does not stream captured video");
        var format = new V4l2.Format
        {
            Type = V4l2.BufferTypeVideoCapture, Width = 640, Height = 480, PixelFormat = V4l2.PixelFormatYuyv, Field = V4l2.FieldNone,
        };
        // The driver may change the request and writes what it chose back into format, so the
        // pixel format and size are checked after the call.
        Check(path, "refuses a picture format", V4l2.Control(descriptor, V4l2.SetFormat, ref format));
        if (format.PixelFormat != V4l2.PixelFormatYuyv || format.Width < 2 || format.Height < 2)
            throw new CaptureUnavailableException($"{path} offers no uncompressed 4:2:2 pictures");
        // Fewer pictures from the camera spare the USB bus and this thread; a driver that ignores it is thinned below.
        var parameters = new V4l2.StreamParameters { Type = V4l2.BufferTypeVideoCapture, TimePerFrameNumerator = 1, TimePerFrameDenominator = VideoFormat.FramesPerSecond };
        V4l2.Control(descriptor, V4l2.SetParameters, ref parameters);
        var request = new V4l2.RequestBuffersArgs { Count = BufferCount, Type = V4l2.BufferTypeVideoCapture, Memory = V4l2.MemoryMmap };
        Check(path, "has no memory-mapped buffers", V4l2.Control(descriptor, V4l2.RequestBuffers, ref request));
        // The driver writes back the number it granted. Open maps exactly BufferCount of them, so
        // fewer cannot work.
        if (request.Count < BufferCount) throw new CaptureUnavailableException($"{path} gives {request.Count} buffers, {BufferCount} are needed");
        return format;
    }

    private static void Check(string path, string what, int error)
    {
        if (error != 0) throw new CaptureUnavailableException($"{path} {what} ({V4l2.Describe(error)})");
    }

    public void Start(Action<byte[]> onFrame)
    {
        // Makes a second Start a restart: the old reader ends and StreamOff takes the buffers back
        // from the driver, so they can be queued again.
        Stop();
        for (uint i = 0; i < buffers.Length; i++)
        {
            var buffer = new V4l2.Buffer { Index = i, Type = V4l2.BufferTypeVideoCapture, Memory = V4l2.MemoryMmap };
            if (V4l2.Control(descriptor, V4l2.QueueBuffer, ref buffer) is var error and not 0)
            {
                Debug.LogWarning($"Voice/video: the camera {path} cannot start ({V4l2.Describe(error)}).");
                return;
            }
        }
        var type = (int)V4l2.BufferTypeVideoCapture;
        if (V4l2.Control(descriptor, V4l2.StreamOn, ref type) is var failed and not 0)
        {
            Debug.LogWarning($"Voice/video: the camera {path} cannot start ({V4l2.Describe(failed)}).");
            return;
        }
        streaming = true;
        // Stop has just set this flag, so it must be cleared before the thread starts or ReadLoop
        // would end at once.
        stopping = false;
        reader = new Thread(() => ReadLoop(onFrame)) { IsBackground = true, Name = "Camera" };
        reader.Start();
    }

    private void ReadLoop(Action<byte[]> onFrame)
    {
        // Far enough back for the first picture to pass, yet halved so that now - lastDelivered
        // cannot overflow, as it would with long.MinValue itself.
        var lastDelivered = long.MinValue / 2;
        var poll = new V4l2.PollDescriptor { Descriptor = descriptor, Events = V4l2.PollIn };
        while (!stopping)
        {
            // The timeout bounds how long Stop waits for an idle camera, because stopping is
            // looked at again after each wait.
            if (V4l2.Poll(&poll, 1, PollMilliseconds) <= 0) continue;
            var buffer = new V4l2.Buffer { Type = V4l2.BufferTypeVideoCapture, Memory = V4l2.MemoryMmap };
            var error = V4l2.Control(descriptor, V4l2.DequeueBuffer, ref buffer);
            // The descriptor is non-blocking, so this only means that no filled buffer is ready.
            if (error == V4l2.ErrorAgain) continue;
            if (error != 0)
            {
                Debug.LogWarning($"Voice/video: the camera {path} stopped ({V4l2.Describe(error)}).");
                return;
            }
            var now = Stopwatch.GetTimestamp();
            // The last row needs no padding: at 640 × 480 with rows of 1344 bytes, 479 × 1344 +
            // 1280 = 645056 bytes are enough. Shorter, incomplete pictures are skipped.
            if (now - lastDelivered >= MinFrameTicks && buffer.BytesUsed >= (uint)(bytesPerLine * (sourceHeight - 1) + sourceWidth * 2))
            {
                lastDelivered = now;
                var (address, length) = buffers[buffer.Index];
                var picture = CameraPictures.PortraitFromYuyv(new ReadOnlySpan<byte>((void*)address, (int)Math.Min(length, buffer.BytesUsed)),
                    sourceWidth, sourceHeight, bytesPerLine, Width, Height);
                // Runs on the reader thread, so the callback must not call Stop or Dispose: Join
                // would wait for its own thread. A slow callback also delays the buffer's return
                // to the driver.
                onFrame(picture);
            }
            // Skipped pictures go back too, otherwise the driver would soon have no buffer left to
            // fill. This comes after the conversion because the driver may overwrite the memory
            // from here on.
            V4l2.Control(descriptor, V4l2.QueueBuffer, ref buffer);
        }
    }

    public void Stop()
    {
        stopping = true;
        // The reader must be finished before streaming ends and before Dispose unmaps the memory
        // it reads.
        reader?.Join();
        reader = null;
        if (!streaming) return;
        var type = (int)V4l2.BufferTypeVideoCapture;
        V4l2.Control(descriptor, V4l2.StreamOff, ref type);
        streaming = false;
    }

    public void Dispose()
    {
        Stop();
        foreach (var (address, length) in buffers) V4l2.Unmap(address, length);
        V4l2.CloseDevice(descriptor);
    }
}
