using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;

namespace Velmora.Game.progression;

/// <summary>A small tip bubble by the chest bar: it pops up after a partial fill and goes away by itself.</summary>
public sealed class ChestTip : Component
{
    public Transform? bubble;
    /// <summary>Seconds the tip stays up.</summary>
    public float showFor = 2.6f;

    public void PopUp()
    {
        if (bubble == null) return;
        Tweens.Kill(bubble);
        bubble.SceneObject.SetActive(true);
        bubble.LocalScale = Vector3.Zero;
        var s = Tweens.Sequence().SetTarget(bubble);
        s.Append(bubble.DoScale(1, 0.35f).SetEase(Ease.OutBack));
        s.AppendInterval(showFor);
        s.Append(bubble.DoScale(0, 0.25f).SetEase(Ease.InBack));
        s.AppendCallback(() => bubble.SceneObject.SetActive(false));
    }
}
