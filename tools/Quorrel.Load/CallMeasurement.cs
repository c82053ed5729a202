using System.Collections.Concurrent;
using System.Diagnostics;
using Quorrel.Client.Voice;
using Quorrel.Engine;
using Quorrel.Protocol.Media;

namespace Quorrel.Load;

/// <summary>
/// Two players at one private table, each with the client's real voice/video engine on the stand-in microphone and
/// camera: capture, encode, relay through the server, decode, play and show. Reports the capture-to-playout delay
/// of the voice, the capture-to-decoded delay of the pictures and how many new pictures a second each screen shows.
/// </summary>
public sealed class CallMeasurement(LoadOptions options, HttpClient http)
{
    private const double FrameSeconds = 1 / 60.0;

    public async Task RunAsync()
    {
        var identities = await LoadSeats.LogInAsync(options, http, 2);
        using var stop = new CancellationTokenSource();
        await using var seats = await LoadSeats.SeatAsync(options, identities, 2, socket => LoadSeats.KeepReadingAsync(socket, stop.Token));
        using var loop = new MainLoop();
        var ends = identities.Select(identity => new CallEnd(options.Server, loop, identity)).ToArray();
        loop.Invoke(() =>
        {
            foreach (var end in ends)
            {
                end.Engine.EnableVideo();
                end.Engine.EnableVideoObserver();
                end.Engine.JoinChannel(seats.RoomNames[0], null, end.Uid);
            }
        });
        if (!await WaitAsync(() => ends.All(e => e.Engine.IsJoined && e.Engine.RemoteUids.Count == 1), TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException("The two engines did not meet in the channel within 10 s.");

        // The jitter buffers fill and the codecs settle before the measured part.
        await Task.Delay(options.Warmup);
        var marks = ends.Select(e => (Audio: e.Engine.Statistics.AudioDelays().Length, Video: e.Engine.Statistics.VideoDelays().Length)).ToArray();
        loop.Invoke(() => { foreach (var end in ends) end.StartCounting(ends.Single(o => o != end).Uid); });
        var watch = Stopwatch.StartNew();
        loop.EachFrame = () => { foreach (var end in ends) end.CountShownPicture(); };
        await Task.Delay(options.Duration);
        loop.EachFrame = null;
        var elapsed = watch.Elapsed;

        Console.WriteLine($"call: 2 engines, stand-in tone and picture, {elapsed.TotalSeconds:0.0} s measured after a {options.Warmup.TotalSeconds:0} s warm-up");
        for (var i = 0; i < ends.Length; i++)
        {
            var end = ends[i];
            var statistics = end.Engine.Statistics;
            var audio = statistics.AudioDelays()[marks[i].Audio..];
            var video = statistics.VideoDelays()[marks[i].Video..];
            Console.WriteLine($"player {i + 1} hears the other: {audio.Length} frames played in {elapsed.TotalSeconds:0.0} s, {statistics.AudioConcealed} concealed in all; "
                + $"capture to playout {MediaStatistics.Percentiles(audio)}");
            Console.WriteLine($"player {i + 1} sees the other: {end.PicturesShown / elapsed.TotalSeconds:0.0} new pictures per second on a 60 Hz screen; "
                + $"capture to decoded {MediaStatistics.Percentiles(video)}");
        }
        loop.Invoke(() => { foreach (var end in ends) end.Engine.Destroy(); });
        stop.Cancel();
    }

    private static async Task<bool> WaitAsync(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
                return false;
            await Task.Delay(50);
        }
        return true;
    }

    /// <summary>One player: its engine on the stand-in devices, and the pictures of the other its screen would show.</summary>
    private sealed class CallEnd
    {
        private uint _watched;
        private Picture? _lastPicture;
        private int _lastVersion;

        public CallEnd(Uri server, MainLoop loop, LoadIdentity identity)
        {
            Uid = MediaUserIds.FromAccountId(identity.Id);
            var login = new MediaLogin(LoadSeats.AppId, LoadSeats.GameVersion, identity.Id, identity.Token);
            Engine = new VoiceVideoEngine(server, loop.Post, () => login, uid => MediaDevices.StandIns(uid, new SilentOutput()), _ => true);
        }

        public uint Uid { get; }
        public VoiceVideoEngine Engine { get; }
        public int PicturesShown { get; private set; }

        public void StartCounting(uint other) => _watched = other;

        /// <summary>Main loop, once a frame: counts a picture the screen has not drawn yet.</summary>
        public void CountShownPicture()
        {
            if (Engine.VideoFrameOf(_watched) is not { } picture || (picture == _lastPicture && picture.Version == _lastVersion))
                return;
            (_lastPicture, _lastVersion) = (picture, picture.Version);
            PicturesShown++;
        }
    }

    /// <summary>A machine without a sound device: the voice is decoded and timed but not heard.</summary>
    private sealed class SilentOutput : IAudioOutput
    {
        public void Write(ReadOnlySpan<short> samples)
        {
        }
    }

    /// <summary>A device's main loop: runs what the engine posts, then the frame's work, 60 times a second on one thread.</summary>
    private sealed class MainLoop : IDisposable
    {
        private readonly ConcurrentQueue<Action> _posted = new();
        private readonly Thread _thread;
        private volatile bool _stopped;

        public MainLoop()
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Main loop" };
            _thread.Start();
        }

        public Action? EachFrame { get; set; }

        public void Post(Action action) => _posted.Enqueue(action);

        /// <summary>Runs the action on the loop and waits for it.</summary>
        public void Invoke(Action action)
        {
            using var done = new ManualResetEventSlim();
            Post(() =>
            {
                action();
                done.Set();
            });
            done.Wait();
        }

        private void Run()
        {
            var next = Stopwatch.GetTimestamp();
            while (!_stopped)
            {
                while (_posted.TryDequeue(out var action))
                    action();
                EachFrame?.Invoke();
                next += (long)(FrameSeconds * Stopwatch.Frequency);
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero)
                    Thread.Sleep(wait);
                else
                    next = Stopwatch.GetTimestamp();
            }
        }

        public void Dispose()
        {
            _stopped = true;
            _thread.Join();
        }
    }
}
