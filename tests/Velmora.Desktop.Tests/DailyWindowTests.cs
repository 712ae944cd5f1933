/*
 * Plays one long scenario in a window shared with other tests: claim the daily reward, watch an
 * ad, spin the wheel. The steps build on one another, because all three can pay into the same
 * stored coin total, so each takes a fresh baseline just before it acts. RunUntil waits for
 * something that finishes in its own time, with a limit, while Step moves the game on by a fixed
 * amount. The window is put back on its idle scene at the end for whichever test uses it next.
 */
using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using Velmora.Services.Adplex;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The daily rewards, the wheel and a rewarded ad in the real window, on the real loopback time server
/// and the ad stand-in, pressed through the window's pixels. The screenshots are kept for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DailyWindowTests(SharedMatchWindow shared) : IDisposable
{
    readonly Shots shots = new("daily-window");

    /// <summary>
    /// Disposes of the screenshots helper alone; the window belongs to the shared fixture and must
    /// outlive this class.
    /// </summary>
    public void Dispose() => shots.Dispose();

    [SkippableFact]
    public void A_player_claims_the_day_spins_the_wheel_and_watches_an_ad_for_coins()
    {
        // Skipping throws, so it has to come before the shared window is asked for on a machine
        // without a display.
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        // These are stored before the menu loads, so that anything reading them as the scene
        // starts finds the daily rewards and the wheel switched on.
        StoredKeys.DailyRewardsEnabled.Set(1);
        StoredKeys.SpinsEnabled.Set(1);
        StoredKeys.AppLaunchCountRate.Set(1);
        w.Rt.Scenes.LoadNow(MenuContent.SceneName);
        w.Step();
        var daily = SceneObject.FindFirstOfType<DailyRewards>(true)!;
        var spinner = SceneObject.FindFirstOfType<SpinnerButton>(true)!;
        var coins = SceneObject.FindFirstOfType<CoinManager>(true)!;
        int before = coins.Balance;

        // the service answers from its own thread; the panel opens by itself with the claim due
        Assert.True(w.RunUntil(() => { Thread.Sleep(2); return daily.realDateTimeReceived; }, 20), "the time server never answered");
        Assert.True(w.RunUntil(() => daily.dailypanel!.Alpha >= 1 && daily.claimButton!.Interactable, 5), "the panel did not open with the claim due");
        w.Step(40);
        Save(w, "1-daily-due.png");
        w.Click(daily.claimButton!.SceneObject);
        w.Step(60 * 3);
        Save(w, "2-daily-claimed.png");
        Assert.Equal(before + DailyRewardsContent.DayCoins[0], StoredKeys.TotalCoins.Get());
        // Days count from 1 while DayCoins is indexed from 0: claiming day 1 pays DayCoins[0] and
        // moves the stored day to 2.
        Assert.Equal(2, StoredKeys.CurrentDay.Get());
        Assert.Matches(@"^\d\d:\d\d:\d\d$", daily.timerText!.Value);
        Assert.True(daily.dayButtons[0].Transform.Find("Check")!.SceneObject.ActiveSelf);
        // While the manager or its ad does not exist yet, the chain yields null, which is not
        // equal to true, so the wait simply goes on.
        Assert.True(w.RunUntil(() => adsmanager.instance?.rewardedVideoAd?.IsAdReady() == true, 6), "no rewarded video loaded");
        int beforeAd = StoredKeys.TotalCoins.Get();
        var adButton = SceneObject.FindAllOfType<Engine.UI.Button>().First(x => x.Name == "btn_ad_coins").SceneObject;
        // the ad network answers the show on its own time: wait for its card, pressing again only while
        // nothing is on screen (a press during the claim's flights may not reach the button)
        AdCard? card = null;
        bool shown = false;
        for (int press = 0; press < 3 && !shown; press++)
        {
            Assert.True(w.RunUntil(() => AdplexSdk.Current?.Showing == null, 10), "an earlier ad never closed");
            w.Click(adButton);
            // The pattern wants a card that is showing something; a card that merely exists in the
            // scene does not end the wait.
            shown = w.RunUntil(() => (card = SceneObject.FindFirstOfType<AdCard>(true)) is { Shown: not null }, 4);
        }
        Assert.True(shown, "the ad card never showed");
        w.Step(30);
        Assert.NotNull(card!.Shown);
        Save(w, "3-ad-counting-down.png");
        Assert.True(w.RunUntil(() => card.close!.SceneObject.ActiveSelf, 7), "the ad never offered its close control");
        Save(w, "4-ad-watched.png");
        w.Click(card.close!.SceneObject);
        w.Step(60 * 2);
        Assert.Null(card.Shown);
        // The exact sum catches a reward paid twice as well as one not paid.
        Assert.Equal(beforeAd + adsmanager.RewardCoins, StoredKeys.TotalCoins.Get());
        w.Click(daily.closebutton!.SceneObject);
        Assert.True(w.RunUntil(() => !daily.IsPanelShown, 3));
        w.Step(30);

        w.Click(spinner.spinnermenubutton!.SceneObject);
        Assert.True(w.RunUntil(() => spinner.dailyspinscanvas!.Alpha >= 1, 3));
        w.Step(30);
        Assert.Equal(SpinnerButton.SpinCaption, spinner.uiSpinButtonText!.Value);
        int beforeSpin = StoredKeys.TotalCoins.Get();
        w.Click(spinner.uiSpinButton!.SceneObject);
        w.Step(60);
        Save(w, "5-wheel-turning.png");
        Assert.True(spinner.spinWheel!.IsSpinning);
        // The seconds are left out of the comparison, as they depend on how much time has passed
        // since the click.
        Assert.StartsWith("Next spin in 23:59:", spinner.uiSpinButtonText.Value);
        Assert.True(w.RunUntil(() => !spinner.spinWheel.IsSpinning, 8));
        Assert.True(StoredKeys.LastSpinTime.IsPresent);
        // The prize is worked out from the angle at which the wheel came to rest, so the payment
        // is checked against what the player sees under the pointer.
        var prize = spinner.spinWheel.Pieces[spinner.spinWheel.PieceAt(spinner.spinWheel.Angle)!.Index];
        // Amount has two meanings: for coins it is the sum added, for a cue or a background it is
        // the item's number, whose bought mark must be 1.
        bool paid = prize.Label switch
        {
            "Coins" => StoredKeys.TotalCoins.Get() == beforeSpin + prize.Amount,
            "Cue" => StoredKeys.CardBought(prize.Amount).Get() == 1,
            _ => StoredKeys.BGBought(prize.Amount).Get() == 1,
        };
        Assert.True(paid, $"the wheel stopped on {prize} and it was not paid");
        Assert.True(w.RunUntil(() => !spinner.IsPanelShown, 4));

        // The log is locked while it is searched because other threads may be adding to it.
        lock (w.Game.Log) Assert.DoesNotContain(w.Game.Log, l => l.Level >= LogLevel.Error);
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
    }

    void Save(MatchWindow w, string name) => Assert.True(w.Host.SaveScreenshot(shots[name]), "screenshot " + name);
}
