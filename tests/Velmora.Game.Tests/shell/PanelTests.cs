/*
 * Follows panels through UIManager as they are opened, stepped, closed and cleared, and then tests
 * the message box built on them. NewPanel opens a panel at once if its template is cached, and
 * otherwise when the loader delivers it. An opened panel waits in waitPanel until the next panel
 * step moves it to openedPanel, where GetPanel can find it. ShellDriver steps the loader before
 * the panels in each frame, and the frame counts in these tests depend on that order.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.shell;
using Velmora.Game.Content;

namespace Velmora.Game.Tests.shell;

/// <summary>A panel that records what is done to it.</summary>
public class ProbePanel : BasePanel
{
    public readonly List<string> calls = new();
    /// <summary>
    /// The arguments are joined with commas, so "x" and 2 are recorded as "open:x,2" and null as
    /// "open:".
    /// </summary>
    public override void OpenPanel(object?[]? args) => calls.Add("open:" + string.Join(",", args ?? Array.Empty<object?>()));
    public override void FrameUpdate() { calls.Add("frame"); base.FrameUpdate(); }
    public override void onTimePass() => calls.Add("tick");
    public override void UnRegisterEvent() => calls.Add("unregister");
    public override void ReleasePanel() { calls.Add("release"); base.ReleasePanel(); }
}

/// <summary>
/// A second class, derived from the first, shows that panels are looked up and closed by exact
/// class.
/// </summary>
public class OtherPanel : ProbePanel { }

public class PanelTests : ShellTest
{
    readonly UIManager ui;

    public PanelTests() : base()
    {
        // The base constructor has already reset the singletons, so the instances set up here
        // belong to this test alone.
        BuildShellScene();
        ui = UIManager.Instance;
        RegisterTemplate("Panel/Probe");
    }

    ProbePanel OpenCached(UI_CANVAS_TYPE layer = UI_CANVAS_TYPE.Normal)
    {
        // Loading without a listener just fills the cache. The first frame starts the load and the
        // second finishes it, so NewPanel below opens the panel before it returns.
        ResourceManager.Instance.Load("Panel/Probe", null);
        Frame();
        Frame();
        var p = new ProbePanel();
        ui.NewPanel(layer, "Panel/Probe", p, new object?[] { "x", 2 });
        return p;
    }

    /// <summary>
    /// Background changes between 0.45 and 0.5 (width / height) and Tutorial_Up between 0.5625 and
    /// 0.625, so the two scalers have separate limits.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f, 0f)]
    [InlineData(1080, 1920, 0.5f, 0f)]
    [InlineData(1080, 2160, 0.5f, 0f)]
    [InlineData(1200, 1920, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void Background_and_top_tutorial_scalers_follow_the_screen_shape(int w, int h, float background, float tutorialUp)
    {
        rt.SetScreenSize(w, h);
        // BuildShellScene has already run Init at the default size, so it has to run again to pick
        // up the new one.
        ui.Init();
        Assert.Equal(background, SceneObject.Find("Background")!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(tutorialUp, SceneObject.Find("Tutorial_Up")!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // Popup still has the 0.3 given by BuildShellScene, which shows that Init leaves this
        // layer alone.
        Assert.Equal(0.3f, SceneObject.Find("Popup")!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    /// <summary>
    /// The value 9 matches no layer and falls back to Background.
    /// </summary>
    [Theory]
    [InlineData(UI_CANVAS_TYPE.Background, "Background")]
    [InlineData(UI_CANVAS_TYPE.Popup, "Popup")]
    [InlineData(UI_CANVAS_TYPE.Tutorial_Up, "Tutorial_Up")]
    [InlineData((UI_CANVAS_TYPE)9, "Background")]
    public void A_cached_template_opens_inside_NewPanel_under_its_layer(UI_CANVAS_TYPE layer, string canvas)
    {
        var p = OpenCached(layer);
        Assert.Equal(new[] { "open:x,2" }, p.calls);
        Assert.Equal(canvas, p.gameObject!.Transform.Parent!.Name);
        Assert.Equal("template", p.FindChildWithType<Text>("node_info/txt_title")!.Value);
        // The node exists but has no Button, and the path below does not exist; both give null.
        Assert.Null(p.FindChildWithType<Button>("node_info/txt_title"));
        Assert.Null(p.FindChild("node_info/nothing"));
    }

    [Fact]
    public void An_uncached_template_opens_in_a_later_loader_step()
    {
        var p = new ProbePanel();
        ui.NewPanel(UI_CANVAS_TYPE.Popup, "Panel/Probe", p);
        // This frame only starts the load, so there is no object until the next one.
        Frame();
        Assert.Null(p.gameObject);
        Frame();
        Assert.NotNull(p.gameObject);
        // the loader steps before the panels, so the panel was moved in during this same frame
        Assert.Same(p, ui.GetPanel<ProbePanel>());
    }

    [Fact]
    public void A_panel_opened_during_a_frame_is_found_from_the_next_panel_step()
    {
        var p = OpenCached();
        Assert.Null(ui.GetPanel(typeof(ProbePanel)));
        Frame();
        Assert.Same(p, ui.GetPanel<ProbePanel>());
        Assert.Null(ui.GetPanel(typeof(BasePanel)));    // exact class only
    }

    [Fact]
    public void A_panel_opened_and_closed_in_one_frame_leaves_no_trace()
    {
        var closed = new List<object?>();
        GlobalEvent.Register("ClosePanel", d => closed.Add(d?[0]));
        var p = OpenCached();
        var o = p.gameObject!;
        p.Close();
        Assert.True(o.IsDestroyed);
        Frame();
        Frame();
        Assert.DoesNotContain("frame", p.calls);
        Assert.Empty(ui.openedPanel);
        Assert.Empty(ui.deletePanel);
        // The panel was closed before a panel step could move it in, so it never gets a frame, and
        // it is unregistered and released only once.
        Assert.Equal(new[] { "open:x,2", "unregister", "release" }, p.calls);
        Assert.Equal(new object?[] { typeof(ProbePanel).FullName }, closed);
    }

    [Fact]
    public void Open_panels_tick_once_per_unscaled_second_and_close_by_class()
    {
        var p = OpenCached();
        var other = new OtherPanel();
        ui.NewPanel(UI_CANVAS_TYPE.Normal, "Panel/Probe", other);
        // Starting the count from now makes the result exact: ten frames of 0.25 s are 2.5 s,
        // which holds two whole seconds.
        p.lastPassTime = (float)rt.Time.UnscaledTime;
        for (int i = 0; i < 10; i++) Frame(0.25);
        Assert.Equal(2, p.calls.Count(c => c == "tick"));

        // OtherPanel derives from ProbePanel but stays open, because the class must match exactly.
        // The frame below takes the closed panel out of the list.
        ui.ClosePanel(typeof(ProbePanel));
        Frame();
        Assert.Same(other, Assert.Single(ui.openedPanel));
        Assert.True(p.IsClosed);
        Assert.False(other.IsClosed);
    }

    [Fact]
    public void A_panel_sequence_runs_its_callback_after_a_second_and_closing_kills_what_is_pending()
    {
        var p = OpenCached();
        int ranAt = 0, late = 0;
        // Numbers are delays and actions are callbacks; the string is neither and is passed over
        // without breaking the sequence.
        p.TweenerSequence(1.0f, (Action)(() => ranAt = (int)rt.Time.FrameCount), "skipped", 2.0f, (Action)(() => late++));
        int start = (int)rt.Time.FrameCount;
        for (int i = 0; i < 5; i++) Frame(0.25);
        Assert.Equal(start + 5, ranAt);   // 1 s of earlier frames has passed by the fifth frame
        p.Close();
        // Twelve frames are 3 s, longer than the 2 s delay before the second callback, so it would
        // have run had Close not killed it.
        for (int i = 0; i < 12; i++) Frame(0.25);
        Assert.Equal(0, late);
        Assert.Empty(p.sequences);
    }

    [Fact]
    public void Clear_releases_open_panels_and_drops_waiting_ones()
    {
        var open = OpenCached();
        // This frame moves the first panel into openedPanel. The second gets no frame before
        // Clear, so it is still waiting and is dropped without a release.
        Frame();
        var waiting = new ProbePanel();
        ui.NewPanel(UI_CANVAS_TYPE.Normal, "Panel/Probe", waiting);
        ui.Clear();
        Frame();
        Assert.Contains("release", open.calls);
        Assert.DoesNotContain("release", waiting.calls);
        Assert.DoesNotContain("frame", waiting.calls);
        Assert.Empty(ui.openedPanel);
    }

    /// <summary>
    /// Press and release go into separate ticks so that the input is seen to go down and then up
    /// over the same spot.
    /// </summary>
    static void Click(Runtime rt, RectTransform r)
    {
        var at = r.ScreenRect.Center;
        rt.Input.SetPointer(at, true);
        rt.Tick(1 / 60.0);
        rt.Input.SetPointer(at, false);
        rt.Tick(1 / 60.0);
    }

    [Theory]
    [InlineData("btn_yes", "ok")]
    [InlineData("btn_no", "cancel")]
    public void The_message_box_shows_its_texts_and_each_button_runs_its_action_then_closes(string buttonName, string expected)
    {
        MsgBoxContent.Register(rt.Resources);
        var answers = new List<string>();
        var box = MsgBoxPanel.NewPanel("Leave the match?", "Your score will be lost.", () => answers.Add("ok"), () => answers.Add("cancel"));
        Frame();
        Frame();
        Frame();
        Assert.Equal("Leave the match?", box.txt_title!.Value);
        Assert.Equal("Your score will be lost.", box.txt_content!.Value);
        Assert.Equal("Popup", box.gameObject!.Transform.Parent!.Name);
        Assert.Same(box, ui.GetPanel<MsgBoxPanel>());

        Click(rt, box.gameObject.Transform.Find("node_info/" + buttonName)!.SceneObject.RectTransform!);
        Assert.Equal(new[] { expected }, answers);
        // The clicked button closes the box within the click itself, while GetPanel is checked
        // only after one more frame has removed it from the list.
        Assert.True(box.gameObject.IsDestroyed);
        Frame();
        Assert.Null(ui.GetPanel<MsgBoxPanel>());
    }

    [Fact]
    public void A_message_box_without_actions_or_texts_still_closes()
    {
        MsgBoxContent.Register(rt.Resources);
        var box = new MsgBoxPanel();
        // The single number takes the place of the texts and actions. The title falls back to an
        // empty string, and the button still closes the box with no action to run.
        ui.NewPanel(UI_CANVAS_TYPE.Popup, MsgBoxPanel.TemplatePath, box, new object?[] { 5 });
        Frame();
        Frame();
        Frame();
        Assert.Equal("", box.txt_title!.Value);
        Click(rt, box.btn_ok!.RectTransform!);
        Assert.True(box.IsClosed);
    }
}
