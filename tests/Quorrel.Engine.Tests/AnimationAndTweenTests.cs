/*
 * Checks the timing of animations, clip events and tweens by running a set number of virtual
 * frames. The host's default step is a sixtieth of a second, so each duration turns into an exact
 * frame count, and callbacks are collected to show both when and how often they came.
 */
using System.Numerics;
using Quorrel.Engine.Testing;

namespace Quorrel.Engine.Tests;

public class AnimationAndTweenTests
{
    [Fact]
    public void An_animation_end_is_reported_once_and_a_replaced_state_never_reports()
    {
        var host = new GameTestHost();
        var obj = host.Device.CreateObject("dice");
        var animator = obj.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Roll", 0.5f, (o, t) => o.Rotation = 360 * t));
        animator.AddState(new AnimationClip("Idle", 1f, (_, _) => { }, loop: true));
        var ended = new List<(string, long)>();
        animator.AnimationEnded += name => ended.Add((name, host.Device.Time.FrameCount));

        animator.Play("Roll");
        host.RunFrames(10);
        animator.Play("Roll");
        host.RunFrames(120);
        animator.Play("Idle");
        host.RunFrames(200);

        // The first Roll would have ended at frame 30 but was restarted at frame 10, so the only
        // end comes at 10 + 30 = 40. Idle loops and reports none.
        Assert.Equal([("Roll", 40L)], ended);
        // Idle's clip leaves the object alone, so Roll's final rotation stays.
        Assert.Equal(360f, obj.Rotation);
    }

    [Fact]
    public void Clip_events_are_raised_as_time_passes_them()
    {
        var host = new GameTestHost();
        var animator = host.Device.CreateObject("bubble").AddComponent<Animator>();
        animator.AddState(new AnimationClip("Show", 1f, (_, _) => { }).AddEvent(0.5f, "half").AddEvent(1f, "end"));
        var events = new List<string>();
        animator.AnimationEvent += events.Add;
        animator.Play("Show");
        // The first event is due at 0.5 s, which is frame 30, so 29 frames fall just short. The
        // next 40 reach frame 69 and pass the end at frame 60.
        host.RunFrames(29);
        Assert.Empty(events);
        host.RunFrames(40);
        Assert.Equal(["half", "end"], events);
    }

    [Fact]
    public void A_tween_reaches_its_target_after_its_duration_and_completes_once()
    {
        var host = new GameTestHost();
        var pawn = host.Device.CreateObject("pawn");
        var completions = 0;
        // The duration works out at 0.13 s, or 7.8 frames: under way after 4 frames and finished
        // well before 14.
        host.Device.Tweens.Move(pawn, new Vector2(130, 0), 0.13f * 60 / 60).OnComplete(() => completions++);

        host.RunFrames(4);
        // The wide range asks only that the pawn is on its way, not for a certain easing.
        Assert.InRange(pawn.LocalPosition.X, 30f, 130f - 1f);
        host.RunFrames(10);

        Assert.Equal(new Vector2(130, 0), pawn.LocalPosition);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.Device.Tweens.ActiveCount);
    }

    [Fact]
    public void Constant_speed_moves_cover_equal_distances_per_frame_and_die_with_their_object()
    {
        var host = new GameTestHost();
        var pawn = host.Device.CreateObject("pawn");
        // 600 units a second is 10 units a frame, so the second frame must add as much as the
        // first.
        host.Device.Tweens.MoveAtSpeed(pawn, new Vector2(600, 0), 600);
        host.RunFrames(1);
        var first = pawn.LocalPosition.X;
        host.RunFrames(1);
        Assert.Equal(first, pawn.LocalPosition.X - first, 3);

        pawn.DestroyImmediate();
        host.RunFrames(100);
        Assert.Equal(0, host.Device.Tweens.ActiveCount);
    }
}
