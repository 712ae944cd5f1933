/*
 * Takes a player with 1200 coins through the shop in the shared window, then loads a match to see
 * the equipped cue and table background in use. Purchases and choices are checked in the stored
 * keys, and the match picks them up after its scene loads. The order matters because the balance
 * carries over: 1200 - 750 = 450, then a refused purchase, then 450 - 250 = 200.
 */
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.progression;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Desktop.Tests;

/// <summary>The shop in the real window: buying and equipping, and the next match wearing what was equipped.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShopWindowTests(SharedMatchWindow shared) : IDisposable
{
    readonly Shots shots = new("shop");

    /// <summary>
    /// Gives just the path; the caller saves the picture.
    /// </summary>
    string Shot(string name) => shots[name + ".png"];

    public void Dispose() => shots.Dispose();

    [SkippableFact]
    public void A_cue_cover_and_a_background_bought_and_equipped_in_the_shop_show_in_the_next_match()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        Assert.True(w.Game.Platform.Tournex.SignIn("Ada", TournexArt.AvatarUrl(3)).Ok);
        StoredKeys.AppLaunchCountRate.Set(5); // past the first-start onboarding
        StoredKeys.TotalCoins.Set(1200);
        StoredKeys.CardsEnabled.Set(1);
        StoredKeys.LevelsEnabled.Set(1);
        // Both choices start at 0, so the 3 and the 1 checked later can come only from the equip
        // clicks.
        StoredKeys.SelectedCardCover.Set(0);
        StoredKeys.SelectedBackgroundCover.Set(0);

        // The menu loads after the keys are set, so it opens with this player's coins and past the
        // onboarding.
        w.Rt.Scenes.LoadNow(MenuContent.SceneName);
        w.Step(90);
        w.Click("nav_Shop");
        w.Step(60);
        var shop = SceneObject.Find("Shop")!.GetComponent<ShopManager>()!;
        var coins = CoinManager.instance!;
        Assert.Equal(1200, coins.Balance);

        // cue cover 3 (750 coins)
        var card = shop.cardList[3];
        w.Click(card.buyButton!.SceneObject);
        Assert.Equal(450, coins.Balance);
        Assert.Equal(1, StoredKeys.CardBought(3).Get());
        // The equip button takes the buy button's place some frames after the purchase, so it is
        // waited for before the click.
        Assert.True(w.RunUntil(() => card.equipButton!.SceneObject.ActiveInHierarchy, 3), "no equip button after the purchase");
        w.Host.SaveScreenshot(Shot("cues"));
        w.Click(card.equipButton!.SceneObject);
        Assert.Equal(3, StoredKeys.SelectedCardCover.Get());

        // background 7 is out of reach: the popup opens with the player's name and changes nothing
        w.Click("tab_tables");
        w.Step(5);
        var galaxy = shop.BGList[7];
        w.Click(galaxy.buyButton!.SceneObject);
        Assert.True(shop.nott!.IsShown);
        Assert.Equal("Ada", shop.nott.playernmame!.Value);
        // The avatar is loaded in the background and its image stays inactive until then; on a
        // timeout the message carries the game's warnings and the address it tried.
        Assert.True(w.RunUntil(() => shop.nott.rawImage!.SceneObject.ActiveSelf, 5),
            "the avatar never arrived: " + string.Join(" | ", w.Game.Log.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)) + " url=" + shop.nott.playerAvatarUrl);
        w.Step(30);
        w.Host.SaveScreenshot(Shot("not-enough"));
        // The refused purchase must leave both the balance and the bought flag as they were.
        Assert.Equal(450, coins.Balance);
        Assert.Equal(0, StoredKeys.BGBought(7).Get());
        // The popup is closed and given 40 frames to leave before the shop behind it is clicked
        // again.
        w.Click(SceneObject.Find("NotEnoughCanvas/NotEnough/panel/btn_ok")!);
        w.Step(40);

        // background 1 (250 coins)
        var crest = shop.BGList[1];
        w.Click(crest.buyButton!.SceneObject);
        Assert.True(w.RunUntil(() => crest.equipButton!.SceneObject.ActiveInHierarchy, 3));
        w.Click(crest.equipButton!.SceneObject);
        Assert.Equal(1, StoredKeys.SelectedBackgroundCover.Get());
        Assert.Equal(200, coins.Balance);
        w.Step(60);
        w.Host.SaveScreenshot(Shot("tables"));

        // the home tiles' popups: the journey (no paid wins yet) and the other games
        StoredKeys.CashEnabled.Set(1);
        w.Click("nav_Home");
        w.Step(60);
        w.Click("tile_CashJourney");
        w.Step(90);
        w.Host.SaveScreenshot(Shot("journey"));
        // No paid win has been recorded, so progress stands at 0 of the first goal of 1.
        Assert.Equal("0 / 1", SceneObject.Find("CashJourney")!.GetComponent<CashJourney>()!.progreestext!.Value);
        w.Click("OverlayCanvas/popup_CashJourney/panel/btn_close");
        w.Step(40);
        w.Click("tile_MoreGames");
        w.Step(90);
        w.Host.SaveScreenshot(Shot("more-games"));
        w.Click("OverlayCanvas/popup_MoreGames/panel/btn_close");
        w.Step(40);

        // Loads the match directly instead of going through the lobby, since what is worn comes
        // from the stored keys.
        w.Rt.Scenes.LoadNow(PlatformWiring.MatchScene);
        Assert.True(w.RunUntil(() => w.Ready, 10), "the match never became ready");
        w.Step(5);
        w.Host.SaveScreenshot(Shot("match"));
        var cue = SceneObject.Find("img_cue")!.GetComponent<Image>()!;
        // Compares references, so it relies on ShopArt handing out the same sprite for the same
        // index.
        Assert.Same(ShopArt.Cue(3), cue.Sprite);
        var decal = SceneObject.Find("decal")!;
        Assert.True(decal.ActiveInHierarchy);
        // Compares textures because the decal's sprite may be a different object drawn from the
        // same picture.
        Assert.Same(ShopArt.Decal(1)!.Texture, decal.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
    }
}
