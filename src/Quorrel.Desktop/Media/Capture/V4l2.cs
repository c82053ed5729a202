/*
 * Declares the constants, structures and C library calls for streaming from a Linux camera, and
 * wraps ioctl in one retrying helper. A caller opens the device, checks its capabilities, sets the
 * format, requests buffers, then queries, maps and queues them before StreamOn. After that it
 * polls, dequeues a filled buffer, reads it and queues it again until StreamOff. The request
 * numbers contain the structure sizes, so layouts and numbers have to stay in step.
 */
using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Media.Capture;

/// <summary>
/// The parts of the kernel's video capture interface (V4L2) and of the C library that reading a camera through
/// memory-mapped buffers needs. Request numbers are computed from the structures' sizes as the kernel's headers do,
/// so a wrong layout shows as a wrong number in the tests.
/// </summary>
internal static unsafe partial class V4l2
{
    public const uint BufferTypeVideoCapture = 1;
    public const uint MemoryMmap = 1;
    public const uint FieldNone = 1;
    public const uint CapabilityVideoCapture = 0x1;
    public const uint CapabilityStreaming = 0x0400_0000;
    /// <summary>
    /// When this bit is set in Capabilities, DeviceCaps is filled in and describes the opened node,
    /// while Capabilities covers the whole physical device.
    /// </summary>
    public const uint CapabilityDeviceCaps = 0x8000_0000;
    /// <summary>Packed 4:2:2 luma and chroma, Y0 U Y1 V: what nearly every camera offers uncompressed.</summary>
    public const uint PixelFormatYuyv = 'Y' | 'U' << 8 | 'Y' << 16 | 'V' << 24;

    /// <summary>
    /// The size argument must be that of the structure passed to Control with this request, since
    /// the kernel tells requests apart by the whole number.
    /// </summary>
    public static readonly nuint QueryCapability = Read(0, sizeof(Capability));
    public static readonly nuint SetFormat = ReadWrite(5, sizeof(Format));
    public static readonly nuint RequestBuffers = ReadWrite(8, sizeof(RequestBuffersArgs));
    public static readonly nuint QueryBuffer = ReadWrite(9, sizeof(Buffer));
    public static readonly nuint QueueBuffer = ReadWrite(15, sizeof(Buffer));
    public static readonly nuint DequeueBuffer = ReadWrite(17, sizeof(Buffer));
    public static readonly nuint StreamOn = Write(18, sizeof(int));
    public static readonly nuint StreamOff = Write(19, sizeof(int));
    public static readonly nuint SetParameters = ReadWrite(22, sizeof(StreamParameters));

    /// <summary>
    /// Packs direction into bits 30 and 31, size from bit 16, the letter V from bit 8 and the
    /// number below it. StreamOn has direction 1, size 4 and number 18: 0x40000000 | 0x40000 |
    /// 0x5600 | 0x12 = 0x40045612.
    /// </summary>
    private static nuint Request(uint direction, uint number, int size) => (nuint)(direction << 30 | (uint)size << 16 | 'V' << 8 | number);
    /// <summary>
    /// Directions are seen from the program: 2 means the kernel fills the structure, 1 that it only
    /// reads it, 3 both.
    /// </summary>
    private static nuint Read(uint number, int size) => Request(2, number, size);
    private static nuint Write(uint number, int size) => Request(1, number, size);
    private static nuint ReadWrite(uint number, int size) => Request(3, number, size);

    /// <summary>
    /// 16 + 32 + 32 bytes of text and six 32-bit numbers make 104 bytes (0x68), so QueryCapability
    /// is 0x80685600.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Capability
    {
        public fixed byte Driver[16];
        public fixed byte Card[32];
        public fixed byte BusInfo[32];
        public uint Version;
        public uint Capabilities;
        public uint DeviceCaps;
        public fixed uint Reserved[3];
    }

    /// <summary>struct v4l2_format with the single-plane picture format; the union is 200 bytes at offset 8.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 208)]
    public struct Format
    {
        [FieldOffset(0)] public uint Type;
        /// <summary>
        /// Starts at 8, not 4, because the union in the kernel's structure is aligned to 8 bytes on
        /// a 64-bit system.
        /// </summary>
        [FieldOffset(8)] public uint Width;
        [FieldOffset(12)] public uint Height;
        [FieldOffset(16)] public uint PixelFormat;
        [FieldOffset(20)] public uint Field;
        /// <summary>
        /// Can exceed Width * 2 for YUYV when the driver pads its lines, so rows have to be stepped
        /// by this value.
        /// </summary>
        [FieldOffset(24)] public uint BytesPerLine;
        [FieldOffset(28)] public uint SizeImage;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct RequestBuffersArgs
    {
        /// <summary>
        /// The driver writes back how many buffers it granted, which may differ from the number
        /// asked for.
        /// </summary>
        public uint Count;
        public uint Type;
        public uint Memory;
        public uint Capabilities;
        public uint Flags;
    }

    /// <summary>struct v4l2_buffer on a 64-bit system.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 88)]
    public struct Buffer
    {
        /// <summary>
        /// Bytes 12 to 59 hold kernel fields that are not named here; the explicit size still
        /// reserves room for them, as the kernel copies all 88 bytes.
        /// </summary>
        [FieldOffset(0)] public uint Index;
        [FieldOffset(4)] public uint Type;
        [FieldOffset(8)] public uint BytesUsed;
        [FieldOffset(60)] public uint Memory;
        /// <summary>
        /// For memory-mapped buffers QueryBuffer fills this in, and it goes to Map as the offset,
        /// together with Length.
        /// </summary>
        [FieldOffset(64)] public uint Offset;
        [FieldOffset(72)] public uint Length;
    }

    /// <summary>struct v4l2_streamparm with the capture parameters' frame interval.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 204)]
    public struct StreamParameters
    {
        [FieldOffset(0)] public uint Type;
        /// <summary>
        /// The interval is in seconds as a fraction: 1 over 30 asks for 30 pictures a second. The
        /// driver may write back another one.
        /// </summary>
        [FieldOffset(12)] public uint TimePerFrameNumerator;
        [FieldOffset(16)] public uint TimePerFrameDenominator;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short ReturnedEvents;
    }

    public const int OpenReadWrite = 2;
    public const int OpenNonBlocking = 0x800;
    public const int ProtectReadWrite = 3;
    public const int MapShared = 1;
    public const short PollIn = 1;
    public const int ErrorInterrupted = 4;
    /// <summary>
    /// On a non-blocking descriptor DequeueBuffer gives this when no filled buffer is waiting;
    /// Control returns it and does not retry.
    /// </summary>
    public const int ErrorAgain = 11;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int OpenDevice(string path, int flags);

    /// <summary>
    /// Does not record errno, so GetLastPInvokeError says nothing about a failure here or in Unmap.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int CloseDevice(int descriptor);

    /// <summary>
    /// Private, so that requests go through Control. SetLastError saves errno right after the call,
    /// before the runtime can overwrite it.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int IoControl(int descriptor, nuint request, void* argument);

    /// <summary>
    /// Failure is reported as -1, not as 0.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mmap", SetLastError = true)]
    public static partial nint Map(nint address, nuint length, int protection, int flags, int descriptor, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    public static partial int Unmap(nint address, nuint length);

    /// <summary>
    /// Returns 0 on timeout and -1 on error. Unlike Control, it is not repeated after a signal.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    public static partial int Poll(PollDescriptor* descriptors, nuint count, int timeoutMilliseconds);

    /// <summary>One request, repeated when a signal interrupted it; the error number on failure, else 0.</summary>
    public static int Control<T>(int descriptor, nuint request, ref T argument) where T : unmanaged
    {
        // Pins the argument, which may be a field of a heap object, because the kernel reads and
        // writes through its address.
        fixed (T* at = &argument)
        {
            while (true)
            {
                if (IoControl(descriptor, request, at) != -1) return 0;
                var error = Marshal.GetLastPInvokeError();
                // Only an interruption loops; another error goes back as a positive number that
                // Describe accepts.
                if (error != ErrorInterrupted) return error;
            }
        }
    }

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);
}
