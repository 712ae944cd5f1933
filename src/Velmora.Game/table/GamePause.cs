using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The shell's pause popup: sound and music sliders, restart, home, close.</summary>
public class GamePause : BasePanel
{
    public const string TemplatePath = "Panel/GamePause";

    public GameController? controller;

    public static void NewPanel(GameController? controller, bool is_pause) =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Popup, TemplatePath, new GamePause(), [controller, is_pause]);
}
