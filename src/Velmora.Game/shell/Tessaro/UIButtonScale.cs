using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.shell;

namespace Tessaro;

/// <summary>Scales a button up while the pointer is over it and down while it is pressed, back to rest otherwise.</summary>
public class UIButtonScale : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The transform whose scale is the rest scale (this one when unset).</summary>
    public Transform? tweenTarget;
    public Vector3 hover = new(1f, 1f, 1f);
    public Vector3 pressed = new(0.95f, 0.95f, 0.95f);
    /// <summary>Seconds of each scale animation.</summary>
    public float duration = 0.2f;
    /// <summary>The rest scale, taken on creation.</summary>
    public Vector3 mScale;

    protected override void OnCreate()
    {
        tweenTarget ??= Transform;
        mScale = tweenTarget.LocalScale;
        var button = GetComponent<Button>();
        if (button != null) button.Colors = button.Colors with { Disabled = new Color(1, 1, 1, 1) };
    }

    public void OnPointerEnter(PointerEventData e) => ScaleTo(mScale * hover);
    public void OnPointerExit(PointerEventData e) => ScaleTo(mScale);
    public void OnPointerDown(PointerEventData e) => ScaleTo(mScale * pressed);
    public void OnPointerUp(PointerEventData e) => ScaleTo(mScale);

    void ScaleTo(Vector3 scale)
    {
        if (!IsActiveAndEnabled) return;
        float d = float.IsFinite(duration) && duration >= 0 ? duration : 0f;
        Transform.DOScale(scale, d);
    }
}
