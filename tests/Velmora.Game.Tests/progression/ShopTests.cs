/*
 * Presses the buttons of the real shop page and compares what they leave in three places: the
 * buttons and icons on show, the coin balance and the data on disk. Open seeds the stored keys,
 * loads the registered scene, whose builder fills shop and coins, and runs two frames before a
 * test acts. Spend and ownership are stored right away, while the equip button appears only after
 * a wait, and several tests probe the time between. The last test goes the other way and checks
 * that a match scene dresses its table and cue from the stored selection.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

/// <summary>The shop page as the menu builds it, with a coin manager, driven through Tick.</summary>
public class ShopTests : ProgressionTest
{
    /// <summary>
    /// Null until Open has loaded the scene, because the scene builder assigns it.
    /// </summary>
    ShopManager shop = null!;
    CoinManager coins = null!;

    /// <summary>
    /// Only registers the builders. Nothing exists until LoadNow runs one of them, which lets Open
    /// write the stored keys first.
    /// </summary>
    public ShopTests()
    {
        rt.Scenes.Register("Shop", 5, _ =>
        {
            var canvas = UiBuilder.Canvas("MenuCanvas", 0);
            var counter = UiFactory.Rect("counter", canvas.RectTransform!, new Vector2(0.8f, 0.95f), Vector2.Zero, new Vector2(80));
            coins = new SceneObject("CoinManager").AddComponent<CoinManager>();
            coins.canvas = canvas;
            coins.coinTargetPoint = counter;
            var page = UiFactory.Stretch("Shop", canvas.RectTransform!);
            ShopContent.Build(page);
            shop = page.SceneObject.GetComponent<ShopManager>()!;
            shop.coinManager = coins;
        });
        rt.Scenes.Register("Elsewhere", 6, _ => new SceneObject("nothing"));
    }

    /// <summary>
    /// The balance and the unlock keys are set before the load so that the page starts with them.
    /// Tab 0 is used for the cardList tests and tab 1 for those on BGList.
    /// </summary>
    void Open(int balance, int tab = 0)
    {
        StoredKeys.TotalCoins.Set(balance);
        StoredKeys.CardsEnabled.Set(1);
        StoredKeys.LevelsEnabled.Set(1);
        rt.Scenes.LoadNow("Shop");
        shop.GetComponent<ShopTabs>()!.Show(tab);
        Frames(2);
    }

    void Frames(int n) { for (int i = 0; i < n; i++) rt.Tick(1 / 60.0); }

    /// <summary>
    /// Looks at the object's own active flag, so items in the list of the other tab can be checked
    /// as well.
    /// </summary>
    static bool Shown(Component? c) => c != null && c.SceneObject.ActiveSelf;

    [Fact]
    public void A_fresh_install_owns_and_equips_item_zero_of_each_list_and_sells_the_rest()
    {
        Open(0);
        // Nobody bought these: opening the shop for the first time stores item 0 of both lists as
        // owned.
        Assert.Equal(1, StoredKeys.CardBought(0).Get());
        Assert.Equal(1, StoredKeys.BGBought(0).Get());
        foreach (var list in new ShopItem[][] { [.. shop.cardList], [.. shop.BGList] })
        {
            Assert.True(list.Length >= 7, "a real range of items");
            Assert.True(Shown(list[0].selectedIcon) && !Shown(list[0].buyButton) && !Shown(list[0].equipButton));
            Assert.All(list.Skip(1), i => Assert.True(Shown(i.buyButton) && !Shown(i.equipButton) && !Shown(i.selectedIcon) && i.price > 0));
        }
    }

    [Theory]
    [InlineData(250, true)]   // exactly the price
    [InlineData(249, false)]  // one coin short
    public void A_purchase_takes_exactly_the_price_or_opens_the_popup_and_changes_nothing(int balance, bool buys)
    {
        Open(balance, tab: 1);
        var item = shop.BGList[1];
        Assert.Equal(250, item.price);
        item.buyButton!.Press();
        Frames(1);
        Assert.Equal(buys ? 0 : balance, coins.Balance);
        // The default of -1 tells a stored balance of 0 from a missing key.
        Assert.Equal(buys ? 0 : balance, OnDisk().GetInt("TotalCoins", -1));
        Assert.Equal(buys ? 1 : 0, OnDisk().GetInt("BGBought_1", 0));
        Assert.Equal(!buys, shop.nott!.IsShown);
        // After a refused purchase the button must stay usable. After a successful one its state
        // is left open here.
        Assert.True(item.buyButton.Interactable || buys);
    }

    [Fact]
    public void A_purchase_is_not_equipped_shows_its_equip_button_after_the_wait_and_blocks_other_purchases_meanwhile()
    {
        Open(5000);
        var first = shop.cardList[2];
        var second = shop.cardList[3];
        first.buyButton!.Press();
        Frames(1);
        second.buyButton!.Press();   // ignored while the first is shown
        // With the frame above this makes 61 frames, about 1.02 s, still inside the wait of 1.5 s.
        // The 40 further on bring it to 101, about 1.68 s.
        Frames(60);                  // 1.0 s
        Assert.Equal(5000 - first.price, coins.Balance);
        Assert.Equal(0, StoredKeys.CardBought(3).Get());
        Assert.False(Shown(first.equipButton));
        Frames(40);                  // past 1.5 s
        Assert.True(Shown(first.equipButton) && !Shown(first.buyButton));
        // Buying leaves the selection at item 0. It changes only when the equip button is pressed.
        Assert.Equal(0, StoredKeys.SelectedCardCover.Get());
        Assert.True(Shown(shop.cardList[0].selectedIcon) && !Shown(first.selectedIcon));

        // The wait is over, so the button that was ignored before now sells.
        second.buyButton.Press();
        Frames(1);
        Assert.Equal(1, StoredKeys.CardBought(3).Get());

        first.equipButton!.Press();
        // No frame runs between the press and this read, so equipping has to save at once.
        Assert.Equal(2, OnDisk().GetInt("SelectedCardCover", -1));
        Assert.True(Shown(first.selectedIcon) && Shown(shop.cardList[0].equipButton) && !Shown(shop.cardList[0].selectedIcon));
    }

    [Fact]
    public void Leaving_the_scene_in_the_middle_of_a_purchase_keeps_both_the_spend_and_the_item()
    {
        Open(1000, tab: 1);
        shop.BGList[2].buyButton!.Press();
        // 20 frames are a third of a second, well inside the wait. The purchase must already be
        // complete in storage, because the page is gone before the wait ends.
        Frames(20);
        rt.Scenes.LoadNow("Elsewhere");
        // Two seconds are enough for anything left of the 1.5 s wait to do harm, if it could.
        Frames(120);
        NewRuntime();
        Assert.Equal(1000 - shop.BGList[2].price, StoredKeys.TotalCoins.Get());
        Assert.Equal(1, StoredKeys.BGBought(2).Get());
    }

    /// <summary>
    /// The decal argument counts only where shown is true. The other rows pass 0 and check just
    /// that the decal is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(3, true, 3)]
    [InlineData(99, false, 0)]   // no such background: the bare table
    [InlineData(-4, false, 0)]
    public void The_match_lays_the_equipped_background_on_the_cloth_and_hides_it_for_zero_or_an_unknown_id(int stored, bool shown, int decal)
    {
        StoredKeys.SelectedBackgroundCover.Set(stored);
        // The same id goes into both keys, so one row covers the cloth and the cue.
        StoredKeys.SelectedCardCover.Set(stored);
        SpriteRenderer? renderer = null;
        Image? cue = null;
        rt.Scenes.Register("Match", 7, _ =>
        {
            var table = new SceneObject("table");
            ShopContent.DressTable(table.Transform);
            // The decal object exists even when no background is equipped; hiding it means making
            // it inactive.
            renderer = table.Transform.Find("decal")!.SceneObject.GetComponent<SpriteRenderer>();
            var panel = SceneObject.CreateUI("MainPanel");
            cue = UiFactory.Rect("img_cue", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(26, 620)).SceneObject.AddComponent<Image>();
            ShopContent.DressCue(panel);
        });
        rt.Scenes.LoadNow("Match");
        Frames(2);
        Assert.Equal(shown, renderer!.SceneObject.ActiveSelf);
        if (shown) Assert.Same(ShopArt.Decal(decal)!.Texture, renderer.Sprite!.Texture);
        // For the cue, an unknown id such as 99 or -4 falls back to the art of item 0 instead of
        // hiding the image.
        Assert.Same(ShopArt.Cue(stored is 3 ? 3 : 0), cue!.Sprite);
    }
}
