using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>
/// A popup of the menu: show activates it and fades the backdrop in over 0.2 s while the panel scales from
/// 0 to 1 over 0.3 s (OutExpo); close scales the panel to 0 over 0.4 s (Linear) while the backdrop fades
/// out over 0.2 s, then deactivates it. Showing again during a close takes over from where it is.
/// </summary>
public class MenuPopup : Component
{
    public CanvasGroup? backdrop;
    public Transform? panel;

    /// <summary>Raised when the popup starts to show.</summary>
    public event Action? Opened;

    public bool IsShown { get; private set; }

    readonly object id = new();

    protected override void OnCreate()
    {
        if (!IsShown) Hide();
    }

    public void Show()
    {
        IsShown = true;
        Tweens.Kill(id);
        if (backdrop != null)
        {
            backdrop.SceneObject.SetActive(true);
            backdrop.BlocksRaycasts = true;
            backdrop.DoFade(1f, 0.2f).SetId(id);
        }
        panel?.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutExpo).SetId(id);
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!IsShown) return;
        IsShown = false;
        Tweens.Kill(id);
        if (backdrop != null) backdrop.BlocksRaycasts = false;
        if (panel != null) panel.DoScale(Vector3.Zero, 0.4f).SetEase(Ease.Linear).SetId(id).OnComplete(Hide);
        else Hide();
        backdrop?.DoFade(0f, 0.2f).SetId(id);
    }

    void Hide()
    {
        if (backdrop != null)
        {
            backdrop.Alpha = 0;
            backdrop.SceneObject.SetActive(false);
        }
        if (panel != null) panel.LocalScale = Vector3.Zero;
    }
}
