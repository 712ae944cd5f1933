using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The spin popup: a disc on which the player places the cue tip.</summary>
public class GameAim : BasePanel
{
    public const string TemplatePath = "Panel/GameAim";
    /// <summary>The disc's radius in canvas units.</summary>
    public const float DiscRadius = 134;
    /// <summary>Seconds the disc takes to grow from the spin button and to shrink back.</summary>
    public const float AnimSeconds = 0.3f;
    /// <summary>Scale of the disc while it sits on the spin button.</summary>
    public const float SmallScale = 0.2f;
    /// <summary>Seconds from letting go of the disc to closing.</summary>
    public const float CloseDelay = 0.1f;
    /// <summary>Disc radii a second the arrows (or a full push of the stick) move the dot.</summary>
    public const float KeyDotSpeed = 1.2f;

    public GameController? controller;
    public float radiu = DiscRadius;
    public RectTransform? img_aim;
    public RectTransform? img_bg;
    public Vector2 center_pos;
    public Tweener.Sequence? close_seq;
    public Vector3 target_pos;
    public Vector3 src_pos;
    public bool is_anim;

    public static void NewPanel(GameController? controller, Vector3 pos) =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Popup, TemplatePath, new GameAim(), [controller, pos]);

    public override void InitPanel(SceneObject o)
    {
        gameObject = o;
        lastPassTime = 0;
        img_aim = FindChild("img_bg/img_aim") as RectTransform;
        img_bg = FindChild("img_bg") as RectTransform;
        if (img_bg == null || img_aim == null) Log.Warning("GameAim: the popup has no \"img_bg\" or \"img_bg/img_aim\"");
        target_pos = img_bg?.LocalPosition ?? Vector3.Zero;
        center_pos = img_aim?.AnchoredPosition ?? Vector2.Zero;

        var disc = EventTriggerListener.Get(img_bg?.SceneObject);
        disc.onClick = _ => OnDiscClick();
        disc.onInitializePotentialDrag = e =>
        {
            if (is_anim) return;
            close_seq.Kill();
            PutDot(e.Position);
        };
        disc.onDrag = e =>
        {
            if (is_anim) return;
            PutDot(e.Position);
        };
        disc.onEndDrag = _ =>
        {
            if (is_anim) return;
            ScheduleClose();
        };

        // a tap on the backdrop closes with the spin as it is
        var backdrop = FindChild("img_mask");
        if (backdrop != null) EventTriggerListener.Get(backdrop.SceneObject).onClick = _ =>
        {
            if (!is_anim) ScheduleClose();
        };
    }

    public override void OpenPanel(object?[]? args)
    {
        is_anim = true;
        controller = args is { Length: > 0 } ? args[0] as GameController : null;
        var spinButton = args is { Length: > 1 } && args[1] is Vector3 p ? p : Vector3.Zero;
        src_pos = gameObject != null ? gameObject.Transform.InverseTransformPoint(spinButton) : spinButton;

        var offset = controller?.gameScene?.force_offset ?? Vector3.Zero;
        if (img_aim != null) img_aim.AnchoredPosition = center_pos + new Vector2(offset.X, offset.Y) * radiu;
        if (img_bg == null) { is_anim = false; return; }
        img_bg.LocalPosition = src_pos;
        img_bg.LocalScale = Vector3.One * SmallScale;
        img_bg.DOLocalMove(target_pos, AnimSeconds);
        img_bg.DOScale(1, AnimSeconds).OnComplete(() => is_anim = false);
    }

    public override void FrameUpdate()
    {
        base.FrameUpdate();
        KeyInput();
    }

    /// <summary>The arrows, the d-pad or the left stick move the dot; Enter, Space, S, Esc or A, B, X close with it where it is.</summary>
    void KeyInput()
    {
        if (Runtime.CurrentOrNull is not { } rt) return;
        FocusNavigator.Current?.Suspend();
        var input = rt.Input;
        if (is_anim || img_aim == null) return;
        float x = (input.GetKey(Key.Right) || input.GetButton(GamepadButton.DPadRight) ? 1 : 0) - (input.GetKey(Key.Left) || input.GetButton(GamepadButton.DPadLeft) ? 1 : 0);
        float y = (input.GetKey(Key.Up) || input.GetButton(GamepadButton.DPadUp) ? 1 : 0) - (input.GetKey(Key.Down) || input.GetButton(GamepadButton.DPadDown) ? 1 : 0);
        var move = new Vector2(x, y) + new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        if (move != Vector2.Zero)
        {
            close_seq.Kill();
            var step = move * KeyDotSpeed * radiu * Engine.Timing.Time.UnscaledDeltaTime;
            img_aim.AnchoredPosition = ClampToDisc(img_aim.AnchoredPosition + step, center_pos, radiu);
        }
        bool done = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.S)
            || input.GetButtonDown(GamepadButton.A) || input.GetButtonDown(GamepadButton.X);
        if (input.TakeBack() || done) ScheduleClose();
    }

    /// <summary>The pointer in the disc's local rect coordinates.</summary>
    Vector2 Local(Vector2 screen) => img_bg?.ScreenToLocal(screen) ?? screen;

    /// <summary>The dot at the pointer, held on the rim when the pointer is outside the disc.</summary>
    void PutDot(Vector2 screen)
    {
        if (img_aim == null) return;
        img_aim.AnchoredPosition = ClampToDisc(Local(screen), center_pos, radiu);
    }

    /// <summary><paramref name="p"/>, or the point of the rim in its direction when it lies beyond <paramref name="radius"/>.</summary>
    public static Vector2 ClampToDisc(Vector2 p, Vector2 centre, float radius)
    {
        var d = p - centre;
        float len = d.Length();
        return len > radius ? centre + d / len * radius : p;
    }

    void OnDiscClick()
    {
        if (is_anim) return;
        var pointer = EventSystem.Current?.Pointer.Position ?? Runtime.Current.Input.PointerPosition;
        var p = Local(pointer);
        if (Vector2.Distance(p, center_pos) <= radiu && img_aim != null) img_aim.AnchoredPosition = p;
        ScheduleClose();
    }

    void ScheduleClose()
    {
        close_seq.Kill();
        close_seq = TweenerSequence(CloseDelay, (Action)close);
    }

    /// <summary>Applies the dot's position as the next shot's spin and shrinks the disc back into the spin button.</summary>
    public virtual void close()
    {
        if (is_anim) return;
        is_anim = true;
        var offset = img_aim == null || radiu <= 0 ? Vector2.Zero : (img_aim.AnchoredPosition - center_pos) / radiu;
        var table = controller?.gameScene;
        if (table != null) table.force_offset = new Vector3(offset.X, offset.Y, 0);
        controller?.uiRoot?.UpdateBallSettingDot(offset);
        SetActive(FindChild("txt_des")?.SceneObject, false);
        if (img_bg != null)
        {
            img_bg.DOLocalMove(src_pos, AnimSeconds);
            img_bg.DOScale(SmallScale, AnimSeconds);
        }
        TweenerSequence(AnimSeconds, (Action)Close);
    }
}
