/*
 * Lets the player change the sound and music levels, restart the match or leave for the start
 * scene. NewPanel passes the controller through the UI manager's arguments, and OpenPanel picks it
 * up, finds the controls and wires them. Slider moves are stored through SettingManager, then
 * ApplySetting reads the levels back onto both sliders. The button wiring and the home and restart
 * actions are static helpers in PopupButtons.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The shell's pause popup: sound and music sliders, restart, home, close.</summary>
public class GamePause : BasePanel
{
    public const string TemplatePath = "Panel/GamePause";

    public Slider? soundSlider;
    public Slider? musicSlider;
    public GameController? controller;
    public Transform? nodeInfo;

    public static void NewPanel(GameController? controller, bool is_pause) =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Popup, TemplatePath, new GamePause(), [controller, is_pause]);

    public override void OpenPanel(object?[]? args)
    {
        // Without a controller the popup still opens, but the restart button then restarts no
        // match: it logs a warning and closes.
        controller = args is { Length: > 0 } && args[0] is GameController c ? c : null;
        nodeInfo = FindChild("node_info");
        // Returning here leaves the buttons unwired, the close button included.
        if (nodeInfo == null) { Log.Warning("GamePause: the template has no \"node_info\""); return; }
        soundSlider = FindChildWithType<Slider>(nodeInfo, "node_sound/slider_music");
        // Both rows name their slider "slider_music"; the parent node tells them apart.
        musicSlider = FindChildWithType<Slider>(nodeInfo, "node_music/slider_music");
        soundSlider?.OnValueChanged.AddListener(v =>
        {
            SettingManager.Instance.setSetting("sound", v);
            ApplySetting();
        });
        musicSlider?.OnValueChanged.AddListener(v =>
        {
            SettingManager.Instance.setSetting("music", v);
            AudioManager.Instance?.ControllerMusicVolume(v);
            ApplySetting();
        });
        ApplySetting();
        PopupButtons.Wire(this, nodeInfo, "btn_home", onBtnHomeClick);
        PopupButtons.Wire(this, nodeInfo, "btn_restart", onBtnRestartClick);
        PopupButtons.Wire(this, nodeInfo, "btn_close", Close);
    }

    /// <summary>Shows the stored sound and music levels on the sliders.</summary>
    public void ApplySetting()
    {
        // Setting without notify keeps the listeners from firing, which would store the level
        // again and re-enter this method. A value setSetting refuses, such as NaN, is replaced on
        // the slider by the cached level.
        soundSlider?.SetValueWithoutNotify(SettingManager.Instance.getSetting("sound"));
        musicSlider?.SetValueWithoutNotify(SettingManager.Instance.getSetting("music"));
    }

    public void onBtnHomeClick() => PopupButtons.GoHome();

    public void onBtnRestartClick() => PopupButtons.Restart(this, controller);
}

/// <summary>The buttons the pause and result popups share.</summary>
static class PopupButtons
{
    public static void Wire(BasePanel panel, Transform parent, string path, Action onClick)
    {
        var button = panel.FindChildWithType<Button>(parent, path);
        if (button == null) { Log.Warning($"{panel.GetType().Name}: no button \"{path}\""); return; }
        button.OnClick.AddListener(onClick);
    }

    /// <summary>Stops every shell tween, pauses the music and goes back to the start scene.</summary>
    public static void GoHome()
    {
        Tweener.Instance.ClearAll();
        AudioManager.Instance?.ControlMusic(true);
        Runtime.Current.Scenes.Load("StartScene");
    }

    /// <summary>Leaves the pause everywhere, restarts the match and closes the popup.</summary>
    public static void Restart(BasePanel panel, GameController? controller)
    {
        // Goes out before ResetGame, so its handlers run while the old match state still stands.
        GlobalEvent.Brocast("pause_exit", int.MaxValue, Array.Empty<object?>());
        if (controller != null) controller.ResetGame();
        else Log.Warning($"{panel.GetType().Name}: no controller to restart");
        panel.Close();
    }
}
