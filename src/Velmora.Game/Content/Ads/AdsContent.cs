/*
 * Builds the ad controller together with the full-window card it shows ads on, and a separate
 * button that asks for a rewarded video. Ensure hands back the live controller or makes a new one,
 * puts a canvas into its keptWith list and lets BuildCard fill that canvas. The card starts
 * hidden, while an AdCardWatcher on the canvas root holds its view. The button makes no controller
 * itself: it looks one up at the moment of the click and only logs a warning when there is none.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Services.Adplex;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// The ad controller with the card it shows ads on: a full-window card of our own over everything, with
/// a countdown and a close control. Both are made once and kept across scenes.
/// </summary>
public static class AdsContent
{
    /// <summary>Over every other canvas of the game.</summary>
    public const int CardSortingOrder = 30_000;

    /// <summary>The process's ad controller, made with its card on first use.</summary>
    public static adsmanager Ensure()
    {
        // Returning here, before anything is created, keeps a second card canvas from being built
        // while a controller lives.
        if (adsmanager.Live is { } live) return live;
        var o = new SceneObject("adsmanager");
        var ads = o.AddComponent<adsmanager>();
        // a root canvas of its own, kept with the controller
        var canvas = UiBuilder.Canvas("AdCard", CardSortingOrder);
        ads.keptWith.Add(canvas.SceneObject);
        BuildCard(canvas.RectTransform!);
        return ads;
    }

    static void BuildCard(RectTransform root)
    {
        var card = Stretch("ad_card", root, 0);
        // The image is on the card object itself, whose own graphics are drawn before its
        // children, so it lies behind the texts and buttons added below.
        UiBuilder.Image(card, AdsArt.Backdrop(), raycast: true);
        Label(Rect("txt_sponsor", card, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(700, 60)), "SPONSORED", 36, Palette.Caption);
        var title = Label(Rect("txt_title", card, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(1000, 120)), "VELMORA CUE CLUB", 84, Palette.Gold);
        Label(Rect("txt_line", card, new Vector2(0.5f, 0.71f), Vector2.Zero, new Vector2(1000, 70)), "Sharpen your break with daily drills", 44, Color.White);
        UiBuilder.Image(Rect("product", card, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(560, 560)), AdsArt.Product());
        var cta = PopupKit.PillButton(card, "btn_cta", new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(560, 140), "LEARN MORE", Palette.Green, Palette.GreenDark, 56);
        var status = Label(Rect("txt_status", card, new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(1000, 60)), "", 40, Palette.Caption);

        // The ring and the close button further down share one corner position, so they overlap
        // when both are active. The view gets both, which lets it show one without the other.
        var ring = Rect("countdown", card, new Vector2(1f, 1f), new Vector2(-110, -110), new Vector2(120, 120));
        UiBuilder.Image(ring, AdsArt.CountdownRing());
        var seconds = Label(Stretch("txt_seconds", ring, 0, new Vector2(0, 2)), "", 54, Color.White);
        var close = PopupKit.IconButton(card, "btn_close", new Vector2(1f, 1f), new Vector2(-110, -110), 110, PopupKit.Cross(), Palette.Grey, Palette.GreyDark);

        var view = card.SceneObject.AddComponent<AdCard>();
        view.card = card.SceneObject;
        view.seconds = seconds;
        view.countdown = ring.SceneObject;
        view.close = close;
        view.status = status;
        view.title = title;
        close.OnClick.AddListener(view.Close);
        cta.OnClick.AddListener(view.Click);
        // Only the card is switched off. The watcher goes on the root above it, so hiding the card
        // does not switch the watcher off.
        card.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<AdCardWatcher>().view = view;
    }

    /// <summary>A small button that plays a rewarded video for 250 coins.</summary>
    public static Button RewardedCoinsButton(Transform parent, Vector2 anchor, Vector2 position)
    {
        var r = Rect("btn_ad_coins", parent, anchor, position, new Vector2(300, 110));
        var face = UiBuilder.Image(r, PopupKit.Pill("btn_ad_coins", 300, 110, Palette.Gold, Palette.GoldDeep), raycast: true);
        var button = UiBuilder.Pressable(r, face);
        UiBuilder.Image(Rect("icon", r, new Vector2(0f, 0.5f), new Vector2(54, 4), new Vector2(56, 56)), SpinnerArt.VideoIcon());
        UiBuilder.Image(Rect("coin", r, new Vector2(1f, 0.5f), new Vector2(-52, 4), new Vector2(52, 52)), DailyRewardsArt.Coin());
        // The caption takes its number from RewardCoins, while the click names the reward by
        // CoinReward; the two have to agree for the button to pay what it shows.
        Label(Rect("label", r, new Vector2(0.5f), new Vector2(4, 4), new Vector2(160, 80)), "+" + adsmanager.RewardCoins, 44, Palette.Ink);
        button.OnClick.AddListener(() =>
        {
            if (adsmanager.instance is { } ads) ads.ShowRewardedVideo(adsmanager.CoinReward);
            else Log.Warning("[AdplexSample] No ad controller; no rewarded video");
        });
        return button;
    }
}
