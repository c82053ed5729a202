using System.Diagnostics;
using Quorrel.Engine.Testing;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>
/// Steps devices against a real server in lockstep: before every frame the network settles (every request
/// answered, every event sent delivered, every member of a room seeing the same members), with no game time
/// passing. However long the server takes in wall time, it takes no game time, as on phones whose games run in
/// real time while the network is quick; timers in tests are therefore exact. Waits fail after a wall-clock
/// deadline, saying what was awaited.
/// </summary>
public sealed class Lockstep(GameTestHost host, IReadOnlyList<OnlineDevice> devices)
{
    private static readonly TimeSpan SettleDeadline = TimeSpan.FromSeconds(20);

    public GameTestHost Host => host;

    /// <summary>Lets the network catch up without moving game time.</summary>
    public void Settle()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Answers wait in the devices' queues until the devices step; a step of no game time lets them in.
            foreach (var device in devices) device.Device.Step(0);
            if (IsQuiet()) return;
            if (clock.Elapsed > SettleDeadline) throw new TimeoutException("The network did not settle: " + Describe());
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps without game time until something the network brings unasked (a lobby list) is there.</summary>
    public void SettleUntil(Func<bool> condition, string waitingFor)
    {
        StepUntil(condition, waitingFor);
        Settle();
    }

    /// <summary>Steps without game time until the condition holds, however unsettled the network still is.</summary>
    public void StepUntil(Func<bool> condition, string waitingFor)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > SettleDeadline) throw new TimeoutException("Waited in vain for: " + waitingFor);
            foreach (var device in devices) device.Device.Step(0);
            Thread.Sleep(1);
        }
    }

    public void RunFrames(int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            Settle();
            host.RunFrame();
        }
        Settle();
    }

    /// <summary>
    /// Runs frames without waiting for the network, as game time goes on for everyone while a connection is away;
    /// the network catches up at the next settle.
    /// </summary>
    public void RunFramesUnsettled(int frames)
    {
        for (var frame = 0; frame < frames; frame++)
            host.RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / host.FrameTime - 1e-4f));

    /// <summary>Runs lockstep frames until the condition holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string waitingFor)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / host.FrameTime);
        Settle();
        for (var frame = 0; !condition(); frame++)
        {
            if (frame >= frames) throw new TimeoutException($"Waited {maxSeconds} s of game time for: {waitingFor}");
            host.RunFrame();
            Settle();
        }
    }

    private bool IsQuiet()
    {
        var rooms = devices.Select(d => d.CountingRooms).ToList();
        // A device taking its seat back has events to catch up on and events of its own to send.
        if (rooms.Any(r => r.IsReconnecting)) return false;
        if (devices.Any(d => d.CountingBackend.PendingRequests > 0 || d.CountingSocial?.PendingRequests > 0) || rooms.Any(r => r.PendingRequests > 0))
            return false;
        if (rooms.Sum(r => r.Received) != rooms.Sum(r => r.OwedDeliveries)) return false;
        // Members of one room see each other: an arrival or a departure has reached every one of them.
        return rooms.Where(r => r.InRoom).GroupBy(r => r.RoomName).All(room => room.All(r => r.Players.Count == room.Count()));
    }

    private string Describe() => string.Join("; ", devices.Select(d =>
        $"{d.Device.Name}: backend {d.CountingBackend.PendingRequests} pending, rooms {d.CountingRooms.PendingRequests} pending, "
        + $"sent {d.CountingRooms.Sent} received {d.CountingRooms.Received} owed {d.CountingRooms.OwedDeliveries}, "
        + $"room {d.CountingRooms.RoomName ?? "none"} with {d.CountingRooms.Players.Count}"));
}
