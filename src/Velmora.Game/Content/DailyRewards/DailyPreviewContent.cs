/*
 * Sets up a small test scene with a coin counter, buttons for the daily rewards and the wheel, a
 * rewarded-coins button and the pages of both features. Build first stores the two unlock flags,
 * then creates the visuals, the feature pages and the CoinManager that pays out into the counter.
 * The day payments and milestone chests look for a CoinManager in the scene when they pay, so
 * without the one made here they would only log a warning.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.progression;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// A bare scene that holds the daily rewards and the wheel with a coin counter, for looking at them
/// and testing them in the window without the rest of the menu. Both features are unlocked in it.
/// </summary>
public static class DailyPreviewContent
{
    public const string SceneName = "DailyPreview";

    public static void Build(Scene scene)
    {
        // Both flags are written before any feature content is built, so code that reads them
        // during the build already finds the features unlocked. They are stored values, not
        // settings local to this scene.
        StoredKeys.DailyRewardsEnabled.Set(1);
        StoredKeys.SpinsEnabled.Set(1);
        var canvas = UiBuilder.Canvas("Canvas", 0);
        var root = canvas.RectTransform!;
        // Created first so that everything added to the root later is drawn over it.
        UiBuilder.Image(Stretch("background", root, 0), AdsArt.Backdrop());

        var bar = Rect("coin_bar", root, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(420, 110));
        UiBuilder.Image(bar, Velmora.Engine.Rendering.Art.SpriteFactory.RoundedPanel(40, Palette.Navy, Palette.Gold, 4), sliced: true);
        // Serves twice: as the picture beside the total, and as the point the CoinManager is given
        // as its coin target.
        var coinIcon = Rect("coin_icon", bar, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        UiBuilder.Image(coinIcon, DailyRewardsArt.Coin());
        var coinsText = Label(Rect("txt_coins", bar, new Vector2(0.5f), new Vector2(40, 2), new Vector2(300, 80)), "0", 56, Color.White);

        var coin = Rect("coin_template", root, new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
        UiBuilder.Image(coin, DailyRewardsArt.Coin());
        // A pattern for the CoinManager's coinPrefab, switched off so that it does not show in the
        // middle of the screen.
        coin.SceneObject.SetActive(false);

        var open = PopupKit.PillButton(root, "btn_daily", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(560, 140), "DAILY REWARDS", Palette.Green, Palette.GreenDark, 52);
        var spin = PopupKit.PillButton(root, "btn_spinner", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(560, 140), "DAILY SPIN", Palette.Green, Palette.GreenDark, 52);
        AdsContent.RewardedCoinsButton(root, new Vector2(0.5f, 0.5f), new Vector2(0, -160));

        var pages = Stretch("pages", root, 0);
        DailyRewardsContent.Build(Stretch("DailyRewards", pages, 0));
        SpinnerContent.Build(Stretch("Spinner", pages, 0));

        var managerObject = new SceneObject("CoinManager", root);
        // Kept inactive until the canvas, coin template, target and text are assigned, so that the
        // manager does not become active without them.
        managerObject.SetActive(false);
        var coins = managerObject.AddComponent<CoinManager>();
        coins.canvas = canvas;
        coins.coinPrefab = coin.SceneObject;
        coins.coinTargetPoint = coinIcon;
        coins.totalCoinsText = coinsText;
        managerObject.SetActive(true);

        var daily = pages.SceneObject.GetComponentInChildren<DailyRewards>(true)!;
        var spinner = pages.SceneObject.GetComponentInChildren<SpinnerButton>(true)!;
        daily.dailyrewardsbutton = open;
        spinner.spinnermenubutton = spin;
        spinner.cooos = coins;
        // Both buttons start disabled, and nothing in this method enables them.
        open.Interactable = spin.Interactable = false;
        open.OnClick.AddListener(daily.showdailyrewards);
        spin.OnClick.AddListener(spinner.showdailyspins);
        AdsContent.Ensure();
        // The scene is built without the menu, so it brings its own EventSystem to deliver presses
        // to the buttons.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }
}
