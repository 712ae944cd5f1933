/*
 * Checks how registered builders turn into loaded assets: asynchronous requests finish as frames
 * are ticked, and failures of the three kinds tried here give null instead of an exception.
 */
using Velmora.Engine;
using Velmora.Tests;

namespace Velmora.Engine.Tests.Core;

public class ResourceTests
{
    [Fact]
    public void Async_loads_complete_in_a_later_frame_and_missing_ones_give_null()
    {
        var rt = new Runtime();
        int built = 0;
        rt.Resources.Register("Sound/x", () => { built++; return "clip"; });
        // The latency counts frames: the request is still open after the first Tick and done after
        // the second.
        rt.Resources.SetLatency("Sound/x", 2);
        var a = rt.Resources.LoadAsync<string>("Sound/x");
        var missing = rt.Resources.LoadAsync<string>("nope");
        // The path exists but builds a string, so asking for a SceneObject gives null.
        var wrongType = rt.Resources.LoadAsync<SceneObject>("Sound/x");
        Assert.False(a.IsDone);
        rt.Tick(0.016);
        Assert.False(a.IsDone);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
        rt.Tick(0.016);
        Assert.True(a.IsDone);
        Assert.Equal("clip", a.Asset);
        Assert.Null(wrongType.Asset);
        // Two requests named this path, yet its builder ran once.
        Assert.Equal(1, built);
    }

    [Fact]
    public void A_template_builder_that_throws_is_logged_and_loads_as_null()
    {
        StrayErrors.Expect("boom");
        var rt = new Runtime();
        rt.Resources.RegisterTemplate("Broken", () => throw new InvalidOperationException("boom"));
        Assert.Null(rt.Resources.Load<SceneObject>("Broken"));
        // A frame must still run normally after the failed build.
        rt.Tick(0.016);
    }
}
