/*
 * Checks how logged errors are collected: Take hands over the stray ones and drops the
 * declarations made so far, while Expect declares a fragment that excuses errors containing it,
 * matched with case.
 */
using Velmora.Tests;

namespace Velmora.Engine.Tests.Core;

public class StrayErrorsTests
{
    [Theory]
    [InlineData("boom", null, 1)]
    [InlineData("Tween callback: boom", "boom", 0)]
    [InlineData("Boom", "boom", 1)]          // a fragment matches as written
    [InlineData("boom", "bang", 1)]
    public void An_error_is_stray_unless_a_declared_fragment_is_in_it_and_warnings_never_are(string error, string? declared, int stray)
    {
        // Clears anything gathered earlier, so the count below is this case's own.
        StrayErrors.Take();
        if (declared != null) StrayErrors.Expect(declared);
        Log.Warning("a warning");
        Log.Error(error);
        Assert.Equal(stray, StrayErrors.Take().Count);
    }

    [Fact]
    public void A_declaration_lasts_for_one_test()
    {
        StrayErrors.Expect("boom");
        StrayErrors.Take();
        Log.Error("boom");
        Assert.Single(StrayErrors.Take());
    }
}
