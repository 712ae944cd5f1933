/*
 * Checks the easing functions at their ends, at known points between and beyond the range, and
 * then the keyed curves. The end checks run over the whole Ease enum, while the table of known
 * values pins the shape of selected eases. Everything here is a pure calculation, with no runtime
 * or frames involved.
 */
using Velmora.Engine.Animation;

namespace Velmora.Engine.Tests.Animation;

public class EaseTests
{
    /// <summary>
    /// The cases come from the enum itself, so a newly added ease is held to the end rules without
    /// touching this test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_exactly_0_at_the_start_and_1_at_the_end(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // outside the range is clamped, and the curve is continuous into its ends
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // NaN counts as the start, so a bad time cannot spread into the animated value.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
        // A curve may miss its end slightly just inside the range: 1 - 2^(-10t) comes to about
        // 0.999 near t = 1. The margin of 0.01 allows that but catches a visible jump.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1 - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The expected numbers follow from the formulas. InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2,
    /// and OutExpo at 0.5 is 1 - 2^-5 = 0.96875. An In ease mirrors its Out ease, so InBounce at
    /// 0.5 is 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.3535534f)] // first crest: 2^-1.5 + 1
    public void Known_values_in_the_middle(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_overshoot_sets_how_far_it_goes_past_the_end()
    {
        // Finds the highest value by sampling the curve at 1001 evenly spaced points, both ends
        // included.
        static float Peak(float overshoot)
        {
            float peak = 0;
            for (int i = 0; i <= 1000; i++) peak = Math.Max(peak, EaseFunctions.Evaluate(Ease.OutBack, i / 1000f, overshoot));
            return peak;
        }

        Assert.Equal(1.1f, Peak(EaseFunctions.DefaultOvershoot), 2); // the classic 10 %
        Assert.True(Peak(3f) > Peak(EaseFunctions.DefaultOvershoot) + 0.1f);
        Assert.Equal(1f, Peak(0f)); // no overshoot at all
    }

    [Fact]
    public void A_curve_interpolates_its_keys_and_is_flat_outside_them()
    {
        var line = EaseCurve.Linear();
        Assert.Equal(0.25f, line.Evaluate(0.25f), 5);
        var s = EaseCurve.EaseInOut();
        Assert.Equal(0.5f, s.Evaluate(0.5f), 5);
        Assert.True(s.Evaluate(0.1f) < 0.1f); // flat start
        // In time order the keys are 0, 2 and 1 at times 0, 0.5 and 1. Time 7 therefore gives the
        // last key's 1 and time -1 the first key's 0; without sorting, the key listed last would
        // be the one at 0.5.
        var peak = new EaseCurve(new CurveKey(1, 1), new CurveKey(0, 0), new CurveKey(0.5f, 2)); // unsorted on purpose
        Assert.Equal(2f, peak.Evaluate(0.5f), 5);
        Assert.Equal(1f, peak.Evaluate(7f));
        Assert.Equal(0f, peak.Evaluate(-1f));
    }
}
