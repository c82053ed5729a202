using System.Runtime.InteropServices;

namespace Quorrel.Load.Udp;

/// <summary>Linux readiness notification over many sockets, so one thread serves thousands of load clients without polling each.</summary>
internal sealed partial class Epoll : IDisposable
{
    private const int AddOperation = 1, Readable = 0x001;
    private readonly int _handle;

    public Epoll()
    {
        _handle = epoll_create1(0);
        if (_handle < 0)
            throw new InvalidOperationException($"epoll_create1 failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Watches a socket for datagrams; <paramref name="tag"/> comes back with each readiness.</summary>
    public void Add(nint socket, int tag)
    {
        var watched = new Event { Events = Readable, Data = (ulong)tag };
        if (epoll_ctl(_handle, AddOperation, (int)socket, ref watched) != 0)
            throw new InvalidOperationException($"epoll_ctl failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Waits up to <paramref name="timeoutMilliseconds"/>; the tags of the ready sockets fill <paramref name="ready"/>.</summary>
    public int Wait(Event[] ready, int timeoutMilliseconds)
    {
        var count = epoll_wait(_handle, ready, ready.Length, timeoutMilliseconds);
        return Math.Max(0, count); // an interrupted wait counts as no readiness
    }

    public void Dispose() => close(_handle);

    /// <summary>struct epoll_event, packed as on x86-64.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct Event
    {
        public uint Events;
        public ulong Data;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_create1(int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_ctl(int epfd, int op, int fd, ref Event ev);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_wait(int epfd, [Out] Event[] events, int maxevents, int timeout);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
