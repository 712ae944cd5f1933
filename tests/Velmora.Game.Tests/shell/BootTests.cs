/*
 * Loads the game_main scene in a test runtime and checks its loading sequence, from the engine
 * settings made at boot to the teardown when another scene takes over. The tests first set up
 * templates and latencies for the paths in LoadingPanel.Steps, because loading the scene sets the
 * sequence going. They then advance frames with Tick or Run and read the outcome from UIManager,
 * ResourceManager and GlobalEvent. Those three are shared across the process, and the base class
 * resets them before each test.
 */
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Tests.shell;

/// <summary>The match scene's boot and loading sequence, through the real scene with small step templates.</summary>
public sealed class BootTests : ShellTest
{
    /// <summary>
    /// The base constructor runs first, so rt already exists when the game content is installed
    /// into it.
    /// </summary>
    public BootTests() : base() => GameSetup.Install(rt);

    /// <summary>Small stand-ins for the panels the loading waits for; the table stays the real one, at the given latency.</summary>
    void RegisterSteps(params int[] latencies)
    {
        // Latencies match the steps by position and a missing one counts as 1, so RegisterSteps()
        // gives each step a latency of one frame.
        for (int i = 0; i < LoadingPanel.Steps.Length; i++)
        {
            var step = LoadingPanel.Steps[i];
            int latency = latencies.Length > i ? latencies[i] : 1;
            // Only the latency is set for the table, because RegisterTemplate would put the small
            // stub in place of its real template.
            if (step == GameScene.TemplatePath) rt.Resources.SetLatency(step, latency);
            else RegisterTemplate(step, latency);
        }
    }

    /// <summary>
    /// Both lists are searched because a newly opened panel sits in waitPanel until the next panel
    /// step moves it to openedPanel.
    /// </summary>
    bool LoadingOpen => UIManager.Instance.openedPanel.Concat(UIManager.Instance.waitPanel).OfType<LoadingPanel>().Any(p => !p.IsClosed);

    /// <summary>
    /// The limit belongs to the larger size: 0.58 itself gives 80, and 0.5799, just below it, gives
    /// 75.
    /// </summary>
    [Theory]
    [InlineData(0.58f, 80f)]
    [InlineData(0.5799f, 75f)]
    [InlineData(0.5625f, 75f)]   // 9:16
    [InlineData(0.75f, 80f)]
    public void The_table_camera_is_sized_from_the_aspect(float aspect, float size) =>
        Assert.Equal(size, LoadingPanel.OrthographicSizeFor(aspect));

    [Fact]
    public void Boot_configures_the_engine_and_opens_the_loading_panel_a_frame_later()
    {
        RegisterSteps(5, 5, 5, 5);
        // The size is set before the load because the Background scaler is checked before the
        // first tick. Here width / height is 0.45, which gives a match value of 0.
        rt.SetScreenSize(1080, 2400);
        rt.Scenes.LoadNow("game_main");
        Assert.NotNull(Main.Instance);
        Assert.Equal(60, rt.Time.TargetFrameRate);
        Assert.Equal(2, EventSystem.Current!.PixelDragThreshold);
        Assert.Equal(0f, SceneObject.Find("Background")!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.False(LoadingOpen);
        rt.Tick(1 / 60.0);                          // the loader starts the panel's template this frame
        rt.Tick(1 / 60.0);
        Assert.True(LoadingOpen);
        Assert.Equal(75f, Camera.Main!.OrthographicSize); // 1080 / 2400 is below 0.58
        var panel = SceneObject.Find("Tutorial_Up")!.Transform.GetChild(0);
        Assert.True(panel.Find("img_bg")!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The slowest step is the third, the fourth and the first in turn, so completion cannot hang
    /// on one fixed step.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4, 2)]
    [InlineData(1, 1, 1, 6)]
    [InlineData(6, 2, 2, 2)]
    public void Loading_completes_on_whichever_step_finishes_last(int a, int b, int c, int d)
    {
        RegisterSteps(a, b, c, d);
        int completed = 0;
        rt.Scenes.LoadNow("game_main");
        rt.Tick(1 / 60.0);
        rt.Tick(1 / 60.0);
        var panel = UIManager.Instance.openedPanel.Concat(UIManager.Instance.waitPanel).OfType<LoadingPanel>().Single();
        // Two ticks are too few for the slowest step, which takes 4 to 6 frames, so the action is
        // in place before loading can complete.
        panel.completeAction = () => completed++;
        int last = new[] { a, b, c, d }.Max();
        // the loader has started at most mProcessorCount loads at once; give every step time
        int frames = 0;
        // The limit of 200 frames turns a loading that never completes into a failed assertion
        // instead of an endless loop.
        while (!panel.IsClosed && frames < 200) { rt.Tick(1 / 60.0); frames++; }
        Assert.True(panel.IsClosed);
        // The count starts after the two ticks above, so the row 3, 1, 4, 2 must take at least 4
        // more frames.
        Assert.True(frames >= last, $"closed after {frames} frames, before the slowest step ({last})");
        Assert.Equal(1, completed);
        Assert.All(panel.dic_step.Values, Assert.True);
        // a late repeat of a step report changes nothing: the handler is gone
        GlobalEvent.Brocast("LoadingScene", int.MaxValue, ["GameScene"]);
        Assert.Equal(1, completed);
        Assert.False(GlobalEvent.IsEventRegistered("LoadingScene"));
    }

    [Fact]
    public void A_missing_step_keeps_the_loading_panel_up()
    {
        RegisterSteps();
        // This comes after RegisterSteps so that the null result is the registration left
        // standing. A load that yields null reports no step, so the panel is still up a second
        // later.
        rt.Resources.Register("GameScene", () => null);
        rt.Scenes.LoadNow("game_main");
        rt.Run(1.0);
        Assert.True(LoadingOpen);
    }

    [Fact]
    public void A_handler_registered_during_the_last_step_counts_at_once_while_the_panel_leaves_after_the_broadcast()
    {
        RegisterSteps();
        bool pauseRegisteredInside = false, loadingStillThereInside = false;
        rt.Scenes.LoadNow("game_main");
        rt.Tick(1 / 60.0);
        rt.Tick(1 / 60.0);
        var panel = UIManager.Instance.openedPanel.Concat(UIManager.Instance.waitPanel).OfType<LoadingPanel>().Single();
        // The action runs inside the LoadingScene broadcast. A registration shows at once there,
        // while the panel's own removal is queued, so LoadingScene still counts as registered
        // until the broadcast ends.
        panel.completeAction = () =>
        {
            GlobalEvent.Register("pause_exit", _ => { });
            pauseRegisteredInside = GlobalEvent.IsEventRegistered("pause_exit");
            loadingStillThereInside = GlobalEvent.IsEventRegistered("LoadingScene");
        };
        rt.Run(0.5);
        Assert.True(panel.IsClosed);
        Assert.True(pauseRegisteredInside);
        Assert.True(loadingStillThereInside);
        Assert.False(GlobalEvent.IsEventRegistered("LoadingScene"));
    }

    [Fact]
    public void Ending_the_match_scene_leaves_nothing_behind_and_a_new_one_starts_from_an_empty_cache()
    {
        RegisterSteps();
        rt.Scenes.LoadNow("game_main");
        rt.Run(0.5);
        Assert.NotEmpty(ResourceManager.Instance.mDicAaaet);
        // Left registered on purpose: the scene change has to clear it from the bus.
        GlobalEvent.Register("pause_exit", _ => { });

        rt.Scenes.LoadNow("StartScene");
        Assert.Empty(ResourceManager.Instance.mDicAaaet);
        Assert.Empty(ResourceManager.Instance.mInLoads);
        Assert.Empty(UIManager.Instance.openedPanel);
        Assert.False(GlobalEvent.IsEventRegistered("pause_exit"));
        Assert.Null(Main.Instance);

        // The count is taken after the first match, so exactly one more load proves that the
        // second match did not reuse a cached asset.
        var before = rt.Resources.LoadCounts["GameScene"];
        rt.Scenes.LoadNow("game_main");
        rt.Run(0.5);
        Assert.Equal(before + 1, rt.Resources.LoadCounts["GameScene"]);
        Assert.False(LoadingOpen);
    }

    [Fact]
    public void Pause_from_outside_broadcasts_pause_exit_with_no_arguments()
    {
        RegisterSteps();
        rt.Scenes.LoadNow("game_main");
        // Starting from null tells a broadcast with an empty array apart from no broadcast at all.
        object?[]? got = null;
        GlobalEvent.Register("pause_exit", d => got = d);
        Main.Instance!.PauseFromOutsie();
        Assert.NotNull(got);
        Assert.Empty(got!);
    }

    [Fact]
    public void The_match_scene_holds_what_the_boot_needs()
    {
        RegisterSteps();
        // No frame is ticked in this test, so everything checked below has to exist as soon as
        // LoadNow returns.
        rt.Scenes.LoadNow("game_main");
        foreach (var layer in MatchSceneContent.Layers) Assert.NotNull(SceneObject.Find(layer)?.GetComponent<Canvas>());
        Assert.NotNull(SceneObject.Find("GameScene_Root"));
        Assert.True(Camera.Main!.Orthographic);
        Assert.NotNull(Velmora.Game.table.ConfigManager.Instance);
        Assert.Equal(35f, Velmora.Game.table.ConfigManager.Instance!.MaxForce);
    }
}
