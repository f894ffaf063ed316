/*
 * Tests the tween engine by stepping its static frame loop by hand, with no host or real clock. A
 * test creates tweens or sequences that read and write through getter and setter lambdas, advances
 * time with Step or the Run helper, then compares the values, callbacks and active state with
 * results worked out for that moment. Because the running tweens are static state, the class
 * resets them before and after each test and shares a collection with other tests of global state.
 * Values are mostly checked midway as well as at the end, since many mistakes in start values or
 * loop direction cancel out by the end.
 */
using System.Numerics;

namespace Platform.Tests.Services;

[Collection("Global")]
public sealed class TweenTests : IDisposable
{
    public TweenTests() => Tweens.Reset();

    public void Dispose() => Tweens.Reset();

    /// <summary>
    /// Advances scaled and unscaled time together in fixed steps. The default 0.125 is exact in
    /// binary, so times such as 0.5 (4 steps) or 100.25 (802 steps) add up without error. The small
    /// margin stops rounding with other step sizes from adding an extra step; a duration that is
    /// not a multiple of dt is rounded up.
    /// </summary>
    private static void Run(double seconds, double dt = 0.125)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += dt) Tweens.Step(dt, dt);
    }

    /// <summary>
    /// A reference type, so the lambdas and the test share one field and the object can also serve
    /// as a tween's target.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    [Fact]
    public void Every_value_type_reaches_its_end_value_and_passes_the_middle()
    {
        float f = 0;
        double d = 0;
        int i = 0;
        long l = 0;
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        Tween.To(() => f, x => f = x, 10f, 1).SetEase(Ease.Linear);
        Tween.To(() => d, x => d = x, -4.0, 1).SetEase(Ease.Linear);
        Tween.To(() => i, x => i = x, 7, 1).SetEase(Ease.Linear);
        // The end value is beyond int range, so a conversion to int on the way would show at the
        // midpoint.
        Tween.To(() => l, x => l = x, 10_000_000_000L, 1).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(2, 4), 1).SetEase(Ease.Linear);
        Tween.To(() => v3, x => v3 = x, new Vector3(2, 4, 6), 1).SetEase(Ease.Linear);

        Run(0.5);
        Assert.Equal(5f, f, 4);
        Assert.Equal(-2.0, d, 6);
        Assert.Equal(4, i); // 3.5 rounds away from zero
        Assert.Equal(5_000_000_000L, l);
        Assert.Equal(new Vector2(1, 2), v2);

        Run(0.5);
        Assert.Equal((10f, -4.0, 7, 10_000_000_000L), (f, d, i, l));
        Assert.Equal(new Vector2(2, 4), v2);
        Assert.Equal(new Vector3(2, 4, 6), v3);
        // Finished tweens must leave the active list by themselves.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_one_second_tween_ends_on_the_sixtieth_frame_at_sixty_frames_per_second()
    {
        var box = new Box();
        var completed = 0;
        Tween.To(() => box.Value, x => box.Value = x, 1f, 1).OnComplete(() => completed++);
        // 1/60 has no exact binary form, so sixty steps may add up to slightly less or more than
        // 1. The tween must still complete on frame 60, neither on 59 nor one late.
        for (var frame = 0; frame < 59; frame++) Tweens.Step(1 / 60.0, 1 / 60.0);
        Assert.Equal(0, completed);
        Tweens.Step(1 / 60.0, 1 / 60.0);
        Assert.Equal(1, completed);
        Assert.Equal(1f, box.Value);
    }

    /// <summary>
    /// Rows give the eased fraction at time t. For example, InQuad at 0.5 is 0.5 squared, 0.25, and
    /// OutQuad mirrors it to 0.75. The Back eases leave the 0 to 1 range on purpose, as in
    /// -0.0876975 for InBack at 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3, 0.3)]
    [InlineData(Ease.Flash, 0.3, 0.3)]
    [InlineData(Ease.InQuad, 0.5, 0.25)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.InOutQuad, 0.25, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75, 0.875)]
    [InlineData(Ease.InCubic, 0.5, 0.125)]
    [InlineData(Ease.OutCubic, 0.5, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25, 0.0625)]
    [InlineData(Ease.InSine, 0.5, 0.29289321881)]
    [InlineData(Ease.OutSine, 0.5, 0.70710678118)]
    [InlineData(Ease.InOutSine, 0.25, 0.14644660940)]
    [InlineData(Ease.InBack, 0.5, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5, 1.0876975)]
    [InlineData(Ease.InBack, 0.2, -0.0464506)]
    [InlineData(Ease.InOutBack, 0.5, 0.5)]
    [InlineData(Ease.InOutBack, 0.25, -0.0996818)]
    public void Ease_shapes(Ease ease, double t, double expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 6);
        // No tolerance here: both ends must be exact so that a tween lands precisely on its start
        // and end values.
        Assert.Equal(0, Easing.Evaluate(ease, 0));
        Assert.Equal(1, Easing.Evaluate(ease, 1));
    }

    [Theory]
    // loop type, loops, value at 1.5 s, value at the end, seconds to the end
    [InlineData(LoopType.Restart, 2, 5f, 10f, 2.0)]
    [InlineData(LoopType.Yoyo, 2, 5f, 0f, 2.0)]
    [InlineData(LoopType.Yoyo, 3, 5f, 10f, 3.0)]
    [InlineData(LoopType.Incremental, 3, 15f, 30f, 3.0)]
    public void Loops(LoopType type, int loops, float atOneAndHalf, float atEnd, double length)
    {
        var box = new Box();
        var completed = 0;
        var tween = Tween.To(() => box.Value, x => box.Value = x, 10f, 1).SetEase(Ease.Linear)
            .SetLoops(loops, type).OnComplete(() => completed++);
        // At 1.5 s each case is halfway through its second loop. Restart runs 0 to 10 again and
        // Yoyo runs back from 10, so both read 5; Incremental starts that loop at 10 and reads 15.
        // An even number of Yoyo loops ends at the start value, an odd number at the end value.
        Run(1.5);
        Assert.Equal(atOneAndHalf, box.Value, 4);
        Run(length - 1.5);
        Assert.Equal(atEnd, box.Value, 4);
        // The callback belongs to the whole tween, so it comes once and not once per loop.
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_yoyo_keeps_running_and_complete_ends_the_loop_under_way()
    {
        var box = new Box();
        var tween = Tween.To(() => box.Value, x => box.Value = x, 10f, 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // After 100 full loops the direction is forwards again, and a quarter of the way to 10 is
        // 2.5.
        Run(100.25);
        Assert.True(tween.IsPlaying);
        Assert.Equal(2.5f, box.Value, 4);
        tween.Complete();
        Assert.Equal(10f, box.Value, 4); // loop 101 runs forwards and ends at the end value
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_value_is_taken_when_the_delay_ends()
    {
        var box = new Box();
        Tween.To(() => box.Value, x => box.Value = x, 10f, 1).SetDelay(0.5).SetEase(Ease.Linear);
        Run(0.25);
        Assert.Equal(0f, box.Value);
        box.Value = 6; // moved by someone else during the delay
        // The first 0.25 s uses up the delay and the tween then runs half its length from 6: 6 +
        // (10 - 6) * 0.5 = 8. A start value taken at creation would have given 5.
        Run(0.25 + 0.5);
        Assert.Equal(8f, box.Value, 4);
    }

    [Fact]
    public void Relative_end_is_an_offset_and_time_scale_is_ignored_only_on_request()
    {
        var scaled = new Box { Value = 5 };
        var unscaled = new Box { Value = 5 };
        Tween.To(() => scaled.Value, x => scaled.Value = x, 10f, 1).SetRelative();
        Tween.To(() => unscaled.Value, x => unscaled.Value = x, 10f, 1).SetRelative().SetIgnoreTimeScale();
        // Step takes scaled time first and unscaled time second. Eight steps give the unscaled
        // tween its full second, ending at 5 + 10 = 15, while the scaled one does not move.
        for (var i = 0; i < 8; i++) Tweens.Step(0, 0.125); // time scale 0
        Assert.Equal(5f, scaled.Value);
        Assert.Equal(15f, unscaled.Value);
        Run(1);
        Assert.Equal(15f, scaled.Value);
    }

    /// <summary>
    /// Names the ways to stop a tween so that one theory can cover them. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Stop { Kill, KillCompleting, CompleteWithCallbacks, CompleteSilently }

    [Theory]
    // how it stops, value afterwards, update and complete callbacks during the stop
    [InlineData(Stop.Kill, 5f, 0, 0)]
    [InlineData(Stop.KillCompleting, 10f, 1, 1)]
    [InlineData(Stop.CompleteWithCallbacks, 10f, 1, 1)]
    [InlineData(Stop.CompleteSilently, 10f, 0, 0)]
    public void Kill_and_complete(Stop how, float valueAfter, int updates, int completes)
    {
        var box = new Box();
        int updated = 0, completed = 0;
        var tween = Tween.To(() => box.Value, x => box.Value = x, 10f, 1).SetEase(Ease.Linear)
            .OnUpdate(() => updated++).OnComplete(() => completed++);
        Run(0.5);
        // Drops the updates counted while running, so only those raised by the stop itself are
        // compared.
        updated = 0;
        switch (how)
        {
            case Stop.Kill: tween.Kill(); break;
            case Stop.KillCompleting: tween.Kill(complete: true); break;
            case Stop.CompleteWithCallbacks: tween.Complete(true); break;
            case Stop.CompleteSilently: tween.Complete(false); break;
        }
        Assert.Equal(valueAfter, box.Value, 4);
        Assert.Equal((updates, completes), (updated, completed));
        Assert.False(tween.IsActive);

        // A stopped tween no longer writes.
        box.Value = -1;
        Run(1);
        Assert.Equal(-1f, box.Value);
        // Completing a tween that has already stopped must do nothing, so the callback count stays
        // as it was.
        tween.Complete();
        Assert.Equal(completes, completed);
    }

    [Fact]
    public void Kill_all_of_a_target_spares_other_targets_and_reaches_into_sequences()
    {
        var a = new Box();
        var b = new Box();
        Tween.To(() => a.Value, x => a.Value = x, 10f, 1).SetTarget(a);
        Tween.To(() => a.Value, x => a.Value = x, 10f, 1).SetTarget(a).SetDelay(2);
        Tween.To(() => b.Value, x => b.Value = x, 10f, 1).SetTarget(b);
        var seq = Tween.Sequence();
        var inSequence = Tween.To(() => a.Value, x => a.Value = x, 3f, 1).SetTarget(a);
        seq.Append(inSequence);
        Assert.True(Tweens.IsTweening(a));

        // The three are the running tween, the one still in its delay and the one inside the
        // sequence.
        Assert.Equal(3, Tweens.KillAll(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        // Killing a child does not end the sequence that holds it.
        Assert.True(seq.IsActive);
        Assert.True(inSequence.IsKilled);
        Run(1);
        Assert.Equal(0f, a.Value);
        Assert.Equal(10f, b.Value);
    }

    [Fact]
    public void Sequence_places_appended_joined_and_inserted_tweens_and_calls_back_in_time_order()
    {
        var a = new Box();
        var b = new Box();
        var log = new List<string>();
        var seq = Tween.Sequence();
        // Resulting timeline: "start" at 0, the first move from 0 to 1 with the joined one beside
        // it from 0 to 0.5, the interval up to 1.5, its callback there, and the second move from
        // 1.5 to 2.5. The inserted callback is added last but has the absolute time 0.25, so it
        // must be logged second.
        seq.AppendCallback(() => log.Add("start"))
            .Append(Tween.To(() => a.Value, x => a.Value = x, 10f, 1).SetEase(Ease.Linear))
            .Join(Tween.To(() => b.Value, x => b.Value = x, 4f, 0.5).SetEase(Ease.Linear))
            .AppendInterval(0.5)
            .AppendCallback(() => log.Add("after interval"))
            .Append(Tween.To(() => a.Value, x => a.Value = x, 20f, 1).SetEase(Ease.Linear)
                .OnComplete(() => log.Add("second move")))
            .InsertCallback(0.25, () => log.Add("quarter"));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5, seq.Duration);

        Run(0.25);
        // A quarter of the first move gives 2.5, and half of the shorter joined move gives 2.
        Assert.Equal((2.5f, 2f), (a.Value, b.Value));
        Run(0.75);
        Assert.Equal((10f, 4f), (a.Value, b.Value));
        Run(1);
        Assert.Equal(15f, a.Value, 4); // the second move starts from where the first ended
        Run(0.5);
        Assert.Equal(20f, a.Value);
        Assert.Equal(new[] { "start", "quarter", "after interval", "second move", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restarting_sequence_plays_its_moves_again_without_later_moves_snapping_back()
    {
        var a = new Box();
        var ends = 0;
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => a.Value, x => a.Value = x, 10f, 1).SetEase(Ease.Linear))
            .Append(Tween.To(() => a.Value, x => a.Value = x, 20f, 1).SetEase(Ease.Linear).OnComplete(() => ends++));
        seq.SetLoops(2);
        // One loop lasts 2 s, so this is 0.5 s into the second. The first move must start from 0
        // again to read 5; starting from the 20 where the first loop ended would give 15.
        Run(2.5);
        Assert.Equal(5f, a.Value, 4);
        Assert.Equal(1, ends);
        // At 3.5 s the second move is halfway from 10 to 20. Its callback has still run only for
        // the first loop and runs again at the end.
        Run(1.0);
        Assert.Equal(15f, a.Value, 4);
        Run(0.5);
        Assert.Equal(20f, a.Value, 4);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_the_start()
    {
        var a = new Box();
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => a.Value, x => a.Value = x, 10f, 1).SetEase(Ease.Linear))
            .Append(Tween.To(() => a.Value, x => a.Value = x, 20f, 1).SetEase(Ease.Linear));
        seq.SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // The backward loop starts at 2 s, so 2.5 s corresponds to position 1.5, halfway through
        // the second move. Playing back works only if each move keeps the start value it took on
        // the way forward.
        Run(2.5);
        Assert.Equal(15f, a.Value, 4);
        Run(1.5);
        Assert.Equal(0f, a.Value, 4);
    }

    [Fact]
    public void Completing_a_sequence_silently_sets_every_end_value_without_callbacks()
    {
        var a = new Box();
        var b = new Box();
        var calls = 0;
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => a.Value, x => a.Value = x, 10f, 1).OnComplete(() => calls++))
            .AppendCallback(() => calls++)
            .Append(Tween.To(() => b.Value, x => b.Value = x, 5f, 1));
        seq.OnComplete(() => calls++);
        // Only the first move has begun, so completing must also carry the second from its
        // untouched start to 5. The counter covers a child's callback, a callback placed in the
        // sequence and the sequence's own, and all must stay silent.
        Run(0.25);
        seq.Complete(withCallbacks: false);
        Assert.Equal((10f, 5f, 0), (a.Value, b.Value, calls));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_dropped_while_other_tweens_go_on()
    {
        var ok = new Box();
        using var log = EngineLog.Capture();
        // The exception must stay inside this tween: it is logged and the tween killed, while the
        // one created after it still gets its full second of steps.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1);
        Tween.To(() => ok.Value, x => ok.Value = x, 1f, 1);
        Run(1);
        Assert.True(broken.IsKilled);
        Assert.Equal(1f, ok.Value);
        Assert.True(log.Contains(LogLevel.Exception, "gone"));
    }

    [Fact]
    public void A_reset_from_inside_a_callback_ends_the_frame_quietly()
    {
        // The reset empties the list of tweens while Step is working through it, so the loop must
        // cope with the second tween disappearing before the frame ends.
        Tween.To(() => 0f, _ => Tweens.Reset(), 1f, 1);
        Tween.To(() => 0f, _ => { }, 1f, 1);
        Tweens.Step(0.1, 0.1);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_started_and_killed_from_callbacks_are_handled_in_the_frame_loop()
    {
        var a = new Box();
        var b = new Box();
        Tween? second = null;
        Tween.To(() => a.Value, x => a.Value = x, 1f, 0.5).OnComplete(() =>
            second = Tween.To(() => b.Value, x => b.Value = x, 1f, 0.5).SetEase(Ease.Linear));
        // The last tween kills this one from its setter on each step, so Kill is called both
        // during the frame loop and on a tween that is already dead.
        var victim = Tween.To(() => 0f, _ => { }, 1f, 5);
        Tween.To(() => 0f, _ => victim.Kill(), 1f, 5);
        // The first tween completes on the fourth step, and its callback adds another while that
        // frame is still being processed.
        Run(0.5);
        Assert.NotNull(second);
        Assert.Equal(0f, b.Value); // starts with the next frame
        // Two steps cover half of the 0.5 s duration, giving 0.5; an extra advance in the frame
        // that created the tween would show as 0.75.
        Run(0.25);
        Assert.Equal(0.5f, b.Value, 4);
        Assert.True(victim.IsKilled);
    }
}
