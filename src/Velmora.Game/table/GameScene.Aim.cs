using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Maths;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Game.shell;

namespace Velmora.Game.table;

// Aiming, the predicted path and the free-ball placement of the table.
public partial class GameScene
{
    /// <summary>How far the aim's sphere sweep looks.</summary>
    public const float AimCastDistance = 150;
    /// <summary>Layers the aim sees: balls in play and cushions (potted balls are on layer 6).</summary>
    public const int AimLayerMask = 1 << Ball.InPlayLayer;
    /// <summary>Length of the tap's aim swing, seconds.</summary>
    public const float TapSwingDuration = 0.24f;

    MainPanel? Ui => controller.uiRoot;

    /// <summary>
    /// Sets (<paramref name="is_add"/> false) or turns (by <paramref name="delta"/> / 10) the aim and
    /// redraws the prediction. Nothing while the cue ball is held by hand or a shot is under way.
    /// </summary>
    public virtual void PlayerDrag(float delta, bool is_add, bool is_tutorial)
    {
        if (isDragStart || ShotUnderWay) return;
        if (!float.IsFinite(delta))
        {
            Log.Warning($"GameScene: aim value {delta} ignored");
            return;
        }
        angle = KeepAngle(is_add ? delta / 10f + angle : delta);
        Predict(true);
    }

    /// <summary>
    /// Sweeps the cue ball along the aim and sets its predicted first contact; with
    /// <paramref name="draw"/> also draws the aim, the cue ball's deflection and the hit ball's path.
    /// </summary>
    void Predict(bool draw)
    {
        float a = angle * MathF.PI / 180f;
        var u = new Vector3(DetMath.Cos(a), 0, DetMath.Sin(a));
        var cue = whiteBall;
        if (cue == null) return;
        var c = cue.Transform.Position;
        var screenDir = new Vector2(u.X, u.Z);
        if (!Physics.SphereCast(c, Radiu, u, out var hit, AimCastDistance, AimLayerMask))
        {
            cue.LoseTarget();
            if (!draw) return;
            // nothing ahead (an open pocket mouth): the line runs the sweep's length along the aim
            DrawLine(c, c + u * AimCastDistance, screenDir);
            SetLine(line2, false);
            SetLine(line3, false);
            UiCall(UiStep.HideColorLine);
            return;
        }

        cue.need_check_collision = false;
        var config = Ball.Config;
        var other = hit.Collider;
        if (other.Tag == "wall")
        {
            cue.LoseTarget();
            if (!draw) return;
            var p = c + (Vector3.Distance(hit.Point, c) - Radiu) * u;
            DrawLine(c, p, screenDir);
            var n = hit.Normal;
            var r = u - 2 * Vector3.Dot(u, n) * n;
            if (r.LengthSquared() > 1e-12f) r = Vector3.Normalize(r);
            DrawLine_Reflect(p, p + r * config.ReflectWhiteLineLength);
            SetLine(line3, false);
            UiCall(UiStep.HideColorLine);
        }
        else if (other.Tag == "ball")
        {
            var b = other.Transform.Position;
            var h = hit.Point;
            var toContact = h - b;
            float len = toContact.Length();
            var n = len > 1e-6f ? toContact / len : -u;
            var p = h + n * Radiu;
            cue.SetTargetPos(p, b, other.SceneObject);
            if (!draw) return;
            DrawLine(c, p, screenDir);
            var back = c - p;
            float backLen = back.Length();
            var v = backLen > 1e-6f ? back / backLen : -u;
            float k = Vector3.Dot(v, n);
            DrawLine_Reflect(p, p + (k * n - v) * config.ReflectWhiteLineLength);
            int number = other.GetComponent<Ball>()?.num ?? 0;
            DrawBall_Line(b, b - n * config.TargetWhiteLineLength, number);
        }
    }

    /// <summary>Swings the aim the short way towards the tapped point of the table over 0.24 s.</summary>
    public virtual void OnScreenClick()
    {
        if (isGameplayBlocked) return;
        var camera = Camera.Main;
        var cue = whiteBall;
        if (camera == null || cue == null) return;
        var pointer = Runtime.Current.Input.PointerPosition;
        var c = cue.Transform.Position;
        float depth = camera.Transform.Position.Y - Radiu;
        var w = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, depth));
        var d = new Vector3(w.X - c.X, Radiu - c.Y, w.Z - c.Z);
        if (d.LengthSquared() < 1e-10f) return; // a tap on the cue ball itself has no direction
        float b = KeepAngle(AngleFromX(Vector3.Normalize(d)));

        float g = MathF.Abs(angle - b);
        float end = g <= 180 ? b : angle >= b ? angle + (360 - g) : angle - (360 - g);

        tweener?.Kill(false);
        var ui = Ui;
        tweener = null;
        try { tweener = ui?.ScrollValue(SwingTo, angle, end, TapSwingDuration, null, Tweener.Ease.OutQuad); }
        catch (Exception ex) { Log.Exception(ex, "GameScene: the match screen's swing"); }
        if (tweener == null)
        {
            float start = angle;
            tweener = Tweener.To(() => start, SwingTo, end, TapSwingDuration, null).SetEase(Tweener.Ease.OutQuad);
        }
    }

    void SwingTo(float value) => PlayerDrag(value, false, false);

    /// <summary>Stops a running tap swing where it is.</summary>
    void KillSwing()
    {
        tweener?.Kill(false);
        tweener = null;
    }

    /// <summary>A shot has been released and not yet decided, or the table's balls are still rolling.</summary>
    bool ShotUnderWay => controller.isFiring || isFire;

    /// <summary>
    /// The signed angle in degrees from <paramref name="d"/> to +x about +y: the angle between them,
    /// positive when d has a positive (or zero) z component. For a horizontal d, atan2(d.z, d.x).
    /// </summary>
    public static float AngleFromX(Vector3 d)
    {
        float len = d.Length();
        if (len < 1e-12f) return 0;
        float cos = Math.Clamp(d.X / len, -1f, 1f);
        float deg = DetMath.Acos(cos) * 180f / MathF.PI;
        return d.Z >= 0 ? deg : -deg;
    }

    /// <summary>Aims at <paramref name="ball"/>, or at the nearest ball when none; whether there was a ball.</summary>
    public virtual bool AimBall(Ball? ball)
    {
        ball ??= GetClosedBall();
        if (ball == null || whiteBall == null) return false;
        var d = ball.Transform.Position - whiteBall.Transform.Position;
        if (d.LengthSquared() < 1e-10f) return false;
        PlayerDrag(AngleFromX(d), false, false);
        return true;
    }

    /// <summary>Wraps an angle once into [0, 360].</summary>
    public static float KeepAngle(float angle) => angle < 0 ? angle + 360 : angle > 360 ? angle - 360 : angle;

    /// <summary>Shows the aim line from the cue ball to its predicted contact, on the table and on the match screen.</summary>
    public void DrawLine(Vector3 start_pos, Vector3 end_pos, Vector2 dir)
    {
        ShowLine(line1, start_pos, end_pos);
        var ui = Ui;
        if (ui == null) return;
        try { ui.UpdateWhiteLine(AtBallHeight(start_pos), AtBallHeight(end_pos), dir); }
        catch (Exception ex) { Log.Exception(ex, "GameScene: MainPanel.UpdateWhiteLine"); }
    }

    /// <summary>Shows the cue ball's path after the predicted contact.</summary>
    public void DrawLine_Reflect(Vector3 start_pos, Vector3 end_pos) => ShowLine(line2, start_pos, end_pos);

    /// <summary>Shows the hit ball's predicted path, on the table and on the match screen.</summary>
    public void DrawBall_Line(Vector3 start_pos, Vector3 end_pos, int ball_num)
    {
        ShowLine(line3, start_pos, end_pos);
        var ui = Ui;
        if (ui == null) return;
        try { ui.UpdateColorLine(AtBallHeight(start_pos), AtBallHeight(end_pos), ball_num); }
        catch (Exception ex) { Log.Exception(ex, "GameScene: MainPanel.UpdateColorLine"); }
    }

    Vector3 AtBallHeight(Vector3 p) => new(p.X, Radiu, p.Z);

    void ShowLine(LineRenderer? line, Vector3 start_pos, Vector3 end_pos)
    {
        if (line == null) return;
        if (line.PositionCount != 2) line.PositionCount = 2;
        line.SetPosition(0, AtBallHeight(start_pos));
        line.SetPosition(1, AtBallHeight(end_pos));
        SetLine(line, true);
    }

    static void SetLine(LineRenderer? line, bool show)
    {
        if (line != null && !line.SceneObject.IsDestroyed && line.SceneObject.ActiveSelf != show) line.SceneObject.SetActive(show);
    }

    /// <summary>Hides the three line renderers and the match screen's aim and object-ball lines.</summary>
    void HideAllLines()
    {
        SetLine(line1, false);
        SetLine(line2, false);
        SetLine(line3, false);
        UiCall(UiStep.HideWhiteLine);
        UiCall(UiStep.HideColorLine);
    }

    enum UiStep { HideWhiteLine, HideColorLine }

    void UiCall(UiStep step)
    {
        var ui = Ui;
        if (ui == null) return;
        try
        {
            if (step == UiStep.HideWhiteLine) ui.HideWhiteLine();
            else ui.HideColorLine();
        }
        catch (Exception ex) { Log.Exception(ex, $"GameScene: MainPanel.{step}"); }
    }

    // ----- the cue ball placed by hand (only while is_free_ball is set) -----

    /// <summary>Free-ball placement: a press on the cue ball picks it up.</summary>
    public virtual void OnBeginDrag()
    {
        if (!is_free_ball) return;
        var input = Runtime.Current.Input;
        if (!input.PointerDown) return;
        var camera = Camera.Main;
        var cue = whiteBall;
        if (camera == null || cue == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(input.PointerPosition), out var hit) || hit.Collider.Tag != "white_ball") return;
        HideAllLines();
        isDragStart = true;
        srcPos = cue.Transform.Position;
        cue.SetFreeState(false);
    }

    /// <summary>Free-ball placement: the held cue ball follows the pointer, lifted by one unit.</summary>
    public virtual void OnDrag()
    {
        if (!isDragStart || isGameplayBlocked || whiteBall == null) return;
        if (!PointerOnTable(out var w)) return;
        whiteBall.Transform.LocalPosition = new Vector3(w.X, Radiu + 1, w.Z);
    }

    /// <summary>Free-ball placement: the release puts the cue ball down where it may lie, else back where it was.</summary>
    public virtual void OnEndDrag()
    {
        if (!isDragStart || !Runtime.Current.Input.PointerUp) return;
        isDragStart = false;
        var cue = whiteBall;
        if (cue == null) return;
        if (CheckCanPutBall() && PointerOnTable(out var w)) cue.Transform.Position = new Vector3(w.X, Radiu, w.Z);
        else cue.Transform.Position = new Vector3(srcPos.X, Radiu, srcPos.Z);
        AimBall(null);
        cue.SetFreeState(false);
    }

    bool PointerOnTable(out Vector3 world)
    {
        world = default;
        var camera = Camera.Main;
        if (camera == null) return false;
        var p = Runtime.Current.Input.PointerPosition;
        world = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, camera.Transform.Position.Y - Radiu));
        return float.IsFinite(world.X + world.Z);
    }

    /// <summary>True when the cue ball lies on the playing surface and clear of every ball in play.</summary>
    public virtual bool CheckCanPutBall()
    {
        var cue = whiteBall;
        if (cue == null) return false;
        var p = cue.Transform.Position;
        if (p.X < -21 || p.X > 21 || p.Z < -45 || p.Z > 45) return false;
        var at = new Vector3(p.X, Radiu, p.Z);
        foreach (var ball in ballList)
            if (!ball.in_hole && Vector3.Distance(ball.Transform.Position, at) < 2 * Radiu) return false;
        return true;
    }
}
