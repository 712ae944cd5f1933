using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>The match screen: aim lines, cue image, power slider, fine wheel, spin and pause buttons, end banners.</summary>
public partial class MainPanel : BasePanel
{
    public const string TemplatePath = "Panel/MainPanel";

    /// <summary>Knob travel of a full pull, in canvas units.</summary>
    public const float SliderTravel = 500;
    /// <summary>How far a full pull draws the cue image back, in canvas units.</summary>
    public const float CueDrawBack = 300;
    /// <summary>Gap between the cue tip and the cue ball's centre, in canvas units.</summary>
    public const float CueGap = 25;
    /// <summary>Opacity of the slider's dark mask with the knob at rest.</summary>
    public const float MaskAlpha = 0.72f;
    /// <summary>Speed of the cue image returning into the ball, canvas units per second.</summary>
    public const float CueReturnSpeed = 1500;
    /// <summary>Below this length (canvas units) the aim line takes the aim direction instead of its own.</summary>
    public const float ShortLine = 2;
    public static readonly Vector2 SliderShown = new(-2, 4), SliderHidden = new(-2, -210);
    /// <summary>Wheel drag, in canvas units, of one notch of the mouse wheel.</summary>
    public const float WheelNotch = 24;
    /// <summary>Texture periods the fine wheel's ribs scroll per unit of <see cref="trim_y"/>; chosen so the ribs follow the pointer.</summary>
    public const float WheelScrollScale = 5f / Content.MatchScreenArt.WheelRibPeriod;
    /// <summary>Gap between the table's rail and the fine wheel's centre, in canvas units.</summary>
    public const float WheelOffsetFromRail = 102;
    /// <summary>The table's outer rail edge, world x.</summary>
    public const float RailEdgeX = 29;

    public GameScene? gameScene;
    public GameController? controller;
    public bool isScreenClick;
    public float trim_y;
    public Vector2 imgCueSrcPos, imgCueDir;
    public float imgCurMinx, imgCurMaxx;

    public RectTransform? imgWhiteLine, imgColorLine, imgForce, imgTrim, imgCue, nodeSlider, ballSettingPot;
    public Image? imgForceMask, imgArrow, imgShadow;
    /// <summary>The arrow's light outline, when the template has one; it scrolls with the arrow.</summary>
    public Image? imgArrowRim;
    public Transform? imgMask, nodeTimeup, nodeTop, nodeEnd, btnPause, btnCircle, nodeBottom, nodeLine;
    public Text? txtEnd;

    Image? trimImage;
    RectTransform? imgGhost;
    Text? txtEndShadow;
    Tweener.Tween? sliderTween, cueTween;
    /// <summary>The pause button (or Esc) showed the settings screen and no "pause_exit" has come since.</summary>
    public bool isPauseShown;
    /// <summary>The opening countdown is running; it holds the clock until it ends.</summary>
    public bool IsCountingDown { get; private set; }
    /// <summary>The pause button holds the match until "pause_exit" or the end of a shot.</summary>
    public bool IsPauseHeld { get; private set; }

    /// <summary>Makes the shot controller; tests may put a recording one in its place.</summary>
    internal static Func<MainPanel, GameController>? ControllerFactory;

    public static void NewPanel() =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Background, TemplatePath, new MainPanel(), Array.Empty<object?>());

    static ConfigManager Config => Ball.Config;

    // ----- building the match -----

    public override void InitPanel(SceneObject o)
    {
        gameObject = o;
        lastPassTime = 0;
        GlobalEvent.Register("pause_exit", SetPauseState);

        nodeTop = Need(FindChild("node_top"), "node_top");
        imgMask = Need(FindChild("img_mask"), "img_mask");

        var dragArea = Need(FindChild("img_drag_area"), "img_drag_area");
        var area = EventTriggerListener.Get(dragArea?.SceneObject);
        area.onInitializePotentialDrag = _ => isScreenClick = false;
        area.onBeginDrag = _ => isScreenClick = true;
        area.onDrag = OnAreaDrag;
        area.onClick = _ => OnAreaClick();

        nodeLine = Need(FindChild("node_line"), "node_line");
        imgWhiteLine = Need(FindChild("node_line/img_white_line"), "node_line/img_white_line") as RectTransform;
        imgGhost = FindChild(imgWhiteLine, "img_ghost") as RectTransform;
        imgColorLine = Need(FindChild("node_line/img_color_line"), "node_line/img_color_line") as RectTransform;
        imgArrow = NeedImage(imgColorLine, "img_arrow");
        imgShadow = NeedImage(imgColorLine, "img_shadow");
        imgArrowRim = imgColorLine?.Find("img_arrow_rim")?.SceneObject.GetComponent<Image>();

        nodeBottom = Need(FindChild("node_bottom"), "node_bottom");
        nodeTimeup = Need(FindChild("node_timeup"), "node_timeup");
        imgCue = Need(FindChild("img_cue"), "img_cue") as RectTransform;
        nodeSlider = Need(FindChild(nodeBottom, "node_slider"), "node_bottom/node_slider") as RectTransform;
        imgForce = Need(FindChild(nodeBottom, "node_slider/node_mask/img_cue"), "node_bottom/node_slider/node_mask/img_cue") as RectTransform;
        imgForceMask = NeedImage(nodeBottom, "node_slider/node_mask/img_force_mask");
        imgCurMinx = imgForce?.AnchoredPosition.X ?? 0;
        imgCurMaxx = imgCurMinx + SliderTravel;
        var knob = EventTriggerListener.Get(imgForce?.SceneObject);
        knob.onBeginDrag = _ => { };
        knob.onDrag = OnKnobDrag;
        knob.onEndDrag = _ => ReleaseShot();

        imgTrim = Need(FindChild(nodeBottom, "img_trim"), "node_bottom/img_trim") as RectTransform;
        // the ribs scroll; the housing around them stays
        trimImage = FindChildWithType<Image>(imgTrim, "img_ribs") ?? imgTrim?.SceneObject.GetComponent<Image>();
        EventTriggerListener.Get(imgTrim?.SceneObject).onDrag = e => FineTurn(ToCanvas(e.Delta).Y);

        controller = ControllerFactory?.Invoke(this) ?? new GameController(this);
        var scorer = ScoreManager.instance;
        if (scorer != null)
        {
            scorer.gameController = controller;
            scorer.mainPanel = this;
        }

        gameScene = GameScene.New(controller);

        btnPause = Need(FindChild(nodeBottom, "btn_pause"), "node_bottom/btn_pause");
        EventTriggerListener.Get(btnPause?.SceneObject).onClick = onPauseClick;

        btnCircle = Need(FindChild(nodeBottom, "btn_circle"), "node_bottom/btn_circle");
        ballSettingPot = Need(FindChild(nodeBottom, "btn_circle/ball_setting_pot"), "node_bottom/btn_circle/ball_setting_pot") as RectTransform;
        EventTriggerListener.Get(btnCircle?.SceneObject).onClick = _ => OpenSpin();

        nodeEnd = Need(FindChild("node_end"), "node_end");
        txtEnd = FindChildWithType<Text>(nodeEnd, "txt_end");
        if (txtEnd == null) Log.Warning("MainPanel: no text \"node_end/txt_end\"");
        txtEndShadow = FindChildWithType<Text>(nodeEnd, "txt_end_shadow");

        StartGame();
    }

    T? Need<T>(T? found, string path) where T : class
    {
        if (found == null) Log.Warning($"MainPanel: no \"{path}\" in the match screen");
        return found;
    }

    Image? NeedImage(Transform? parent, string path)
    {
        var img = FindChildWithType<Image>(parent, path);
        if (img == null) Log.Warning($"MainPanel: no image \"{path}\" in the match screen");
        return img;
    }

    /// <summary>Holds the match for the opening countdown: lines and cue hidden, the scorer's countdown started.</summary>
    public virtual void StartGame()
    {
        IsCountingDown = true;
        if (controller != null) controller.isPause = true;
        SetActive(nodeLine?.SceneObject, false);
        SetActive(imgCue?.SceneObject, false);
        var scorer = ScoreManager.instance;
        if (scorer != null)
        {
            scorer.StartFirstCountdown();
            return;
        }
        // no scorer to count down: the match opens at once
        OnFirstCountdownFinished();
        CurrentTable?.UNBlockGameplay();
    }

    /// <summary>The countdown is over: lines and cue shown, the clock running, the cue aimed at the nearest ball.</summary>
    public virtual void OnFirstCountdownFinished()
    {
        IsCountingDown = false;
        SetActive(nodeLine?.SceneObject, true);
        SetActive(imgCue?.SceneObject, true);
        // a pause pressed during the countdown still holds the match
        if (controller != null && !IsPauseHeld) controller.isPause = false;
        if (!ClockHeld) timereffect.instance?.Unpause();
        var table = CurrentTable;
        table?.SetAllBallAudio();
        table?.AimBall(null);
        ResetCue();
    }

    /// <summary>The table, also when it was built after this panel's initialisation.</summary>
    GameScene? CurrentTable => gameScene ??= controller?.gameScene;

    // ----- pause -----

    public virtual void onPauseClick(SceneObject? o)
    {
        if (UIManager.Instance.GetPanel<GamePause>() != null) return;
        var settings = SettingsManager.instance;
        if (settings != null)
        {
            settings.ShowSettings();
            isPauseShown = true;
        }
        IsPauseHeld = true;
        if (controller != null) controller.isPause = true;
        timereffect.instance?.pause();
    }

    /// <summary>Leaves the pause; the countdown's hold and an ended match's hold stay.</summary>
    public virtual void SetPauseState(object?[]? args)
    {
        isPauseShown = false;
        IsPauseHeld = false;
        if (nodeTop is RectTransform top) Utils.UnSetFocusRectTransform(top);
        if (IsCountingDown || controller is { isOver: true }) return;
        if (controller != null) controller.isPause = false;
        timereffect.instance?.Unpause();
    }

    /// <summary>The clock stands still: held, a shot under way, the countdown, the pause, or the match over.</summary>
    public bool ClockHeld =>
        IsCountingDown || IsPauseHeld || controller is { } c && (c.isPause || c.isFiring || c.isOver);

    /// <summary>Esc: closes the settings screen the pause showed, else pauses.</summary>
    void OnEscape()
    {
        var settings = SettingsManager.instance;
        if (isPauseShown && settings != null)
        {
            settings.closesettings();
            if (Main.Instance != null) Main.Instance.PauseFromOutsie();
            else SetPauseState(Array.Empty<object?>());
            return;
        }
        onPauseClick(null);
    }

    public override void ReleasePanel()
    {
        base.ReleasePanel();
        GlobalEvent.Unregister("pause_exit", SetPauseState);
    }

    // ----- the frame -----

    public override void FrameUpdate()
    {
        base.FrameUpdate();
        CurrentTable?.FrameUpdate();

        if (imgArrow != null) imgArrow.UvOffset = new Vector2(0, trim_y);
        if (imgArrowRim != null) imgArrowRim.UvOffset = new Vector2(0, trim_y);
        trim_y -= Engine.Timing.Time.DeltaTime;

        if (ClockHeld) timereffect.instance?.pause();
        else timereffect.instance?.Unpause();

        PlaceWheel();
        DesktopInput();
    }

    /// <summary>Keeps the fine wheel beside the table's right rail, level with the table's centre, for any window size.</summary>
    void PlaceWheel()
    {
        if (imgTrim == null || imgTrim.Parent is not RectTransform parent || Camera.Main is not { } camera) return;
        var centre = parent.ScreenToLocal(Flat(camera.WorldToScreenPoint(Vector3.Zero)));
        var rail = parent.ScreenToLocal(Flat(camera.WorldToScreenPoint(new Vector3(RailEdgeX, 0, 0))));
        // on a narrow window the wheel keeps to the screen, over the rail if it must
        float limit = parent.Rect.XMax - imgTrim.SizeDelta.X * 0.5f - 4;
        float x = MathF.Min(rail.X + WheelOffsetFromRail, limit);
        var target = new Vector2(x, centre.Y);
        if (Vector2.DistanceSquared(imgTrim.AnchoredPosition, target) > 1e-4f) imgTrim.AnchoredPosition = target;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A screen-pixel movement in canvas units, so drags feel the same at any window size.</summary>
    Vector2 ToCanvas(Vector2 screenDelta)
    {
        float s = gameObject?.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        return s > 1e-6f ? screenDelta / s : screenDelta;
    }

    // ----- aiming input -----

    void OnAreaDrag(PointerEventData e)
    {
        var table = CurrentTable;
        if (table == null || table.isGameplayBlocked) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var ball = camera.WorldToScreenPoint(table.GetWhiteBallPos());
        var d = ToCanvas(e.Delta);
        var m = e.Position;
        float sx = m.X > ball.X ? d.Y : -d.Y;
        float sy = m.Y > ball.Y ? d.X : -d.X;
        table.PlayerDrag((sx - sy) * Config.DragSpeed_Normal, true, false);
    }

    void OnAreaClick()
    {
        if (isScreenClick) { isScreenClick = false; return; }
        CurrentTable?.OnScreenClick();
    }

    /// <summary>The player may turn the aim: play is on, no shot under way, the table open.</summary>
    bool AimInputOpen => controller is { isPause: false, isFiring: false, isOver: false } && CurrentTable is { isGameplayBlocked: false };

    /// <summary>
    /// Turns the aim finely by a wheel drag of <paramref name="dy"/> canvas units and scrolls the wheel's
    /// ribs; nothing while the aim is closed to the player.
    /// </summary>
    public void FineTurn(float dy)
    {
        if (!AimInputOpen) return;
        CurrentTable?.PlayerDrag(dy * Config.DragSpeed_Slight, true, false);
        trim_y += dy / 5;
        if (trimImage != null) trimImage.UvOffset = new Vector2(0, trim_y * WheelScrollScale);
    }

    void OpenSpin()
    {
        if (btnCircle == null) return;
        GameAim.NewPanel(controller, btnCircle.Position);
    }

    // ----- screen lines -----

    /// <summary>A world point in the match screen's local rect coordinates, through the main camera.</summary>
    public virtual Vector2 World2UI(Vector3 start_pos)
    {
        var camera = Camera.Main;
        var rect = gameObject?.RectTransform;
        if (camera == null || rect == null) return Vector2.Zero;
        return rect.ScreenToLocal(Flat(camera.WorldToScreenPoint(start_pos)));
    }

    /// <summary>Degrees from (0, 1) to <paramref name="v"/>, positive when v points left (x ≤ 0).</summary>
    public static float SignedAngleFromUp(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-15f) return 0;
        float cos = Math.Clamp(v.Y / len, -1f, 1f);
        float deg = MathF.Acos(cos) * 180f / MathF.PI;
        return v.X <= 0 ? deg : -deg;
    }

    static Quaternion RotZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    static Vector2 SafeNormalize(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector2.Zero;
    }

    public virtual void UpdateWhiteLine(Vector3 start_pos, Vector3 end_pos, Vector2 ray_dir)
    {
        var white = imgWhiteLine;
        if (white == null) return;
        SetActive(white.SceneObject, true);
        var a = World2UI(start_pos);
        var e = World2UI(end_pos);
        float length = Vector2.Distance(a, e);
        var v = length < ShortLine ? ray_dir : e - a;
        float theta = SignedAngleFromUp(v);
        white.SizeDelta = new Vector2(28, length);
        white.LocalRotation = RotZ(theta);
        white.AnchoredPosition = a;
        var line = white.SceneObject.GetComponent<Image>();
        if (line != null) line.UvScale = new Vector2(1, length / Content.MatchScreenArt.AimDashPeriod);
        if (imgGhost != null)
        {
            float r = Vector2.Distance(e, World2UI(end_pos + new Vector3(Config.Radiu, 0, 0)));
            imgGhost.SizeDelta = new Vector2(2 * r, 2 * r);
        }

        imgCueDir = v;
        imgCueSrcPos = a - SafeNormalize(v) * CueGap;
        if (imgCue != null)
        {
            imgCue.LocalRotation = RotZ(theta);
            imgCue.AnchoredPosition = imgCueSrcPos;
        }
    }

    public virtual void UpdateColorLine(Vector3 start_pos, Vector3 end_pos, int ball_num)
    {
        var colourLine = imgColorLine;
        if (colourLine == null) return;
        SetActive(colourLine.SceneObject, true);
        var a = World2UI(start_pos);
        var e = World2UI(end_pos);
        colourLine.SizeDelta = new Vector2(40, Config.ColorLineLength);
        colourLine.LocalRotation = RotZ(SignedAngleFromUp(e - a));
        colourLine.AnchoredPosition = a;
        var colour = BallLineColor(ball_num);
        if (imgArrow != null) imgArrow.Color = colour;
        if (imgShadow != null) imgShadow.Color = colour;
    }

    /// <summary>The object-ball line's colour for the number of the ball the aim hits.</summary>
    public static string BallLineColorText(int ball_num) => ball_num switch
    {
        2 or 10 => "#36baff",
        4 or 12 => "#d563ff",
        5 => "#ffa13c",
        6 or 14 => "#08d03c",
        7 or 15 => "#c24f3f",
        8 => "#2a2a2a",
        _ => "#1accff",
    };

    /// <summary>The parsed colour of <see cref="BallLineColorText"/>; white if it fails to parse.</summary>
    public static Color BallLineColor(int ball_num) => ParseColor(BallLineColorText(ball_num));

    public static Color ParseColor(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;

    public virtual void HideWhiteLine() => SetActive(imgWhiteLine?.SceneObject, false);
    public virtual void HideColorLine() => SetActive(imgColorLine?.SceneObject, false);

    // ----- slider and cue -----

    public virtual void MoveSlider(bool is_show)
    {
        if (nodeSlider == null) return;
        sliderTween.DOKill();
        nodeSlider.AnchoredPosition = is_show ? SliderHidden : SliderShown;
        sliderTween = nodeSlider.DOAnchorPos(is_show ? SliderShown : SliderHidden, 0.5f);
    }

    public virtual void UpdateBallSettingDot(Vector2 offset)
    {
        if (ballSettingPot != null) ballSettingPot.AnchoredPosition = offset * 25;
    }

    public virtual void ResetCue()
    {
        // a cleared table leaves nothing to aim at: the cue would hang where the last aim left it
        SetActive(imgCue?.SceneObject, CurrentTable is not { } table || table.GetClosedBall() != null);
        if (imgForce != null) imgForce.AnchoredPosition = new Vector2(imgCurMinx, 0);
        if (imgForceMask != null) imgForceMask.Color = new Color(0, 0, 0, MaskAlpha);
    }

    /// <summary>The shot is over: the input mask goes, the slider comes back, the spin dot is centred, a pause lets go.</summary>
    public virtual void AfterFire()
    {
        IsPauseHeld = false;
        SetActive(imgMask?.SceneObject, false);
        MoveSlider(true);
        UpdateBallSettingDot(Vector2.Zero);
    }

    /// <summary>The pulled fraction of the knob's travel.</summary>
    public float PulledFraction => imgForce == null ? 0 : (imgForce.AnchoredPosition.X - imgCurMinx) / SliderTravel;

    void OnKnobDrag(PointerEventData e)
    {
        if (imgForce != null) PullKnobTo(imgForce.AnchoredPosition.X + ToCanvas(e.Delta).X);
    }

    /// <summary>
    /// Pulls the knob to <paramref name="fraction"/> of its travel and lets it go, as a player's drag and
    /// release do (for the bot and scripted play); false when the slider refuses.
    /// </summary>
    public bool PullAndRelease(float fraction)
    {
        if (imgForce == null || !float.IsFinite(fraction)) return false;
        if (!PullKnobTo(imgCurMinx + Math.Clamp(fraction, 0f, 1f) * SliderTravel)) return false;
        ReleaseShot();
        return controller?.isFiring == true;
    }

    bool PullKnobTo(float knobX)
    {
        var table = CurrentTable;
        if (table == null || table.isGameplayBlocked || imgForce == null) return false;
        if (controller?.isFiring == true) return false;
        // the power-up choice covers the table: a shot waits until the chosen one has taken effect,
        // so every choice lands between two shots
        if (PowerUpManager.instance is { ispowerupscreenshown: true, IsDestroyed: false }) return false;
        float x = Math.Clamp(knobX, imgCurMinx, imgCurMaxx);
        imgForce.AnchoredPosition = new Vector2(x, 0);
        float f = (x - imgCurMinx) / SliderTravel;
        if (imgCue != null) imgCue.AnchoredPosition = imgCueSrcPos - SafeNormalize(imgCueDir) * CueDrawBack * f;
        if (imgForceMask != null) imgForceMask.Color = new Color(0, 0, 0, MaskAlpha - MaskAlpha * f);
        return true;
    }

    /// <summary>The knob is let go: a pull above zero drives the cue into the ball, then fires.</summary>
    void ReleaseShot()
    {
        float value = PulledFraction;
        if (value <= 0) return;
        var c = controller;
        if (c == null || c.isFiring) return; // one release per shot
        if (c.isOver || CurrentTable is not { isGameplayBlocked: false })
        {
            // the match closed during the pull: the cue goes back to rest and nothing fires
            if (imgCue != null) imgCue.AnchoredPosition = imgCueSrcPos;
            ResetCue();
            return;
        }
        SetActive(imgMask?.SceneObject, true);
        c.isFiring = true;
        cueTween.DOKill();
        if (imgCue == null) { Shoot(value); return; }
        float seconds = Vector2.Distance(imgCue.AnchoredPosition, imgCueSrcPos) / CueReturnSpeed;
        cueTween = imgCue.DOAnchorPos(imgCueSrcPos, seconds).SetEase(Tweener.Ease.InQuad).OnComplete(() => Shoot(value));
    }

    void Shoot(float value)
    {
        SetActive(imgCue?.SceneObject, false);
        MoveSlider(false);
        controller?.Fire(value);
        AudioManager.Instance?.PlaySound(TableSounds.CueCollision, TableSounds.Folder, false, false, 0, value);
    }

    // ----- result -----

    public virtual void ShowResult(END_TYPE end_type)
    {
        bool timeUp = end_type == END_TYPE.TimeUp;
        SetActive(nodeTimeup?.SceneObject, timeUp);
        if (!timeUp)
        {
            string caption = end_type == END_TYPE.GameFinish ? "OUT OF MOVES" : "ALL CLEAR";
            SetActive(nodeEnd?.SceneObject, true);
            SetActive(txtEnd, true);
            if (txtEnd != null) txtEnd.Value = caption;
            if (txtEndShadow != null) txtEndShadow.Value = caption;
        }
        TweenerSequence(timeUp ? 1f : 2f, (Action)(() =>
        {
            SetActive((timeUp ? nodeTimeup : nodeEnd)?.SceneObject, false);
            HideWhiteLine();
            HideColorLine();
            var table = CurrentTable;
            if (table != null)
            {
                SetActive(table.line1, false);
                SetActive(table.line2, false);
                SetActive(table.line3, false);
            }
            GameResult.NewPanel(controller, end_type);
        }));
    }

    public virtual void UpdateSec() { }
    public virtual void UpdateBallCount(int count) { }
}
