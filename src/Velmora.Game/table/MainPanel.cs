using System.Numerics;
using Velmora.Engine;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The match screen: aim lines, cue image, power slider, fine wheel, spin and pause buttons, end banners.</summary>
public class MainPanel : BasePanel
{
    public const string TemplatePath = "Panel/MainPanel";

    public GameScene? gameScene;
    public GameController? controller;
    public bool isScreenClick;
    public float trim_y;
    public Vector2 imgCueSrcPos, imgCueDir;
    public float imgCurMinx, imgCurMaxx;

    public static void NewPanel() =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Background, TemplatePath, new MainPanel(), Array.Empty<object?>());

    public virtual void StartGame() { }
    public virtual void OnFirstCountdownFinished() { }
    public virtual Vector2 World2UI(Vector3 start_pos) => Vector2.Zero;
    public virtual void UpdateWhiteLine(Vector3 start_pos, Vector3 end_pos, Vector2 ray_dir) { }
    public virtual void UpdateColorLine(Vector3 start_pos, Vector3 end_pos, int ball_num) { }
    public virtual void HideWhiteLine() { }
    public virtual void HideColorLine() { }
    public virtual void MoveSlider(bool is_show) { }
    public virtual void UpdateBallSettingDot(Vector2 offset) { }
    public virtual void ResetCue() { }
    public virtual void AfterFire() { }
    public virtual void ShowResult(END_TYPE end_type) { }
}
