/*
 * Shows how a match ended and offers the way on. NewPanel packs the controller and the end type
 * into an argument array, and OpenPanel reads them back by position, so both must keep the same
 * order. The controller is then kept in a field for the restart button's later click.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The shell's result popup: the end state, restart and home.</summary>
public class GameResult : BasePanel
{
    public const string TemplatePath = "Panel/GameResult";

    public GameController? controller;

    public static void NewPanel(GameController? controller, END_TYPE type) =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Popup, TemplatePath, new GameResult(), [controller, type]);

    /// <summary>The caption of an end type: "COMPLETE" only for a cleared table.</summary>
    public static string StateText(END_TYPE type) => type == END_TYPE.GameAllClear ? "COMPLETE" : "GAME OVER";

    public override void OpenPanel(object?[]? args)
    {
        // A missing, null or wrongly typed first argument leaves the controller null, and the
        // popup still opens.
        controller = args is { Length: > 0 } && args[0] is GameController c ? c : null;
        controller?.HideAllBall();
        var type = END_TYPE.GameFinish;
        if (args is { Length: > 1 } && args[1] is END_TYPE t) type = t;
        else Log.Warning("GameResult: no end type given; showing \"GAME OVER\"");
        var info = FindChild("node_info");
        // Without this node neither the caption nor the buttons are set up, though the balls are
        // already hidden.
        if (info == null) { Log.Warning("GameResult: the template has no \"node_info\""); return; }
        var state = FindChildWithType<Text>(info, "txt_state");
        if (state != null) state.Value = StateText(type);
        else Log.Warning("GameResult: no \"txt_state\"");
        PopupButtons.Wire(this, info, "btn_home", onBtnHomeClick);
        PopupButtons.Wire(this, info, "btn_restart", onBtnRestartClick);
    }

    public void onBtnHomeClick() => PopupButtons.GoHome();

    public void onBtnRestartClick() => PopupButtons.Restart(this, controller);
}
