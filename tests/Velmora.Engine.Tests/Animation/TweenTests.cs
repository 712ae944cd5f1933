/*
 * Checks tweens frame by frame: landing, delay, loops, callback order, killing, time scale,
 * waiting routines, failing input and allocation. A test creates a runtime first, because the
 * static tween calls attach to the newest one, then makes tweens over local variables and steps
 * them with Tick or Run. Within a tick routines run before the tween step, and a tween made by a
 * routine or callback waits for the next frame before it moves. Unless SetAutoKill(false) is
 * called, a completed tween is killed and turns inactive.
 */
using System.Collections;
using Velmora.Engine.Animation;
using Velmora.Tests;

namespace Velmora.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// The frame count allows for rounding in the summed steps: sixty steps of 1/60 must finish on
    /// frame 60, not 61. With 0.25 and steps of 0.1 the third frame reaches 0.3, so both time and
    /// value are cut back to the end.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1 / 60.0, 60)]
    [InlineData(0.3f, 0.1, 3)]    // 0.3f is a hair above three float tenths
    [InlineData(0.7f, 0.1, 7)]
    [InlineData(0.5f, 1 / 30.0, 15)]
    [InlineData(0.25f, 0.1, 3)]   // the frame that passes the end lands on it, not beyond
    public void Lands_exactly_on_the_end_on_the_frame_elapsed_reaches_the_duration(float duration, double dt, int frames)
    {
        var rt = new Runtime();
        float v = 2;
        int completes = 0;
        var tw = Tweens.To(() => v, x => v = x, 7f, duration).SetEase(Ease.Linear).OnComplete(() => completes++);
        for (int i = 1; i < frames; i++)
        {
            rt.Tick(dt);
            Assert.False(tw.IsComplete, $"complete early, on frame {i}");
            Assert.True(v < 7f);
        }
        rt.Tick(dt);
        Assert.Equal(7f, v);
        Assert.True(tw.IsComplete);
        Assert.False(tw.IsActive); // killed once complete
        // Exact equality: the elapsed time is cut to the duration, not left with the overshoot.
        Assert.Equal(duration, tw.Elapsed);
        for (int i = 0; i < 10; i++) rt.Tick(dt);
        Assert.Equal(1, completes);
        Assert.Equal(7f, v);
    }

    [Fact]
    public void Delay_counts_first_and_the_start_value_is_read_when_it_ends()
    {
        var rt = new Runtime();
        float v = 0;
        long startedOn = -1;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => startedOn = rt.Time.FrameCount);
        // Four steps reach 0.4 of the 0.5 delay; the fifth ends it, so OnStart reports frame 5 and
        // the getter then reads 5, not the 0 from creation.
        for (int i = 0; i < 4; i++) rt.Tick(0.1);
        Assert.False(tw.HasStarted);
        Assert.Equal(0f, v);
        v = 5; // moved by someone else during the delay
        rt.Tick(0.1);
        Assert.Equal(5, startedOn);
        Assert.Equal(5f, v, 4);
        for (int i = 0; i < 5; i++) rt.Tick(0.1);
        Assert.Equal(7.5f, v, 4);
        for (int i = 0; i < 5; i++) rt.Tick(0.1);
        Assert.Equal(10f, v);
        Assert.True(tw.IsComplete);
    }

    /// <summary>
    /// After 1.2 seconds the second loop is 0.2 in: Restart gives 0.2, Yoyo runs backwards from 1
    /// to 0.8, and Incremental adds the finished loop for 1.2. At 3.2 the loops are used up, so the
    /// value rests at the last loop's end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.2, 0.2f)]   // leftover 0.2 carried into the second loop
    [InlineData(LoopType.Yoyo, 3, 1.2, 0.8f)]
    [InlineData(LoopType.Incremental, 3, 1.2, 1.2f)]
    [InlineData(LoopType.Restart, 3, 3.2, 1f)]
    [InlineData(LoopType.Yoyo, 2, 3.2, 0f)]        // even loop count ends back at the start
    [InlineData(LoopType.Yoyo, 3, 3.2, 1f)]
    [InlineData(LoopType.Incremental, 3, 3.2, 3f)]
    public void Loops_carry_leftover_time_and_end_where_their_type_says(LoopType type, int loops, double seconds, float expected)
    {
        var rt = new Runtime();
        float v = 0;
        int steps = 0, completes = 0;
        var tw = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        rt.Run(seconds, 0.2);
        Assert.Equal(expected, v, 4);
        bool finished = seconds >= loops;
        Assert.Equal(finished, tw.IsComplete);
        // A loop lasts one second, so whole seconds count the loop ends passed; after the finish
        // the count stays at the number of loops, the last one included.
        Assert.Equal(finished ? loops : (int)seconds, steps);
        Assert.Equal(finished ? 1 : 0, completes);
    }

    [Fact]
    public void Endless_loops_keep_going_even_over_a_long_frame_until_killed()
    {
        var rt = new Runtime();
        // Raised so that the 2.5-second frame below is not cut short.
        rt.Time.MaximumDeltaTime = 10;
        float v = 0;
        int steps = 0, kills = 0;
        var tw = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1)
            .OnStepComplete(() => steps++).OnKill(() => kills++);
        rt.Tick(0.25);
        rt.Tick(2.5); // passes two loop ends in one frame
        // 0.25 + 2.5 = 2.75: two loop ends and 0.75 of the third loop.
        Assert.Equal(0.75f, v, 4);
        Assert.Equal(2, steps);
        // 200 half-second steps make up whole loops, so the value is again 0.75 when the kill
        // freezes it.
        rt.Run(100, 0.5);
        Assert.True(tw.IsPlaying);
        Assert.Equal(float.PositiveInfinity, tw.FullDuration);
        tw.Kill();
        rt.Tick(0.5);
        Assert.False(tw.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(0.75f, v, 4);
    }

    [Fact]
    public void Callbacks_come_in_order_and_completion_once()
    {
        var rt = new Runtime();
        var log = new List<string>();
        float v = 0;
        Tweens.To(() => v, x => v = x, 1f, 0.2f).SetLoops(2)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        rt.Run(1.0, 0.1);
        // With loops of 0.2 and steps of 0.1, four ticks give four updates. At the inner loop end
        // the step is logged before that tick's update, at the last end after it, followed by
        // completion and the automatic kill.
        Assert.Equal(["start", "update", "step", "update", "update", "update", "step", "complete", "kill"], log);
    }

    [Fact]
    public void Killing_from_inside_a_callback_and_creating_tweens_there_is_safe()
    {
        var rt = new Runtime();
        float a = 0, b = 0;
        int aUpdates = 0, aCompletes = 0;
        Tweener<float>? created = null;
        Tweener<float>? self = null;
        self = Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++aUpdates == 2) self!.Kill(); })
            .OnComplete(() => aCompletes++);
        // This tween ends on the third tick and makes another in its completion callback, while
        // tweens are being advanced.
        Tweens.To(() => 0f, _ => { }, 1f, 0.3f).OnComplete(() =>
            created = Tweens.To(() => b, x => b = x, 1f, 0.2f).SetEase(Ease.Linear));

        rt.Tick(0.1);
        rt.Tick(0.1);
        Assert.False(self.IsActive);
        rt.Tick(0.1); // the second tween completes and creates a third
        Assert.NotNull(created);
        Assert.False(created!.HasStarted); // it waits for the next frame
        rt.Tick(0.1);
        Assert.Equal(0.5f, b, 4);
        rt.Tick(0.1);
        Assert.Equal(1f, b);
        rt.Run(1, 0.1);
        // The kill in the second update stops the first tween at 0.2: no third update and no
        // completion, however long time runs on.
        Assert.Equal(2, aUpdates);
        Assert.Equal(0, aCompletes);
        Assert.Equal(0.2f, a, 4);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_on_the_next()
    {
        var rt = new Runtime();
        float v = 0;
        Tweener<float>? tw = null;
        rt.StartRoutine(Make());
        IEnumerator Make()
        {
            // Holds the creation back until a tick, so that the tween is born in mid-frame, not
            // before the frame begins.
            yield return null;
            tw = Tweens.To(() => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear);
        }
        rt.Tick(0.1); // the routine makes it in this frame
        Assert.False(tw!.HasStarted);
        rt.Tick(0.1);
        Assert.Equal(0.5f, v, 4);
        rt.Tick(0.1);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Real_time_tweens_ignore_the_time_scale()
    {
        var rt = new Runtime();
        rt.Time.TimeScale = 0;
        float real = 0, game = 0;
        int delayed = 0, gameDelayed = 0;
        var r = Tweens.To(() => real, x => real = x, 1f, 0.5f).SetUpdate(true);
        var g = Tweens.To(() => game, x => game = x, 1f, 0.5f);
        Tweens.Delay(0.5f, () => delayed++, realTime: true);
        Tweens.Delay(0.5f, () => gameDelayed++);
        // 29 frames stop one short of the half second, which shows that the real-time tween and
        // delay end on frame 30 and no sooner.
        for (int i = 0; i < 29; i++) rt.Tick(1 / 60.0);
        Assert.False(r.IsComplete);
        Assert.Equal(0, delayed);
        rt.Tick(1 / 60.0);
        Assert.Equal(1f, real);
        Assert.Equal(1, delayed);
        Assert.Equal(0f, game);
        Assert.Equal(0, gameDelayed);

        rt.Time.TimeScale = 2; // game time now runs double: 0.25 s of frames finishes it
        for (int i = 0; i < 15; i++) rt.Tick(1 / 60.0);
        Assert.Equal(1f, game);
        Assert.True(g.IsComplete);
        Assert.Equal(1, gameDelayed);
    }

    [Fact]
    public void Back_overshoot_passes_the_end_mid_way_and_still_lands_on_it()
    {
        var rt = new Runtime();
        float soft = 0, hard = 0, peakSoft = 0, peakHard = 0;
        // The setter records the highest value because the final one, 10, would hide the
        // overshoot. The default passes the end by about a tenth of the way, to about 11.
        Tweens.To(() => soft, x => { soft = x; peakSoft = Math.Max(peakSoft, x); }, 10f, 1f).SetEase(Ease.OutBack);
        Tweens.To(() => hard, x => { hard = x; peakHard = Math.Max(peakHard, x); }, 10f, 1f).SetEase(Ease.OutBack, 4f);
        rt.Run(1, 1 / 60.0);
        Assert.InRange(peakSoft, 10.9f, 11.1f);
        Assert.True(peakHard > peakSoft + 1);
        Assert.Equal(10f, soft);
        Assert.Equal(10f, hard);
    }

    [Fact]
    public void Restart_rewind_complete_and_from()
    {
        var rt = new Runtime();
        float v = 0;
        int completes = 0;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        rt.Run(1.5, 0.1);
        Assert.True(tw.IsComplete);
        Assert.True(tw.IsActive); // kept: auto-kill is off
        tw.Restart();
        Assert.Equal(0f, v); // back to the start value captured the first time
        rt.Run(0.5, 0.1);
        Assert.Equal(5f, v, 4);
        // Complete jumps to the end and raises the callback again, so the count is 2 together with
        // the natural end of the first run.
        tw.Complete();
        Assert.Equal(10f, v);
        Assert.Equal(2, completes);
        tw.Rewind();
        rt.Run(0.5, 0.1);
        Assert.Equal(0f, v); // rewound and paused

        float f = 10;
        // From swaps the ends: the tween starts at the given 3 and runs to the 10 that f holds
        // now, passing 6.5 halfway.
        var from = Tweens.To(() => f, x => f = x, 3f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(3f, f); // jumps at once
        rt.Run(0.5, 0.1);
        Assert.Equal(6.5f, f, 4);
        rt.Run(0.5, 0.1);
        Assert.Equal(10f, f);

        float r = 5;
        // The end is 2 above the value read when the delay ends: 6 + 2 = 8, not 5 + 2 = 7.
        Tweens.To(() => r, x => r = x, 2f, 0.5f).SetRelative().SetDelay(0.2f);
        r = 6; // relative to the value at the start, after the delay
        rt.Run(1, 0.1);
        Assert.Equal(8f, r);
    }

    [Fact]
    public void Routines_can_wait_for_a_tween()
    {
        var rt = new Runtime();
        float v = 0;
        long resumedOn = -1, killWaitOn = -1;
        var tw = Tweens.To(() => v, x => v = x, 1f, 0.5f);
        var endless = Tweens.To(() => 0f, _ => { }, 1f, 0.5f).SetLoops(-1);
        rt.StartRoutine(Wait());
        rt.StartRoutine(WaitKill());
        IEnumerator Wait() { yield return tw.WaitForCompletion(); resumedOn = rt.Time.FrameCount; }
        IEnumerator WaitKill() { yield return endless.WaitForCompletion(); killWaitOn = rt.Time.FrameCount; }
        // Routines run ahead of the tween step, so the waiter sees the completion of frame 5 only
        // in frame 6.
        for (int i = 0; i < 5; i++) rt.Tick(0.1); // completes in frame 5's animation step
        Assert.Equal(-1, resumedOn);
        rt.Tick(0.1);
        Assert.Equal(6, resumedOn);
        endless.Kill(); // a killed tween releases its waiters too
        rt.Tick(0.1);
        Assert.Equal(7, killWaitOn);
    }

    [Fact]
    public void Bad_input_and_failing_callbacks_are_logged_and_never_throw()
    {
        // Errors are expected here; without this declaration the assembly-wide check would fail
        // the test.
        StrayErrors.Expect("Tween");
        using var log = new LogCapture();
        var rt = new Runtime();
        float v = 0;
        int completes = 0;
        var noisy = Tweens.To(() => v, x => v = x, 1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completes++);
        // A setter or getter that throws, or a null setter, ends its tween, unlike a throwing
        // callback, which is only logged. These tweens last 1 second but run for 0.5, so their
        // inactivity below cannot come from finishing.
        var badSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("set"), 1f, 1f);
        var badGetter = Tweens.To(() => throw new InvalidOperationException("get"), _ => { }, 1f, 1f);
        var nullSetter = Tweens.To(() => 0f, null!, 1f, 1f);
        float neg = 0;
        var negative = Tweens.To(() => neg, x => neg = x, 4f, -1f);
        var throwingEase = Tweens.To(() => 0f, _ => { }, 1f, 0.2f).SetEase(_ => throw new InvalidOperationException("ease"));

        rt.Run(0.5, 0.1);

        Assert.Equal(1f, v);           // the callback failure did not stop the tween
        Assert.Equal(1, completes);
        Assert.False(badSetter.IsActive);
        Assert.False(badGetter.IsActive);
        Assert.False(nullSetter.IsActive);
        Assert.Equal(4f, neg);         // negative duration: done at once
        Assert.True(negative.IsComplete);
        Assert.True(throwingEase.IsComplete); // fell back to linear
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        Assert.Contains(log.Errors, e => e.Contains("set"));
        Assert.Contains(log.Errors, e => e.Contains("get"));
        Assert.Contains(log.Errors, e => e.Contains("setter is null"));
        Assert.Contains(log.Warnings, w => w.Contains("duration -1"));
        Assert.Contains(log.Errors, e => e.Contains("ease"));
    }

    [Fact]
    public void Advancing_many_tweens_allocates_nothing()
    {
        var rt = new Runtime();
        var objects = new List<SceneObject>();
        float sink = 0;
        int calls = 0;
        // Each round adds a transform tween, an elastic tween and a sequence with a callback, so
        // the measured updates cover different kinds at once. Endless loops keep them busy
        // throughout.
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("o" + i);
            objects.Add(o);
            o.Transform.DoMove(new System.Numerics.Vector3(i, 1, 2), 1f).SetLoops(-1, LoopType.Yoyo);
            Tweens.To(() => sink, x => sink = x, 5f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Incremental);
            Tweens.Sequence()
                .Append(o.Transform.DoScale(2f, 0.3f))
                .AppendCallback(() => calls++)
                .Join(o.Transform.DoRotate(new System.Numerics.Vector3(0, 0, 90), 0.4f))
                .SetLoops(-1, LoopType.Yoyo);
        }
        rt.Run(1, 1 / 60.0); // every tween has started and captured its values
        var system = TweenSystem.Of(rt);
        // Updates the tween system directly, which leaves the rest of a frame out of the count.
        long allocated = Allocations.Fewest(() => { for (int i = 0; i < 120; i++) system.Update(1 / 60f, 1 / 60f); });
        Assert.Equal(0, allocated);
        Assert.True(calls > 100);
    }
}
