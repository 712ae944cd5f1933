using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.shell;

/// <summary>
/// Property tweens. Each runs a value v from 0 to 1 and, every frame, moves the property from where it
/// is now by the fraction v of the remaining distance to the end, so it lands exactly on the end value.
/// </summary>
public static class TweenerExtensions
{
    static Tweener.Tween Approach(object target, float duration, Action<float> step) =>
        Tweener.To(static () => 0, step, 1, duration, target);

    public static Tweener.Tween DOMove(this Transform transform, Vector3 endPosition, float duration) =>
        Approach(transform, duration, v =>
        {
            var p = transform.Position;
            transform.Position = p + (endPosition - p) * v;
        });

    public static Tweener.Tween DOLocalMove(this Transform transform, Vector3 endPosition, float duration) =>
        Approach(transform, duration, v =>
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = p + (endPosition - p) * v;
        });

    /// <summary>Local y to <paramref name="y"/>; x and z head for their values when the tween is made.</summary>
    public static Tweener.Tween DOLocalMoveY(this Transform transform, float y, float duration)
    {
        var now = transform.LocalPosition;
        return transform.DOLocalMove(new Vector3(now.X, y, now.Z), duration);
    }

    /// <summary>Local x to <paramref name="x"/>; y and z head for their values when the tween is made.</summary>
    public static Tweener.Tween DOLocalMoveX(this Transform transform, float x, float duration)
    {
        var now = transform.LocalPosition;
        return transform.DOLocalMove(new Vector3(x, now.Y, now.Z), duration);
    }

    public static Tweener.Tween DOScale(this Transform transform, Vector3 endScale, float duration) =>
        Approach(transform, duration, v =>
        {
            var s = transform.LocalScale;
            transform.LocalScale = s + (endScale - s) * v;
        });

    public static Tweener.Tween DOScale(this Transform transform, float endScale, float duration) =>
        transform.DOScale(Vector3.One * endScale, duration);

    public static Tweener.Tween DOColor(this Image transform, Color endScale, float duration) =>
        Approach(transform, duration, v => transform.Color = Toward(transform.Color, endScale, v));

    public static Tweener.Tween DOFade(this CanvasGroup transform, float endScale, float duration) =>
        Approach(transform, duration, v =>
        {
            var a = transform.Alpha;
            transform.Alpha = a + (endScale - a) * v;
        });

    public static Tweener.Tween DOFade(this Text transform, float endScale, float duration) =>
        Approach(transform, duration, v =>
        {
            var c = transform.Color;
            transform.Color = c with { A = c.A + (endScale - c.A) * v };
        });

    public static Tweener.Tween DOFade(this Image transform, float endScale, float duration) =>
        Approach(transform, duration, v =>
        {
            var c = transform.Color;
            transform.Color = c with { A = c.A + (endScale - c.A) * v };
        });

    public static Tweener.Tween DOAnchorPos(this RectTransform transform, Vector2 endPosition, float duration) =>
        Approach(transform, duration, v =>
        {
            var p = transform.AnchoredPosition;
            transform.AnchoredPosition = p + (endPosition - p) * v;
        });

    /// <summary>Local Euler angles, each axis on its own, with no wrap-around.</summary>
    public static Tweener.Tween DOLocalRotate(this Transform transform, Vector3 endvalue, float duration)
    {
        // the angles are kept here: read back from the rotation they would wrap (270 reads as -90)
        var angles = transform.LocalEulerAngles;
        var written = transform.LocalRotation;
        return Approach(transform, duration, v =>
        {
            if (transform.LocalRotation != written) angles = transform.LocalEulerAngles;
            angles += (endvalue - angles) * v;
            transform.LocalEulerAngles = angles;
            written = transform.LocalRotation;
        });
    }

    static Color Toward(Color c, Color end, float v) =>
        new(c.R + (end.R - c.R) * v, c.G + (end.G - c.G) * v, c.B + (end.B - c.B) * v, c.A + (end.A - c.A) * v);

    // ----- killing -----

    public static void DOKill(this Transform? target, bool complete = false)
    {
        if (target != null) Tweener.Instance.KillTarget(target, complete);
    }

    public static void DOKill(this CanvasGroup? target, bool complete = false)
    {
        if (target != null) Tweener.Instance.KillTarget(target, complete);
    }

    public static void DOKill(this Image? target, bool complete = false)
    {
        if (target != null) Tweener.Instance.KillTarget(target, complete);
    }

    public static void DOKill(this Tweener.Tween? tween, bool complete = false) => tween?.Kill(complete);

    public static void Kill(this Tweener.Sequence? sequence, bool complete = false) => sequence?.Kill(complete);
}
