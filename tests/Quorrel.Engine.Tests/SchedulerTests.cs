/*
 * Checks when coroutines and delayed calls run, by logging the frame number at each step and
 * comparing the whole log. Setup supplies a host, an otherwise empty component to start routines
 * on, and the log. The host advances 60 frames per simulated second, so a wait of s seconds ends s
 * × 60 frames after it began and the expected frame numbers are exact. Order matters as much as
 * timing: work due on the same frame runs in the order in which it was started.
 */
using System.Collections;
using Quorrel.Engine.Testing;

namespace Quorrel.Engine.Tests;

public class SchedulerTests
{
    /// <summary>
    /// Adds no behaviour; it exists because coroutines and delayed calls are started on a component
    /// and follow the life of its object.
    /// </summary>
    private sealed class Probe : Component { }

    private static (GameTestHost Host, Probe Probe, List<string> Log) Setup()
    {
        var host = new GameTestHost();
        var probe = host.Device.CreateObject("probe").AddComponent<Probe>();
        return (host, probe, []);
    }

    private static IEnumerator Steps(List<string> log, string name, Device device, float seconds)
    {
        log.Add($"{name} start @{device.Time.FrameCount}");
        yield return Wait.Seconds(seconds);
        log.Add($"{name} resumed @{device.Time.FrameCount}");
        yield return null;
        log.Add($"{name} next frame @{device.Time.FrameCount}");
    }

    [Fact]
    public void Timed_steps_resume_on_the_frame_their_wait_ends_and_in_start_order()
    {
        var (host, probe, log) = Setup();
        var device = host.Device;
        // StartCoroutine runs the routine up to its first yield straight away, which is why all
        // three log their start at frame 0.
        probe.StartCoroutine(Steps(log, "A", device, 0.5f));
        probe.StartCoroutine(Steps(log, "B", device, 0.5f));
        probe.StartCoroutine(Steps(log, "C", device, 0.25f));

        host.RunFrames(40);

        // At 60 frames per second, 0.5 s ends on frame 30 and 0.25 s on frame 15.
        Assert.Equal(
            ["A start @0", "B start @0", "C start @0", "C resumed @15", "C next frame @16",
             "A resumed @30", "B resumed @30", "A next frame @31", "B next frame @31"],
            log);
    }

    [Fact]
    public void Delayed_calls_fire_at_their_frame_in_start_order_and_cancel_by_name()
    {
        var (host, probe, log) = Setup();
        var device = host.Device;
        probe.Invoke("first", 1f, () => log.Add($"first @{device.Time.FrameCount}"));
        probe.Invoke("second", 1f, () => log.Add($"second @{device.Time.FrameCount}"));
        probe.Invoke("cancelled", 0.5f, () => log.Add("cancelled fired"));
        // Two calls share one name, and a single CancelInvoke must remove both.
        probe.Invoke("cancelled", 0.7f, () => log.Add("cancelled fired too"));
        probe.CancelInvoke("cancelled");

        Assert.True(probe.IsInvoking("first"));
        Assert.False(probe.IsInvoking("cancelled"));
        host.RunFrames(61);

        Assert.Equal(["first @60", "second @60"], log);
        Assert.False(probe.IsInvoking("first"));
    }

    [Fact]
    public void Time_scale_stretches_scaled_waits_but_not_real_time_waits()
    {
        var (host, probe, log) = Setup();
        var device = host.Device;
        // At half speed one scaled second takes two real ones, so it ends on frame 120, while the
        // real-time wait still ends on frame 60.
        device.Time.TimeScale = 0.5f;
        probe.StartCoroutine(Wrap(Wait.Seconds(1f), "scaled"));
        probe.StartCoroutine(Wrap(Wait.RealSeconds(1f), "real"));
        host.RunFrames(121);

        Assert.Equal(["real @60", "scaled @120"], log);

        IEnumerator Wrap(Wait wait, string name)
        {
            yield return wait;
            log.Add($"{name} @{device.Time.FrameCount}");
        }
    }

    [Fact]
    public void Nested_steps_and_waits_on_other_routines_run_in_sequence()
    {
        var (host, probe, log) = Setup();
        // Inner logs its first line before Outer has started. Outer then waits on the running
        // routine, not on a second copy, so "inner 1" appears once.
        var inner = probe.StartCoroutine(Inner());
        probe.StartCoroutine(Outer());
        host.RunFrames(30);

        Assert.Equal(["inner 1", "outer waits", "inner 2", "nested", "outer done"], log);

        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return Wait.Seconds(0.1f);
            log.Add("inner 2");
        }
        IEnumerator Nested()
        {
            yield return null;
            log.Add("nested");
        }
        IEnumerator Outer()
        {
            log.Add("outer waits");
            yield return inner;
            // Yielding an enumerator runs it to its end before Outer goes on.
            yield return Nested();
            log.Add("outer done");
        }
    }

    [Fact]
    public void Steps_stop_with_their_object_and_calls_stop_with_its_destruction()
    {
        var (host, probe, log) = Setup();
        probe.StartCoroutine(Forever());
        probe.Invoke("later", 0.5f, () => log.Add("call"));
        host.RunFrames(3);
        // Hiding the object ends its coroutines but not its delayed calls: "later" is due at frame
        // 30 and still fires within the 3 + 40 frames run.
        probe.Owner.SetActive(false);
        var ticksWhenHidden = log.Count(l => l == "tick");
        host.RunFrames(40);

        Assert.Equal(ticksWhenHidden, log.Count(l => l == "tick"));
        Assert.Contains("call", log);

        // Due after 12 frames, so the 20 run below would show it had destruction not dropped it.
        probe.Invoke("never", 0.2f, () => log.Add("never"));
        probe.Owner.Destroy();
        host.RunFrames(20);
        Assert.DoesNotContain("never", log);

        IEnumerator Forever()
        {
            while (true)
            {
                log.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Run_until_names_what_it_waited_for_when_it_gives_up()
    {
        var host = new GameTestHost();
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 10, "the dice to stop"));
        Assert.Contains("the dice to stop", error.Message);
        // The limit of 10 is a number of frames, and all of them are run before giving up.
        Assert.Equal(10, host.Device.Time.FrameCount);
    }
}
