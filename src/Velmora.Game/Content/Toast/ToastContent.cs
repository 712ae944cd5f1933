/*
 * Keeps one notification toast per runtime and builds it from UI parts in code. Ensure returns the
 * cached toast while it is still usable and otherwise calls Build, which lays out the card and
 * hands its parts to a NotificationToast component. The cache is static, so it is checked against
 * the current runtime on each call.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>Builds the notification toast on a canvas of its own, in front of every screen and kept across scenes.</summary>
public static class ToastContent
{
    public const string CanvasName = "NotificationToast";
    public const int SortingOrder = 900;

    static NotificationToast? made;
    static Runtime? madeIn;

    /// <summary>The toast of the current runtime, built on first use.</summary>
    public static NotificationToast Ensure()
    {
        // A static reference can outlive the runtime or the scene object it came from, so all four
        // checks must pass before reuse.
        if (made != null && madeIn == Runtime.CurrentOrNull && !made.IsDestroyed && made.SceneObject.IsLive) return made;
        madeIn = Runtime.CurrentOrNull;
        return made = Build();
    }

    /// <summary>
    /// Makes a new canvas on each call and does not touch the cache; Ensure does that.
    /// </summary>
    public static NotificationToast Build()
    {
        var canvas = UiBuilder.Canvas(CanvasName, SortingOrder);
        // Inactive until the component has its card, texts and button, so it never runs half
        // wired.
        canvas.SceneObject.SetActive(false);
        SceneObject.KeepAcrossLoads(canvas.SceneObject);
        var root = canvas.SceneObject.RectTransform!;

        // Starts out of sight: with the pivot at its top, the card spans 320 down to 84 units
        // above the screen's top edge.
        var card = Rect("toast", root, new Vector2(0.5f, 1), new Vector2(0, 320), new Vector2(1000, 236));
        card.Pivot = new Vector2(0.5f, 1);
        UiBuilder.Image(Stretch("shadow", card, -8, new Vector2(0, -12)), ToastArt.Shadow(), sliced: true);
        var face = UiBuilder.Image(Stretch("face", card), ToastArt.Card(), sliced: true, raycast: true);
        UiBuilder.Image(Rect("icon", card, new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(120)), ToastArt.Icon());
        UiBuilder.Text(Rect("txt_app", card, new Vector2(1, 1), new Vector2(-175, -34), new Vector2(300, 40)), "Velmora Pool · now", 28, Palette.Caption, false, TextAnchor.MiddleRight);
        var title = UiBuilder.Text(Rect("txt_title", card, new Vector2(0, 1), new Vector2(540, -80), new Vector2(700, 60)), "", 42, Palette.Gold, true, TextAnchor.MiddleLeft);
        var body = UiBuilder.Text(Rect("txt_body", card, new Vector2(0, 1), new Vector2(540, -162), new Vector2(700, 110)), "", 34, Color.White, false, TextAnchor.UpperLeft);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        body.VerticalOverflow = VerticalWrapMode.Truncate;

        var toast = canvas.SceneObject.AddComponent<NotificationToast>();
        toast.card = card;
        toast.title = title;
        toast.body = body;
        toast.dismiss = UiBuilder.Pressable(card, face);
        canvas.SceneObject.SetActive(true);
        return toast;
    }
}
