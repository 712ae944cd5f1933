/*
 * Pins down the timing rules of the tween engine: how values approach their end, in which frame
 * steps and callbacks run, and what happens on kill, clear, destruction and scene change. Tweens
 * are made through the Transform extensions or through Tweener directly, and they advance only
 * when the inherited `rt` ticks. Most expected numbers follow from the tick length, so changing a
 * step size means working out the values again.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.shell;

namespace Velmora.Game.Tests.shell;

public class TweenerTests : ShellTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test moves its own box.
    /// </summary>
    readonly Transform box = new SceneObject("box").Transform;

    [Theory]
    [InlineData(new[] { 0.1, 0.1, 0.1 })]
    [InlineData(new[] { 0.05, 0.2, 0.3 })]
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 0.13, 0.07, 0.09, 0.2 })]
    public void A_property_tween_lands_exactly_on_its_end_value(double[] frames)
    {
        // The frame lists cover even steps, steps that overshoot the 0.3 s, and uneven ones. The
        // extra tick afterwards finishes a sum that rounding leaves just short, and must not
        // complete the tween a second time.
        var done = 0;
        box.DOLocalMove(new Vector3(3.7f, -1.3f, 8.1f), 0.3f).OnComplete(() => done++);
        foreach (var dt in frames) rt.Tick(dt);
        rt.Tick(0.1);
        Assert.Equal(new Vector3(3.7f, -1.3f, 8.1f), box.LocalPosition);
        Assert.Equal(1, done);
        Assert.Empty(Tweener.Instance.activeTweens);
    }

    [Fact]
    public void A_property_approaches_its_end_by_the_eased_fraction_of_what_is_left()
    {
        // Each frame moves from the current value by elapsed / duration of the remaining distance:
        // 0 + 9 * 1/3 = 3, then 3 + 6 * 2/3 = 7, then 7 + 2 * 1 = 9. This is not a straight line,
        // which would give 3, 6, 9.
        box.DOLocalMoveX(9, 0.75f);
        var xs = new List<float>();
        for (int i = 0; i < 3; i++) { rt.Tick(0.25); xs.Add(box.LocalPosition.X); }
        Assert.Equal(new[] { 3f, 7f, 9f }, xs.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void Local_move_y_keeps_x_and_z_from_when_it_was_made()
    {
        box.LocalPosition = new Vector3(1, 0, 2);
        box.DOLocalMoveY(10, 0.5f);
        rt.Tick(0.25);
        // Changes made to x and z during the tween are overwritten, because its end point is a
        // full vector fixed at creation: (1, 10, 2).
        box.LocalPosition = box.LocalPosition with { X = 5, Z = -4 };
        rt.Tick(0.25);
        Assert.Equal(new Vector3(1, 10, 2), box.LocalPosition);
    }

    [Fact]
    public void Local_rotation_goes_the_long_way_without_wrapping()
    {
        box.DOLocalRotate(new Vector3(0, 270, 0), 0.75f);
        rt.Tick(0.25);
        rt.Tick(0.25);
        // 90 degrees, then 90 + 180 * 2/3 = 210 (read back from the rotation it would be -150)
        Assert.True(Same(Rot.Euler(0, 210, 0), box.LocalRotation));
        rt.Tick(0.25);
        Assert.True(Same(Rot.Euler(0, 270, 0), box.LocalRotation));
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// ignored.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Theory]
    [InlineData(0.125, 5)]
    [InlineData(0.2, 4)]
    [InlineData(0.25, 3)]
    public void An_interval_ends_on_the_first_frame_that_starts_past_it(double dt, int frame)
    {
        // With 0.125 s frames the 0.5 s are reached at the end of frame 4, so the callback runs in
        // frame 5. With 0.2 s frames, frame 3 starts at 0.4 and frame 4 at 0.6, so it runs in
        // frame 4.
        int ranAt = 0;
        Tweener.CreateSequence().AppendInterval(0.5f).AppendCallback(() => ranAt = (int)rt.Time.FrameCount);
        for (int i = 0; i < 8; i++) rt.Tick(dt);
        Assert.Equal(frame, ranAt);
    }

    [Fact]
    public void Each_sequence_step_starts_in_the_frame_its_predecessor_finishes()
    {
        var log = new List<string>();
        var s = Tweener.CreateSequence()
            .Append(box.DOLocalMoveX(4, 0.5f))
            .AppendCallback(() => log.Add($"cb x={box.LocalPosition.X} f={rt.Time.FrameCount}"))
            .Append(box.DOLocalMoveY(2, 0.25f));
        s.OnComplete(() => log.Add($"end y={box.LocalPosition.Y} f={rt.Time.FrameCount}"));
        // Callbacks add no time, so the length is 0.5 + 0.25.
        Assert.Equal(0.75f, s.Duration);
        rt.Tick(0.25);
        Assert.Equal(0, box.LocalPosition.Y);
        // frame 2 ends the move; the callback and the 0.25 s lift get that frame too
        for (int i = 0; i < 4; i++) rt.Tick(0.25);
        Assert.Equal(new[] { "cb x=4 f=2", "end y=2 f=2" }, log);
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_steps_in_the_same_frame()
    {
        // The new 1 s move still receives the whole 0.25 s of the frame it was made in, so it
        // covers a quarter of 8.
        Tweener.To(() => 0, _ => { }, 1, 0.25f, null).OnComplete(() => box.DOLocalMoveX(8, 1f));
        rt.Tick(0.25);
        Assert.Equal(2f, box.LocalPosition.X, 4);
    }

    [Fact]
    public void A_destroyed_target_stops_all_its_tweens_without_completion()
    {
        var other = new SceneObject("other").Transform;
        int completed = 0;
        box.DOLocalMoveX(4, 1f).OnComplete(() => completed++);
        box.DOScale(2f, 1f).OnComplete(() => completed++);
        // Adding 10 instead of 1 lets the single counter tell whose completion ran: exactly 10
        // means only the surviving target finished.
        other.DOLocalMoveX(4, 0.5f).OnComplete(() => completed += 10);
        rt.Tick(0.25);
        SceneObject.DestroyImmediate(box.SceneObject);
        for (int i = 0; i < 4; i++) rt.Tick(0.25);
        Assert.Equal(10, completed);
        // The box stays where the one frame before its destruction put it, a quarter of the way to
        // 4.
        Assert.Equal(1f, box.LocalPosition.X, 4);
        Assert.Empty(Tweener.Instance.activeTweens);
        Assert.Empty(Tweener.Instance.targetTweens);
    }

    [Fact]
    public void ClearAll_leaves_properties_where_they_are_and_runs_no_callbacks()
    {
        int completed = 0;
        box.DOLocalMoveX(4, 1f).OnComplete(() => completed++);
        Tweener.CreateSequence().AppendInterval(0.5f).AppendCallback(() => completed++);
        rt.Tick(0.25);
        Tweener.Instance.ClearAll();
        for (int i = 0; i < 6; i++) rt.Tick(0.25);
        Assert.Equal(0, completed);
        Assert.Equal(1f, box.LocalPosition.X, 4);
    }

    [Fact]
    public void A_yoyo_forever_goes_back_and_forth_each_pass_from_zero_elapsed()
    {
        float value = 0;
        // A loop count of -1 repeats without end, and a null ease runs linearly. The first frame
        // gives 10 * 0.3 / 0.5 = 6; the second passes the end and stops at 10, and the way back
        // gives 4 and 0.
        var t = Tweener.To(() => 0, v => value = v, 10, 0.5f, null).SetLoops(-1, Tweener.LoopType.Yoyo);
        var seen = new List<float>();
        for (int i = 0; i < 9; i++) { rt.Tick(0.3); seen.Add(MathF.Round(value, 3)); }
        // time past a pass end is dropped: each pass takes two frames
        Assert.Equal(new[] { 6f, 10f, 4f, 0f, 6f, 10f, 4f, 0f, 6f }, seen);
        Assert.False(t.IsKilled);
    }

    [Fact]
    public void Killing_with_completion_lands_on_the_end_once_and_a_sequence_kills_its_steps()
    {
        int completed = 0;
        var move = box.DOLocalMoveX(4, 1f).OnComplete(() => completed++);
        rt.Tick(0.25);
        move.DOKill(true);
        // The second kill finds the tween already finished and must not run the completion again.
        move.DOKill(true);
        Assert.Equal(4f, box.LocalPosition.X);
        Assert.Equal(1, completed);

        int ran = 0;
        // The first callback has run after one tick while the interval is still open. Killing with
        // completion skips the rest of the wait and runs only the second callback: 1 + 10 = 11.
        var s = Tweener.CreateSequence().AppendCallback(() => ran++).AppendInterval(1).AppendCallback(() => ran += 10);
        rt.Tick(0.25);
        s.Kill(true);
        Assert.Equal(11, ran); // the step already played is not played again
        // Killing a null tween is allowed and must not throw, so callers can do it without a
        // check.
        TweenerExtensions.Kill(null, true);
    }

    [Fact]
    public void Eases_take_their_textbook_values()
    {
        // InQuad is t * t and OutQuad is 1 - (1 - t)^2. InOutQuad joins two half curves: 2 *
        // 0.25^2 = 0.125 in the first half, and its mirror 1 - 0.125 in the second.
        Assert.Equal(0.25f, Tweener.Ease.InQuad(0.5f));
        Assert.Equal(0.75f, Tweener.Ease.OutQuad(0.5f));
        Assert.Equal(0.125f, Tweener.Ease.InOutQuad(0.25f));
        Assert.Equal(0.875f, Tweener.Ease.InOutQuad(0.75f));
        Assert.Equal(0.3f, Tweener.Ease.Linear(0.3f));
    }

    [Fact]
    public void A_new_scene_gets_a_new_engine()
    {
        var first = Tweener.Instance;
        rt.Scenes.Register("other", 5, _ => { });
        rt.Scenes.LoadNow("other");
        // The engine is a component on a scene object, so it goes away with its scene, and the
        // next access must create another one instead of returning the old reference.
        var second = Tweener.Instance;
        Assert.NotSame(first, second);
        Assert.Equal("Tweener", second.SceneObject.Name);
    }
}
