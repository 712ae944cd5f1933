using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The shell's result popup: the end state, restart and home.</summary>
public class GameResult : BasePanel
{
    public const string TemplatePath = "Panel/GameResult";

    public GameController? controller;

    public static void NewPanel(GameController? controller, END_TYPE type) =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Popup, TemplatePath, new GameResult(), [controller, type]);
}
