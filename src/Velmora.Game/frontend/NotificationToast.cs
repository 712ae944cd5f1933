using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services.Notifications;

namespace Velmora.Game.frontend;

/// <summary>
/// Shows each notification that falls due while the game runs as a toast sliding in at the top of the
/// window, one at a time, each for a few seconds; a tap sends it away early. It lives on a canvas kept
/// across scenes and follows whichever notification service is current.
/// </summary>
public sealed class NotificationToast : Component
{
    /// <summary>Seconds a toast stays in full view.</summary>
    public const float ShowSeconds = 4.5f;
    public const float SlideSeconds = 0.35f;

    public RectTransform? card;
    public Text? title;
    public Text? body;
    public Button? dismiss;
    /// <summary>Anchored y of the card in view and out of view (above the top edge).</summary>
    public float shownY = -30, hiddenY = 320;

    readonly Queue<DeliveredNotification> waiting = new();
    INotificationService? service;
    float showingFor = -1;
    bool leaving;

    /// <summary>The toast being shown, or null.</summary>
    public DeliveredNotification? Showing { get; private set; }

    public int Waiting => waiting.Count;

    protected override void OnCreate()
    {
        if (card != null) card.AnchoredPosition = card.AnchoredPosition with { Y = hiddenY };
        if (card != null) card.SceneObject.SetActive(false);
        dismiss?.OnClick.AddListener(Dismiss);
        Follow();
    }

    protected override void OnFrame()
    {
        Follow();
        if (Showing == null)
        {
            if (waiting.TryDequeue(out var next)) Show(next);
            return;
        }
        showingFor += Time.UnscaledDeltaTime;
        if (!leaving && showingFor >= ShowSeconds + SlideSeconds) Dismiss();
        // a slide that was stopped before its end never calls back: finish it here
        else if (leaving && showingFor >= ShowSeconds + 3 * SlideSeconds + 1) Hidden();
    }

    protected override void OnDestroyed()
    {
        if (service != null) service.Delivered -= Enqueue;
        service = null;
    }

    void Follow()
    {
        var now = NotificationService.Current;
        if (ReferenceEquals(now, service)) return;
        if (service != null) service.Delivered -= Enqueue;
        service = now;
        if (service != null) service.Delivered += Enqueue;
    }

    void Enqueue(DeliveredNotification n) => waiting.Enqueue(n);

    void Show(DeliveredNotification n)
    {
        Showing = n;
        showingFor = 0;
        leaving = false;
        if (title != null) title.Value = n.Title;
        if (body != null) body.Value = n.Text;
        if (card == null) return;
        card.SceneObject.SetActive(true);
        card.AnchoredPosition = card.AnchoredPosition with { Y = hiddenY };
        card.DoAnchorPosY(shownY, SlideSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>Sends the toast shown now away; the next waiting one follows.</summary>
    public void Dismiss()
    {
        if (Showing == null || leaving) return;
        leaving = true;
        showingFor = Math.Max(showingFor, ShowSeconds + SlideSeconds);
        if (card == null) { Hidden(); return; }
        card.DoAnchorPosY(hiddenY, SlideSeconds * 0.8f).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(Hidden);
    }

    void Hidden()
    {
        if (card != null && card.SceneObject.IsAlive()) card.SceneObject.SetActive(false);
        Showing = null;
        leaving = false;
    }
}
