using System.Diagnostics;
using Quorrel.Engine.Testing;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>
/// Waiting for answers that travel over real sockets: frames are pumped (game time stays virtual) while the
/// network works on its own threads, until the condition holds or a wall-clock deadline passes.
/// </summary>
public static class NetworkWait
{
    public static void RunUntilWithin(this GameTestHost host, Func<bool> condition, string waitingFor, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"Waited {seconds} s of wall-clock time for: {waitingFor}");
            host.RunFrame();
            // Gives the network threads their turn, so game time does not race far ahead of the answers.
            Thread.Sleep(1);
        }
    }
}
