using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>
/// Clears a pocket label's face to see-through while a ball, the aim line, the object ball's line or the
/// ghost ball is under it, so the pocket and what happens at it stay in view; the label keeps its place.
/// Works on the face's own canvas group, apart from the one the multipliers fade a potted pocket's label with.
/// </summary>
public sealed class MultiplierBadgeSight : Component
{
    /// <summary>The face's opacity while something is under it.</summary>
    public float SeeThroughAlpha = 0.25f;
    /// <summary>Seconds to clear or come back, in real time.</summary>
    public float FadeSeconds = 0.15f;

    CanvasGroup? face;

    /// <summary>True while something is under the label.</summary>
    public bool Covered { get; private set; }

    protected override void OnCreate() => face = Transform.Find("face")?.SceneObject.GetComponent<CanvasGroup>();

    protected override void OnFrame()
    {
        if (face == null || Transform is not RectTransform rect) return;
        Covered = SomethingUnder(rect.ScreenRect);
        float target = Covered ? SeeThroughAlpha : 1;
        float step = Engine.Timing.Time.UnscaledDeltaTime / Math.Max(0.01f, FadeSeconds) * (1 - SeeThroughAlpha);
        face.Alpha = face.Alpha < target ? Math.Min(target, face.Alpha + step) : Math.Max(target, face.Alpha - step);
    }

    static bool SomethingUnder(Rect label)
    {
        var panel = UIManager.Instance.GetPanel<MainPanel>();
        if (panel == null) return false;
        if (panel.gameScene is { } table && Camera.Main is { } cam)
        {
            foreach (var ball in table.ballList)
                if (BallUnder(ball, cam, label)) return true;
            if (table.whiteBall is { } cue && BallUnder(cue, cam, label)) return true;
        }
        if (LineUnder(panel.imgWhiteLine, label) || LineUnder(panel.imgColorLine, label)) return true;
        var ghost = panel.imgWhiteLine?.Find("img_ghost") as RectTransform;
        return ghost != null && ghost.SceneObject.ActiveInHierarchy && Overlaps(ghost.ScreenRect, label);
    }

    static bool BallUnder(Ball ball, Camera cam, Rect label)
    {
        if (ball.SceneObject.IsDestroyed || !ball.SceneObject.ActiveInHierarchy) return false;
        var at = ball.Transform.Position;
        var centre = cam.WorldToScreenPoint(at);
        var edge = cam.WorldToScreenPoint(at + new Vector3(ball.Transform.LossyScale.X * 0.5f, 0, 0));
        float r = MathF.Abs(edge.X - centre.X);
        float nx = Math.Clamp(centre.X, label.XMin, label.XMax), ny = Math.Clamp(centre.Y, label.YMin, label.YMax);
        float dx = centre.X - nx, dy = centre.Y - ny;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>Whether a line image (a thin rotated rectangle) crosses the label.</summary>
    static bool LineUnder(RectTransform? line, Rect label)
    {
        if (line == null || line.SceneObject.IsDestroyed || !line.SceneObject.ActiveInHierarchy) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        line.GetWorldCorners(c);
        var a1 = Mid(c[0], c[3]); var b1 = Mid(c[1], c[2]);
        var a2 = Mid(c[0], c[1]); var b2 = Mid(c[2], c[3]);
        var (a, b) = Vector2.DistanceSquared(a1, b1) >= Vector2.DistanceSquared(a2, b2) ? (a1, b1) : (a2, b2);
        const int samples = 32;
        for (int i = 0; i <= samples; i++)
            if (label.Contains(Vector2.Lerp(a, b, i / (float)samples))) return true;
        return false;
    }

    static Vector2 Mid(Vector3 p, Vector3 q) => new((p.X + q.X) / 2, (p.Y + q.Y) / 2);

    static bool Overlaps(Rect a, Rect b) => a.XMin <= b.XMax && a.XMax >= b.XMin && a.YMin <= b.YMax && a.YMax >= b.YMin;
}
