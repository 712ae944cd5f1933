/*
 * Tests the shortcut methods that animate transforms, interface components, text and sound. One
 * table-driven test checks that each listed shortcut reaches its end value and records the object
 * it animates as its target. The rest cover rotation modes, text, punches and shakes, then
 * stopping tweens by target, by id or by destroying the target. Those last tests depend on the
 * recorded target, since it is how a tween is found. Each test creates its own Runtime first and
 * advances it in fixed steps, so values halfway through can be checked as well.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Animation;

public class ShortcutTests
{
    /// <summary>
    /// Compares by distance, for positions that pass through a parent's rotation and pick up
    /// rounding on the way.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.99999 allows a difference of about half a degree.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each name picks one arm of the switch below, and an unknown name throws. A new shortcut
    /// needs both a row here and an arm there.
    /// </summary>
    [Theory]
    [InlineData("DoMove")]
    [InlineData("DoMoveX")]
    [InlineData("DoLocalMove")]
    [InlineData("DoLocalMoveY")]
    [InlineData("DoScale")]
    [InlineData("DoScaleX")]
    [InlineData("DoRotate")]
    [InlineData("DoLocalRotate")]
    [InlineData("DoAnchorPos")]
    [InlineData("DoAnchorPosX")]
    [InlineData("DoAnchorPosY")]
    [InlineData("DoSizeDelta")]
    [InlineData("Image.DoColor")]
    [InlineData("Text.DoFade")]
    [InlineData("DoFillAmount")]
    [InlineData("CanvasGroup.DoFade")]
    [InlineData("DoValue")]
    [InlineData("DoPreferredWidth")]
    [InlineData("DoPreferredHeight")]
    [InlineData("AudioSource.DoFade")]
    [InlineData("DoText")]
    [InlineData("DoCounter")]
    public void Shortcuts_reach_their_end_and_target_what_they_animate(string name)
    {
        var rt = new Runtime();
        // The parent is shifted and turned so that world and local values differ. A world shortcut
        // that wrote local values, or the reverse, would miss its end.
        var parent = SceneObject.CreateUI("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var o = SceneObject.CreateUI("o", parent.Transform);
        var t = o.Transform;
        var rect = o.RectTransform!;
        var image = o.AddComponent<Image>();
        var text = new SceneObject("label").AddComponent<Text>();
        var group = o.AddComponent<CanvasGroup>();
        var slider = o.AddComponent<Slider>();
        var layout = o.AddComponent<LayoutElement>();
        var audio = o.AddComponent<AudioSource>();
        // Only the chosen arm of the switch is evaluated, so a single tween exists in each case.
        // The arm returns that tween, the target it should report, and a check to run after the
        // end.
        const float d = 0.5f;

        (Tween tween, object target, Action check) c = name switch
        {
            "DoMove" => (t.DoMove(new Vector3(110, 5, 0), d), t, () => Near(new Vector3(110, 5, 0), t.Position)),
            "DoMoveX" => (t.DoMoveX(90, d), t, () => Assert.Equal(90, t.Position.X, 3)),
            "DoLocalMove" => (t.DoLocalMove(new Vector3(1, 2, 3), d), t, () => Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition)),
            "DoLocalMoveY" => (t.DoLocalMoveY(-7, d), t, () => Assert.Equal(-7, t.LocalPosition.Y)),
            "DoScale" => (t.DoScale(2.5f, d), t, () => Assert.Equal(new Vector3(2.5f), t.LocalScale)),
            "DoScaleX" => (t.DoScaleX(3, d), t, () => Assert.Equal(new Vector3(3, 1, 1), t.LocalScale)),
            "DoRotate" => (t.DoRotate(new Vector3(0, 0, 90), d), t, () => Near(Rot.Euler(0, 0, 90), t.Rotation)),
            "DoLocalRotate" => (t.DoLocalRotate(new Vector3(0, 0, 90), d), t, () => Near(Rot.Euler(0, 0, 90), t.LocalRotation)),
            "DoAnchorPos" => (rect.DoAnchorPos(new Vector2(40, -60), d), rect, () => Assert.Equal(new Vector2(40, -60), rect.AnchoredPosition)),
            "DoAnchorPosX" => (rect.DoAnchorPosX(40, d), rect, () => Assert.Equal(new Vector2(40, 0), rect.AnchoredPosition)),
            "DoAnchorPosY" => (rect.DoAnchorPosY(-60, d), rect, () => Assert.Equal(new Vector2(0, -60), rect.AnchoredPosition)),
            "DoSizeDelta" => (rect.DoSizeDelta(new Vector2(300, 50), d), rect, () => Assert.Equal(new Vector2(300, 50), rect.SizeDelta)),
            "Image.DoColor" => (image.DoColor(new Color(1, 0, 0, 0.5f), d), image, () => Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color)),
            "Text.DoFade" => (text.DoFade(0.25f, d), text, () => Assert.Equal(Color.White.WithAlpha(0.25f), text.Color)),
            "DoFillAmount" => (image.DoFillAmount(0.3f, d), image, () => Assert.Equal(0.3f, image.FillAmount)),
            "CanvasGroup.DoFade" => (group.DoFade(0, d), group, () => Assert.Equal(0, group.Alpha)),
            "DoValue" => (slider.DoValue(0.8f, d), slider, () => Assert.Equal(0.8f, slider.Value)),
            "DoPreferredWidth" => (layout.DoPreferredWidth(240, d), layout, () => Assert.Equal(240, layout.PreferredWidth)),
            "DoPreferredHeight" => (layout.DoPreferredHeight(80, d), layout, () => Assert.Equal(80, layout.PreferredHeight)),
            "AudioSource.DoFade" => (audio.DoFade(0.1f, d), audio, () => Assert.Equal(0.1f, audio.Volume)),
            "DoText" => (text.DoText("Hello", d), text, () => Assert.Equal("Hello", text.Value)),
            "DoCounter" => (text.DoCounter(0, 1234567, d), text, () => Assert.Equal("1,234,567", text.Value)),
            _ => throw new ArgumentException(name),
        };
        // The target is the very component that is animated, such as the Image or the
        // RectTransform, and not the scene object that holds it.
        Assert.Same(c.target, c.tween.Target);
        // Five frames of 0.1 s land on the end of the tween. Most checks then compare without a
        // tolerance, so the last frame has to set the end value itself and not a rounded
        // neighbour.
        rt.Run(d, 0.1);
        c.check();
        Assert.True(c.tween.IsComplete);
    }

    [Fact]
    public void Rotation_modes_take_the_short_way_or_every_turn()
    {
        var rt = new Runtime();
        var fast = new SceneObject("fast").Transform;
        var spin = new SceneObject("spin").Transform;
        // Turning by -720 degrees ends in the starting orientation, so the default mode finds no
        // way to go. FastBeyond360 keeps both turns: after a quarter of the time it is at -180,
        // the same orientation as 180.
        fast.DoRotate(new Vector3(0, 0, -720), 1).SetEase(Ease.Linear);
        spin.DoRotate(new Vector3(0, 0, -720), 1, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        rt.Run(0.25, 0.05);
        Near(Quaternion.Identity, fast.Rotation);            // already there: nothing to turn
        Near(Rot.Euler(0, 0, 180), spin.Rotation);          // a quarter of two full turns
        rt.Run(0.75, 0.05);
        Near(Quaternion.Identity, spin.Rotation);
    }

    [Fact]
    public void Text_tweens_type_and_count_through_the_middle()
    {
        var rt = new Runtime();
        var text = new SceneObject("t").AddComponent<Text>();
        var count = new SceneObject("c").AddComponent<Text>();
        // Six letters in 0.6 s make one letter every 0.1 s, so 0.2 s shows "ab" and 0.5 s "abcde".
        text.DoText("abcdef", 0.6f).SetEase(Ease.Linear);
        count.DoCounter(0, 1234567, 1f).SetEase(Ease.Linear);
        rt.Run(0.2, 0.1);
        Assert.Equal("ab", text.Value);
        rt.Run(0.3, 0.1);
        // Half of 1234567 is 617283.5, shown as 617,284: the counter rounds to a whole number and
        // does not cut off the fraction.
        Assert.Equal("617,284", count.Value);
        Assert.Equal("abcde", text.Value);
    }

    [Fact]
    public void Punch_and_shake_move_and_come_back_exactly()
    {
        var rt = new Runtime();
        var punched = new SceneObject("p").Transform;
        var shaken = new SceneObject("s").Transform;
        var rect = SceneObject.CreateUI("r").RectTransform!;
        // The starting positions are not zero, so coming back means returning to where the object
        // was and not to the origin. The rectangle's z of 7 must also survive a shake that has
        // only x and y.
        shaken.LocalPosition = new Vector3(3, 4, 5);
        rect.LocalPosition = new Vector3(10, 20, 7);
        float maxScale = 0, maxOff = 0;
        // The peaks are recorded on every update, because by the end of the run the values are
        // back at their start and would show no movement.
        punched.DoPunchScale(new Vector3(0.5f), 0.5f, vibrato: 4).OnUpdate(() => maxScale = Math.Max(maxScale, punched.LocalScale.X));
        shaken.DoShakePosition(0.5f, new Vector3(2, 1, 0), vibrato: 8, seed: 7)
            .OnUpdate(() =>
            {
                var off = shaken.LocalPosition - new Vector3(3, 4, 5);
                // The strength limits each axis on its own: at most 2 in x and 1 in y, and no
                // movement at all in z, where it is 0.
                Assert.True(MathF.Abs(off.X) <= 2 && MathF.Abs(off.Y) <= 1 && off.Z == 0, $"offset {off}");
                maxOff = Math.Max(maxOff, off.Length());
            });
        rect.DoShakeAnchorPos(0.5f, new Vector2(5, 5), seed: 3);
        rt.Run(0.5, 1 / 60.0);
        // The full punch would reach 1 + 0.5 = 1.5; the limit of 1.3 leaves room for a swing that
        // dies down and is seen only once a frame.
        Assert.True(maxScale > 1.3f, $"peak scale {maxScale}");
        Assert.True(maxOff > 0.2f, $"peak offset {maxOff}");
        // These compare exactly, so even a tiny leftover offset fails; repeated punches or shakes
        // would otherwise add up to a drift.
        Assert.Equal(Vector3.One, punched.LocalScale);
        Assert.Equal(new Vector3(3, 4, 5), shaken.LocalPosition);
        Assert.Equal(new Vector3(10, 20, 7), rect.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_or_id_stops_only_those_tweens_also_inside_sequences(bool complete)
    {
        var rt = new Runtime();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        int aCompletes = 0;
        a.DoMoveX(10, 1).SetEase(Ease.Linear).OnComplete(() => aCompletes++);
        a.DoScale(2, 1).SetEase(Ease.Linear);
        b.DoMoveX(10, 1).SetEase(Ease.Linear);
        float pulse = 0;
        Tweens.To(() => pulse, x => pulse = x, 1f, 1f).SetId("pulse");
        // This sequence lasts 2 s: one second for a tween on a, then one for a tween on b. Killing
        // a's tweens reaches into the first half only.
        var seq = Tweens.Sequence().Append(a.DoLocalMoveY(5, 1).SetEase(Ease.Linear)).Append(b.DoMoveZ(3, 1));
        rt.Run(0.5, 0.1);

        Assert.True(Tweens.IsTweening(a));
        // The three are the move and the scale that run on their own, and the local move inside
        // the sequence.
        Assert.Equal(3, Tweens.Kill(a, complete));
        Assert.Equal(1, Tweens.Kill("pulse"));
        Assert.False(Tweens.IsTweening(a));
        Assert.False(Tweens.IsTweening("pulse"));
        Assert.True(Tweens.IsTweening(b));
        // Killed halfway, x stays at 5; with complete it jumps to its end of 10 and OnComplete
        // runs once.
        Assert.Equal(complete ? 10f : 5f, a.Position.X, 4);
        Assert.Equal(complete ? 1 : 0, aCompletes);

        var held = pulse;
        rt.Run(2, 0.1);
        Assert.Equal(complete ? 10f : 5f, a.Position.X, 4);
        // Holds in both cases: the complete argument does not make the nested tween jump to 5.
        Assert.Equal(2.5f, a.Position.Y, 4); // the nested tween was stopped where it was
        Assert.Equal(held, pulse);
        // The tweens on b were not touched. The sequence keeps the time of its stopped child, so
        // its second half still plays and z reaches 3.
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(3f, b.Position.Z);      // the sequence carried on without it
        Assert.True(seq.IsComplete);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_target_stops_its_tweens_quietly(bool destroyObject)
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var o = SceneObject.CreateUI("panel");
        var group = o.AddComponent<CanvasGroup>();
        var other = new SceneObject("other").Transform;
        int completes = 0, seqCompletes = 0;
        // The fade belongs to the CanvasGroup and the scale below to the Transform of the same
        // object. That is why destroying only the group must stop the first and spare the second.
        var fade = group.DoFade(0, 1).OnComplete(() => completes++);
        var seq = Tweens.Sequence()
            .Append(o.Transform.DoScale(2, 1).SetEase(Ease.Linear))
            .Join(other.DoMoveX(4, 1))
            .OnComplete(() => seqCompletes++);
        rt.Run(0.5, 0.1);
        if (destroyObject) SceneObject.DestroyImmediate(o);
        else Component.DestroyImmediate(group); // the object lives on
        rt.Run(1, 0.1);

        Assert.False(fade.IsActive);
        // Losing the target ends the tween without completing it, so OnComplete must not run.
        Assert.Equal(0, completes);
        Assert.Equal(4f, other.Position.X);
        // The sequence still finishes and reports it once, because its other tween has a live
        // target.
        Assert.Equal(1, seqCompletes);
        // With the object destroyed the scale stops halfway between 1 and 2, at 1.5; with only the
        // group gone it goes on to 2.
        Assert.Equal(destroyObject ? 1.5f : 2f, o.Transform.LocalScale.X, 4);
        Assert.Empty(log.Errors);
        Assert.False(Tweens.IsTweening(group));
    }
}
