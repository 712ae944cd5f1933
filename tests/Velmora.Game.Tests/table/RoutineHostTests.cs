/*
 * Shows that RoutineHost keeps a coroutine running across a scene load, because its object sits
 * among the kept roots, and that the host belongs to the current runtime.
 */
using System.Collections;
using Velmora.Engine;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class RoutineHostTests
{
    [Fact]
    public void A_routine_on_the_host_outlives_a_scene_load_and_each_runtime_has_its_own_host()
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        rt.Scenes.Register("next", 1, _ => new SceneObject("thing"));
        int frames = 0;
        IEnumerator Count() { while (true) { frames++; yield return null; } }

        var first = RoutineHost.Instance;
        RoutineHost.Run(Count());
        rt.Tick(1 / 60.0);
        rt.Scenes.LoadNow("next");
        // Counted after the load, so only frames run in the new scene can raise it.
        int before = frames;
        rt.Run(0.1, 1 / 60.0);
        Assert.True(frames > before);
        Assert.Same(first, RoutineHost.Instance);
        Assert.Contains(first.SceneObject, rt.Scenes.Kept.Roots);

        // Creating a runtime makes it the current one, so Instance now finds another host.
        new Runtime(new RuntimeOptions());
        Assert.NotSame(first, RoutineHost.Instance);
    }
}
