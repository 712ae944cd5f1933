using System.Numerics;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The spin popup: a disc on which the player places the cue tip.</summary>
public class GameAim : BasePanel
{
    public const string TemplatePath = "Panel/GameAim";

    public GameController? controller;
    public float radiu = 134;

    public static void NewPanel(GameController? controller, Vector3 pos) =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Popup, TemplatePath, new GameAim(), [controller, pos]);
}
