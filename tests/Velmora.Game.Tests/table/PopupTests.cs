/*
 * Opens the pause and result popups in the shell scene without a match behind them and presses
 * their buttons directly. The counting controller stands where the real one would, so a restart
 * shows up as a number. Both templates must be registered before a popup is opened, which the
 * constructor does.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Game.Tests.shell;

namespace Velmora.Game.Tests.table;

/// <summary>A controller that counts restarts.</summary>
public sealed class RestartCountingController() : GameController(null)
{
    public int Resets;
    /// <summary>
    /// Leaves out the base call, so no table or panel is needed; the constructor passes null for
    /// the panel.
    /// </summary>
    public override void ResetGame() => Resets++;
}

public class PopupTests : ShellTest
{
    readonly RestartCountingController controller = new();

    public PopupTests()
    {
        // Drops the settings instance of an earlier test, so that levels are read from this
        // runtime's prefs.
        SettingManager.ResetInstance();
        BuildShellScene();
        GamePauseContent.Register(rt.Resources);
        GameResultContent.Register(rt.Resources);
    }

    /// <summary>
    /// Runs three frames after the call, since the panel is not looked up until it has had time to
    /// load, and fails if none of type T is open.
    /// </summary>
    T Open<T>(Action open) where T : BasePanel
    {
        open();
        for (int i = 0; i < 3; i++) Frame();
        return Assert.IsType<T>(UIManager.Instance.GetPanel<T>());
    }

    static Button ButtonAt(BasePanel p, string path) => p.FindChildWithType<Button>("node_info/" + path)!;

    [Fact]
    public void Pause_restart_leaves_the_pause_restarts_and_closes()
    {
        var events = new List<string>();
        GlobalEvent.Register("pause_exit", _ => events.Add("pause_exit"));
        var pause = Open<GamePause>(() => GamePause.NewPanel(controller, true));
        Assert.Same(controller, pause.controller);

        ButtonAt(pause, "btn_restart").Press();
        // Exactly one pause_exit has to go out, or the match would stay paused behind the
        // restarted table.
        Assert.Equal(["pause_exit"], events);
        Assert.Equal(1, controller.Resets);
        Assert.True(pause.IsClosed);
        Frame();
        Assert.Null(UIManager.Instance.GetPanel<GamePause>());
    }

    [Fact]
    public void Pause_sliders_show_and_store_the_sound_and_music_levels()
    {
        // Only music is stored beforehand, so the sound slider shows its default of 1.
        rt.Prefs.SetFloat("music", 0.25f);
        var pause = Open<GamePause>(() => GamePause.NewPanel(controller, false));
        Assert.Equal(0.25f, pause.musicSlider!.Value);
        Assert.Equal(1f, pause.soundSlider!.Value);

        pause.soundSlider.Value = 0.5f;
        // The fallback of -1 lies outside the slider's levels, so a value that was never stored
        // cannot pass.
        Assert.Equal(0.5f, rt.Prefs.GetFloat("sound", -1));
        Assert.Equal(0.25f, rt.Prefs.GetFloat("music", -1));

        ButtonAt(pause, "btn_close").Press();
        Assert.True(pause.IsClosed);
        Assert.Equal(0, controller.Resets);
    }

    [Theory]
    [InlineData(END_TYPE.TimeUp, "GAME OVER")]
    [InlineData(END_TYPE.GameFinish, "GAME OVER")]
    [InlineData(END_TYPE.GameAllClear, "COMPLETE")]
    public void Result_reads_complete_only_for_a_cleared_table(END_TYPE type, string caption)
    {
        var result = Open<GameResult>(() => GameResult.NewPanel(controller, type));
        Assert.Equal(caption, result.FindChildWithType<Text>("node_info/txt_state")!.Value);

        ButtonAt(result, "btn_restart").Press();
        Assert.Equal(1, controller.Resets);
        Assert.True(result.IsClosed);
    }
}
