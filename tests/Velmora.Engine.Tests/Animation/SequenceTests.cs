/*
 * Checks how a sequence places tweens and callbacks on one timeline and plays it, with loops,
 * easing, nesting, killing and restarting. Each test creates a Runtime before its tweens, and time
 * passes only through that runtime's Tick and Run, so every expected value belongs to a known
 * frame. The tweens animate the plain fields of a Box. Once a tween is added to a sequence, the
 * sequence owns its time, its play state and its end.
 */
using Velmora.Engine.Animation;

namespace Velmora.Engine.Tests.Animation;

public class SequenceTests
{
    /// <summary>
    /// Holds three numbers to animate. The tweens are linear, so a value shows directly how far
    /// along its tween is: 5 on the way from 0 to 10 means half the time has passed.
    /// </summary>
    sealed class Box
    {
        public float X, Y, Z;
        public Tweener<float> ToX(float end, float d) => Tweens.To(() => X, v => X = v, end, d).SetEase(Ease.Linear);
        public Tweener<float> ToY(float end, float d) => Tweens.To(() => Y, v => Y = v, end, d).SetEase(Ease.Linear);
        public Tweener<float> ToZ(float end, float d) => Tweens.To(() => Z, v => Z = v, end, d).SetEase(Ease.Linear);
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_lay_out_one_timeline()
    {
        var rt = new Runtime();
        var b = new Box();
        var fired = new List<long>();
        // Before the prepend, x runs 0 to 1 and 1 to 2, z runs 0.5 to 1 after its own delay, and
        // the interval puts the callback at 2.5. PrependInterval then moves everything by 0.25,
        // which gives the times noted beside the calls and a length of 2.75.
        var seq = Tweens.Sequence()
            .Append(b.ToX(10, 1))                          // 0.25 .. 1.25
            .Join(b.ToY(4, 1))                             // 0.25 .. 1.25
            .Append(b.ToX(20, 1))                          // 1.25 .. 2.25, starting from wherever x is then
            .Insert(0.25f, b.ToZ(1, 0.5f).SetDelay(0.25f)) // 0.75 .. 1.25
            .AppendInterval(0.5f)
            .AppendCallback(() => fired.Add(rt.Time.FrameCount))
            .PrependInterval(0.25f);
        Assert.Equal(2.75f, seq.Duration, 5);

        (double at, float x, float y, float z)[] expected =
        [
            (0.25, 0, 0, 0),
            (0.75, 5, 2, 0),
            (1.25, 10, 4, 1),
            (1.75, 15, 4, 1),
            (2.25, 20, 4, 1),
        ];
        double now = 0;
        foreach (var (at, x, y, z) in expected)
        {
            // The small margin keeps rounding in the summed time from adding a frame too many.
            while (now < at - 1e-9) { rt.Tick(0.25); now += 0.25; }
            Assert.Equal(x, b.X, 4);
            Assert.Equal(y, b.Y, 4);
            Assert.Equal(z, b.Z, 4);
        }
        // Nine frames have passed at 2.25 s, so the callback at 2.75 s is still two frames away.
        Assert.Empty(fired);
        rt.Tick(0.25);
        rt.Tick(0.25);
        Assert.Equal([11L], fired); // 2.75 s / 0.25 s per frame
        Assert.True(seq.IsComplete);
        // A further second after completion must not fire the callback again.
        rt.Run(1, 0.25);
        Assert.Single(fired);
    }

    /// <summary>
    /// With frames of 0.1 s, a callback at 0.35 waits for frame 4, the first at or past it. One at
    /// 0.3 belongs to frame 3: landing on the time counts as reaching it, even though 0.3f is
    /// stored slightly above 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1)]    // a callback at the start fires on the first frame
    [InlineData(0.3f, 3)]
    [InlineData(0.35f, 4)]
    [InlineData(1.0f, 10)]   // at the very end
    public void A_callback_fires_once_on_the_frame_that_reaches_its_time(float at, long frame)
    {
        var rt = new Runtime();
        var fired = new List<long>();
        Tweens.Sequence().AppendInterval(1).InsertCallback(at, () => fired.Add(rt.Time.FrameCount));
        rt.Run(2, 0.1);
        Assert.Equal([frame], fired);
    }

    /// <summary>
    /// One pass lasts 1 s with the callback at its middle, and -1 loops without end. At 1.25 s a
    /// Restart loop is 0.25 into its second pass, while a Yoyo loop is 0.25 into the way back, at
    /// 0.75. After 5.25 s the endless loop has made five full passes, hence five calls.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.25, 0.25f, 1)]
    [InlineData(LoopType.Restart, 2, 2.0, 1.0f, 2)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 0.75f, 1)]
    [InlineData(LoopType.Yoyo, 2, 1.5, 0.5f, 2)]    // the way back passes the callback too
    [InlineData(LoopType.Yoyo, 2, 2.0, 0.0f, 2)]
    [InlineData(LoopType.Restart, -1, 5.25, 0.25f, 5)]
    public void Loops_replay_or_reverse_the_timeline(LoopType type, int loops, double seconds, float x, int callbacks)
    {
        var rt = new Runtime();
        var b = new Box();
        int calls = 0;
        Tweens.Sequence().Append(b.ToX(1, 1)).InsertCallback(0.5f, () => calls++).SetLoops(loops, type);
        rt.Run(seconds, 0.25);
        Assert.Equal(x, b.X, 4);
        Assert.Equal(callbacks, calls);
    }

    [Fact]
    public void An_ease_on_the_sequence_shapes_the_whole_timeline()
    {
        var rt = new Runtime();
        var b = new Box();
        Tweens.Sequence().Append(b.ToX(1, 0.5f)).Append(b.ToY(1, 0.5f)).SetEase(Ease.InQuad);
        rt.Run(0.5, 0.1);
        // InQuad turns half the time into 0.5 * 0.5 = 0.25. That is half of the first tween, and
        // the second has not begun, so y is exactly 0.
        Assert.Equal(0.5f, b.X, 4); // the timeline is at 0.25 of 1 s
        Assert.Equal(0f, b.Y);
        rt.Run(0.5, 0.1);
        Assert.Equal(1f, b.Y);
    }

    [Fact]
    public void Nested_sequences_follow_their_parent_both_ways()
    {
        var rt = new Runtime();
        var b = new Box();
        int innerCalls = 0;
        var inner = Tweens.Sequence().Append(b.ToX(1, 1)).AppendCallback(() => innerCalls++);
        // One pass of the outer sequence is 0.5 + 1 = 1.5 s, so both ways take 3 s. At 2.0 s it is
        // 0.5 s into the way back, at 1.0 on the timeline, where the inner tween is again half
        // done.
        var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).SetLoops(2, LoopType.Yoyo);
        rt.Run(1.0, 0.25);
        Assert.Equal(0.5f, b.X, 4);
        rt.Run(0.5, 0.25);
        Assert.Equal(1f, b.X, 4);
        Assert.Equal(1, innerCalls);
        rt.Run(0.5, 0.25);
        Assert.Equal(0.5f, b.X, 4);   // on the way back
        rt.Run(1.0, 0.25);
        Assert.Equal(0f, b.X);
        Assert.True(outer.IsComplete);
        Assert.False(inner.IsActive);  // died with its parent
    }

    [Fact]
    public void Children_belong_to_the_sequence_and_die_with_it()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var b = new Box();
        int childKills = 0, seqCompletes = 0;
        var child = b.ToX(1, 1).OnKill(() => childKills++);
        var seq = Tweens.Sequence().Append(child).OnComplete(() => seqCompletes++);
        child.SetUpdate(true).Play(); // a child follows its sequence's clock and play state
        rt.Run(0.5, 0.1);
        Assert.Equal(0.5f, b.X, 4);
        // The child was told to play and to use another clock, yet pausing the sequence must stop
        // it as well.
        seq.Pause();
        rt.Run(0.5, 0.1);
        Assert.Equal(0.5f, b.X, 4); // not advanced on its own
        // Killing the sequence ends the child with its OnKill run once, leaves x where it was, and
        // does not count as completing.
        seq.Kill();
        rt.Run(1, 0.1);
        Assert.False(child.IsActive);
        Assert.Equal(1, childKills);
        Assert.Equal(0, seqCompletes);
        Assert.Equal(0.5f, b.X, 4);

        // a tween can belong to one sequence only, and a started sequence is closed
        var other = Tweens.Sequence().Append(b.ToY(1, 1));
        var again = b.ToZ(1, 1);
        Tweens.Sequence().Append(again);
        // Refused with a warning, because the tween already belongs to the sequence made on the
        // line before.
        other.Append(again);
        // One tick starts the sequence, so the append after it is refused too. Had either append
        // been accepted, the duration would be 2 instead of 1.
        rt.Tick(0.1);
        other.Append(b.ToZ(2, 1));
        Assert.Equal(1f, other.Duration);
        Assert.Contains(log.Warnings, w => w.Contains("already in a sequence"));
        Assert.Contains(log.Warnings, w => w.Contains("already started"));
    }

    [Fact]
    public void Callbacks_can_kill_the_sequence_or_start_new_tweens()
    {
        var rt = new Runtime();
        var b = new Box();
        // Declared ahead of the chain because the callback inside it captures the variable and
        // kills the sequence through it.
        Sequence? seq = null;
        Tweener<float>? spawned = null;
        int completes = 0, kills = 0;
        seq = Tweens.Sequence()
            .Append(b.ToX(1, 1))
            .InsertCallback(0.5f, () => { seq!.Kill(); spawned = b.ToY(1, 0.2f); })
            .OnComplete(() => completes++).OnKill(() => kills++);
        rt.Run(0.5, 0.1);
        Assert.False(seq.IsActive);
        // A tween made inside a callback waits for a later frame to start, even though the runtime
        // is in the middle of updating tweens.
        Assert.False(spawned!.HasStarted);
        rt.Run(1, 0.1);
        // The frame that reached 0.5 moved x before the callback killed the sequence, and nothing
        // moves it after that.
        Assert.Equal(0.5f, b.X, 4);
        Assert.Equal(1f, b.Y);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_kept_sequence_restarts_from_its_start_with_its_callbacks()
    {
        var rt = new Runtime();
        var b = new Box();
        var fired = new List<string>();
        var seq = Tweens.Sequence()
            .AppendCallback(() => fired.Add("begin"))
            .Append(b.ToX(1, 0.5f))
            .Append(b.ToX(3, 0.5f))
            .AppendCallback(() => fired.Add("end"))
            .SetAutoKill(false);
        rt.Run(1.5, 0.1);
        Assert.True(seq.IsComplete);
        Assert.Equal(3f, b.X);
        seq.Restart();
        // Rewinding the later tween puts x back to 1, then the earlier one to 0. In the opposite
        // order x would be left at 1.
        Assert.Equal(0f, b.X); // both tweens rewound, the later one first
        rt.Run(0.7, 0.1);
        // After 0.7 s the first tween has reached 1 and the second is 0.2 of its 0.5 s along: 1 +
        // 0.4 * 2 = 1.8. The closing callback at 1 s has not come round again, so "end" is in the
        // list only once.
        Assert.Equal(1.8f, b.X, 4);
        Assert.Equal(["begin", "end", "begin"], fired);
    }
}
