/*
 * Checks the random stream behind a match: a seed fixes its values, a ranged draw uses up one
 * value by a fixed formula, and MatchRandom.Current is a seed 0 stream until one is set. Values
 * builds a new stream per call, so equal results come from the seed alone. The last test changes
 * process-wide state, so it resets it before and after.
 */
using Velmora.Services.Tournex;

namespace Velmora.Services.Tests.Tournex;

[Collection(TournexTests.SharedStream)]
public class MatchRandomTests
{
    static double[] Values(long seed, int n)
    {
        var r = new SeededMatchRandom(seed);
        return Enumerable.Range(0, n).Select(_ => r.NextValue()).ToArray();
    }

    [Fact]
    public void A_seed_always_gives_the_same_stream_in_0_to_1_and_other_seeds_differ()
    {
        var a = Values(42, 200);
        Assert.Equal(a, Values(42, 200));
        Assert.NotEqual(a, Values(43, 200));
        Assert.All(a, v => Assert.InRange(v, 0.0, 0.9999999999));
        Assert.True(a.Distinct().Count() > 190);
    }

    [Theory]
    [InlineData(-5f, 5f, 0, 10)]
    [InlineData(2f, 2f, 3, 9)]
    [InlineData(0f, 1f, -4, 4)]
    [InlineData(10f, 20f, 0, 6)]
    public void Each_draw_takes_one_value_and_follows_the_shared_formulas(float fmin, float fmax, int imin, int imax)
    {
        // Two streams with one seed run in step: a draw that took no value, or two, would make
        // later rounds compare different values. For -4 to 4, w = 0.5 gives -4 + floor(4) = 0;
        // imax is never drawn.
        var values = new SeededMatchRandom(7);
        var draws = new SeededMatchRandom(7);
        for (int i = 0; i < 50; i++)
        {
            double v = values.NextValue();
            Assert.Equal((float)(fmin + v * (fmax - fmin)), draws.NextFloat(fmin, fmax));
            double w = values.NextValue();
            int drawn = draws.NextInt(imin, imax);
            Assert.Equal(imin + (int)Math.Floor(w * (imax - imin)), drawn);
            Assert.InRange(drawn, imin, imax - 1);
        }
    }

    [Fact]
    public void The_current_stream_is_the_one_set_and_a_seed_0_stream_before_that()
    {
        try
        {
            MatchRandom.Reset();
            Assert.False(MatchRandom.IsSet);
            Assert.Equal(Values(0, 3), Enumerable.Range(0, 3).Select(_ => MatchRandom.Current.NextValue()));
            var mine = new SeededMatchRandom(99);
            MatchRandom.Current = mine;
            Assert.Same(mine, MatchRandom.Current);
        }
        finally { MatchRandom.Reset(); }
    }
}
