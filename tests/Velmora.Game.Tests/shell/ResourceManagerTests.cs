/*
 * Checks how ResourceManager queues, shares, caches and drops loads. A request waits in mWaitting,
 * moves to mInLoads when one of the mProcessorCount slots is free, and on success is cached and
 * handed to its listeners. ShellDriver steps the loader once per frame, so with the default
 * latency a load starts in one frame and ends in the next. Tests that need a certain number of
 * slots set ProcessorCountSource and then call Init again, because Init reads it.
 */
using Velmora.Engine;
using Velmora.Game.shell;

namespace Velmora.Game.Tests.shell;

public class ResourceManagerTests : ShellTest
{
    readonly ResourceManager loader;
    readonly List<string> heard = new();

    public ResourceManagerTests()
    {
        BuildShellScene();
        loader = ResourceManager.Instance;
        RegisterTemplate("Panel/A");
        RegisterTemplate("Panel/B");
        RegisterTemplate("Panel/C");
    }

    /// <summary>
    /// Each entry is listener, frame and asset name, such as "A:2:Panel_A"; the template replaces
    /// the slash in the path with an underscore.
    /// </summary>
    Action<object> Listener(string name) => asset => heard.Add($"{name}:{rt.Time.FrameCount}:{(asset as SceneObject)?.Name}");

    /// <summary>
    /// Counts from 1 to 8 are kept. Anything outside falls to 1, so 9 and 12 give 1 and not 8.
    /// </summary>
    [Theory]
    [InlineData(12, 1)]
    [InlineData(9, 1)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    public void Loads_in_flight_follow_the_processor_count_within_one_to_eight(int processors, int expected)
    {
        ResourceManager.ProcessorCountSource = () => processors;
        loader.Init();
        Assert.Equal(expected, loader.mProcessorCount);
    }

    [Fact]
    public void Further_requests_wait_in_order_until_a_slot_frees()
    {
        ResourceManager.ProcessorCountSource = () => 2;
        loader.Init();
        loader.Load("Panel/A", Listener("A"));
        loader.Load("Panel/B", Listener("B"));
        loader.Load("Panel/C", Listener("C"));
        Frame(); // A and B start
        Assert.Equal(new[] { "Panel/A", "Panel/B" }, loader.mInLoads.Select(r => r.assetName));
        Assert.Equal("Panel/C", Assert.Single(loader.mWaitting).assetName);
        Frame(); // A and B done, C starts
        Frame(); // C done
        // A and B finish in the same frame but report in reverse order of starting. C takes a
        // freed slot in frame 2 and is done in frame 3.
        Assert.Equal(new[] { "B:2:Panel_B", "A:2:Panel_A", "C:3:Panel_C" }, heard);
    }

    [Fact]
    public void Duplicate_requests_share_one_engine_load_and_listeners_run_first_come_first()
    {
        // The load starts in frame 1 and takes 3 frames, so all three listeners hear it in frame
        // 4.
        rt.Resources.SetLatency("Panel/A", 3);
        loader.Load("Panel/A", Listener("first"));
        loader.Load("Panel/A", Listener("second"));      // joins the waiting request
        Frame();
        loader.Load("Panel/A", Listener("third"));       // joins the running request
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(1, rt.Resources.LoadCounts["Panel/A"]);
        Assert.Equal(new[] { "first:4:Panel_A", "second:4:Panel_A", "third:4:Panel_A" }, heard);
    }

    [Fact]
    public void A_cached_path_answers_at_once_for_any_type_and_inside_a_listener()
    {
        object? inner = null;
        // The asset is cached before its listeners run, so the nested request is answered on the
        // spot.
        loader.Load("Panel/A", asset => loader.Load("Panel/A", a => inner = a));
        Frame();
        Frame();
        Assert.IsType<SceneObject>(inner);

        object? again = null;
        // The requested type is not checked against a cached asset, so asking for a string still
        // returns the same object.
        loader.Load("Panel/A", a => again = a, typeof(string));
        Assert.Same(inner, again);
        Assert.Equal(1, rt.Resources.LoadCounts["Panel/A"]);
    }

    [Fact]
    public void A_failed_load_calls_nobody_and_a_failing_listener_does_not_stop_the_others()
    {
        log.Expect("listener broke");
        loader.Load("Panel/missing", Listener("missing"));
        loader.Load("Panel/A", _ => throw new InvalidOperationException("listener broke"));
        loader.Load("Panel/A", Listener("after"));
        ResourceManager.ProcessorCountSource = () => 4;
        // Running Init here keeps the queued requests. Four slots let the failing load and the
        // good one start together.
        loader.Init();
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(new[] { "after:2:Panel_A" }, heard);
        // The failed load has given its slot back, and nothing was cached for its path.
        Assert.Empty(loader.mInLoads);
        Assert.Null(loader.GetAsset("Panel/missing"));
        Assert.Contains(log.Errors, e => e.Contains("listener broke"));
    }

    [Fact]
    public void Clear_empties_the_cache_and_abandons_running_loads()
    {
        loader.Load("Panel/A", Listener("A"));
        Frame();
        Frame();
        loader.Load("Panel/B", Listener("B"));
        Frame(); // B is running
        // The load of B is dropped along with its listener, so the frames that follow report
        // nothing for it.
        loader.Clear();
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(new[] { "A:2:Panel_A" }, heard);
        Assert.Null(loader.GetAsset("Panel/A"));
    }

    [Fact]
    public void Kept_assets_survive_release()
    {
        loader.Load("Panel/A", null, null, isKeepInMemory: true);
        loader.Load("Panel/B", null);
        ResourceManager.ProcessorCountSource = () => 2;
        // Two slots let both loads start in the same frame, so two frames are enough for both.
        loader.Init();
        Frame();
        Frame();
        loader.ReleaseAsset("Panel/A");
        loader.ReleaseAsset("Panel/B");
        Assert.NotNull(loader.GetAsset("Panel/A"));
        Assert.Null(loader.GetAsset("Panel/B"));
        // Taking the flag away does not drop the asset by itself; the release that follows does.
        loader.IsKeepInMemory("Panel/A", false);
        loader.ReleaseAsset("Panel/A");
        Assert.Null(loader.GetAsset("Panel/A"));
    }
}
