using Quorrel.Client.Voice;

namespace Quorrel.EndToEnd.Tests;

/// <summary>The voice jitter buffer, packet by packet: one <see cref="JitterBuffer.Next"/> per 20 ms of playout.</summary>
public class JitterBufferTests
{
    private static uint Play(JitterBuffer buffer)
    {
        Assert.Equal(JitterBuffer.Result.Packet, buffer.Next(out _, out var captureTime));
        return captureTime;
    }

    [Fact]
    public void Packets_play_in_sending_order_late_ones_are_dropped_and_a_gap_is_reported_missing()
    {
        var buffer = new JitterBuffer();
        foreach (var sequence in new uint[] { 2, 0, 1 }) buffer.Add(sequence, [1], sequence);
        Assert.Equal(0u, Play(buffer));
        buffer.Add(0, [1], 0); // a copy that comes too late
        buffer.Add(4, [1], 4);
        Assert.Equal(1u, Play(buffer));
        Assert.Equal(2u, Play(buffer));
        Assert.Equal(JitterBuffer.Result.Missing, buffer.Next(out _, out _));
        Assert.Equal(4u, Play(buffer));
    }

    [Fact]
    public void A_steady_voice_keeps_its_depth_and_a_burst_is_played_down_to_it_one_packet_a_second()
    {
        var buffer = new JitterBuffer();
        uint sent = 0;
        for (; sent < JitterBuffer.StartDepth; sent++) buffer.Add(sent, [1], sent);
        var played = new List<uint>();
        // Ten seconds steady: one packet in, one out; nothing is skipped.
        for (var i = 0; i < 10 * AudioFormat.FramesPerSecond; i++, sent++)
        {
            played.Add(Play(buffer));
            buffer.Add(sent, [1], sent);
        }
        Assert.Equal(Enumerable.Range(0, played.Count).Select(i => (uint)i), played);

        // A sender that stalled catches up: five packets at once.
        for (var i = 0; i < 5; i++, sent++) buffer.Add(sent, [1], sent);
        for (var i = 0; i < 8 * AudioFormat.FramesPerSecond; i++, sent++)
        {
            played.Add(Play(buffer));
            buffer.Add(sent, [1], sent);
        }
        var skipped = played.Zip(played.Skip(1), (a, b) => (int)(b - a) - 1).Sum();
        Assert.Equal(5, skipped);
        // Back at the depth it started with: the next packet due is StartDepth behind the newest.
        Assert.Equal(sent - JitterBuffer.StartDepth, Play(buffer));
    }
}
