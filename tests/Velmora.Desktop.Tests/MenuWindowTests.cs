/*
 * Plays one new player's session in the shared match window: onboarding, sharing, the navigation
 * bar, the tutorial, the platform's lobby, a match, and the menu again with a coin reward. It
 * drives the window through clicks on scene paths, steps frames so that animations can finish,
 * then checks stored keys, scene state or the colours of a captured picture. The steps are one
 * chain and can't be reordered: the launch count of 2 and the absent onboarding at the end rest on
 * the zeroed counters and the two menu loads before them.
 */
using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Desktop.Tests;

/// <summary>The menu in a real window: a new player's first visit, the bar, and a match played from the menu and back.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests(SharedMatchWindow shared) : IDisposable
{
    readonly Shots shots = new("menu-window");

    /// <summary>
    /// Saves the picture for people to look at and returns a separate capture for the colour
    /// checks, so those don't depend on reading the file back.
    /// </summary>
    Picture Shot(MatchWindow w, string name)
    {
        Assert.True(w.Host.SaveScreenshot(shots[name + ".png"]), "the screenshot " + name + " was not saved");
        return w.Capture();
    }

    public void Dispose() => shots.Dispose();

    /// <summary>True when the colour under a UI object's centre is mostly green (a Play button) or gold.</summary>
    static (int R, int G, int B) Under(MatchWindow w, Picture p, string path)
    {
        // Returns the colour itself and leaves it to the caller to decide what counts as green.
        var o = SceneObject.Find(path);
        Assert.True(o?.RectTransform != null, $"no UI object '{path}'");
        var c = w.ToWindow(o!.RectTransform!.ScreenRect.Center);
        // Picture.At takes fractions of the game's area, so the area's offset inside the window
        // comes off first. With X 100 and width 540, a centre at window X 370 gives (370 - 100) /
        // 540 = 0.5.
        var rect = w.Host.GameRect;
        return p.At((c.X - rect.X) / rect.Width, (c.Y - rect.Y) / rect.Height);
    }

    [SkippableFact]
    public void A_new_player_is_welcomed_slides_the_pages_plays_from_the_menu_and_treasures_brings_them_home()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        Assert.True(w.Game.Platform.Tournex.SignIn("Ada", TournexArt.AvatarUrl(2)).Ok);
        // Both counters are zeroed before the menu loads: the onboarding belongs to a first launch
        // and the tutorial to a first Play.
        StoredKeys.AppLaunchCountRate.Set(0);
        StoredKeys.TutolaunchCount.Set(0);

        // the first visit: the onboarding over the menu
        w.Rt.Scenes.LoadNow(MenuContent.SceneName);
        w.Step(60);
        var welcome = Shot(w, "1-onboarding");
        var next = Under(w, welcome, "OverlayCanvas/Onboarding/btn_next");
        // A margin of 40 rules out white and grey: (60, 180, 70) passes, (250, 250, 250) does not.
        Assert.True(next.G > next.R + 40, $"NEXT is not green: {next}");
        w.Click("OverlayCanvas/Onboarding/btn_next");
        w.Step(30);
        Assert.Equal(1, SceneObject.FindFirstOfType<TutorialScreen>()!.currentPage);
        w.Click("OverlayCanvas/Onboarding/btn_skip");
        w.Step(40);

        var menu = MenuManager.instance!;
        Assert.Equal("Ada", menu.nametext!.Value);
        var home = Shot(w, "2-menu");
        var play = Under(w, home, "MenuCanvas/Main/Pages/Home/PlayButton");
        Assert.True(play.G > play.R + 40 && play.G > play.B + 40, $"the Play button is not green: {play}");
        // Looks at the middle band, 5% to 95% across and 30% to 70% down, where table felt would
        // show if the pages were not drawn over it.
        Assert.True(home.Felt(0.05f, 0.3f, 0.95f, 0.7f) < 0.3, "the menu shows the table instead of its pages");

        // the invitation goes to the desktop's clipboard
        w.Click("MenuCanvas/Main/Pages/Home/btn_share");
        w.Step(30);
        w.Click("OverlayCanvas/share/share_panel/btn_share");
        w.Step(30);
        Assert.Equal(MenuManager.ShareText("Ada", w.Game.Web.Addresses.DownloadPage), Raylib_cs.Raylib.GetClipboardText_());
        Assert.Contains(w.Game.Web.History, h => h.Outcome == Services.Web.WebOutcome.Copied);

        // the bar slides the shop in and home back
        var bar = SceneObject.FindFirstOfType<NavigationBar>()!;
        w.Click("MenuCanvas/Main/NavBar/buttons/nav_Shop");
        w.Step(60);
        // A panel is in view when its X is 0; rounding to one decimal allows for the slide's last
        // fraction.
        Assert.Equal(0f, bar.panels[0].AnchoredPosition.X, 1);
        Shot(w, "3-shop");
        w.Click("MenuCanvas/Main/NavBar/buttons/nav_Home");
        w.Step(60);
        Assert.Equal(0f, bar.panels[2].AnchoredPosition.X, 1);

        // the first Play: the tutorial, then the platform
        w.Click("MenuCanvas/Main/Pages/Home/PlayButton");
        w.Step(30);
        Shot(w, "4-tutorial");
        w.Click("OverlayCanvas/Tutorial/tutorial_panel/btn_tuto_play");
        Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.LobbyScene, 3), $"Play left the game in '{w.Game.Active}'");
        w.Step(10);
        Assert.NotNull(SceneObject.Find("TournexLobby/btn_back_to_game"));
        Shot(w, "5-lobby");

        w.Click("TournexLobby/tournament_practice");
        // The limit is built from the platform's own waiting times, so it grows with them.
        Assert.True(w.RunUntil(() => w.Game.Active == PlatformWiring.MatchScene, TournexScreens.FindSeconds + TournexScreens.CardSeconds + 3), "matchmaking never reached the match");
        Assert.True(w.RunUntil(() => w.Ready, 15), "the table never took a shot");
        // Cuts the clock to half a second so that the match ends by itself without being played
        // out.
        timereffect.instance!.timeRemaining = 0.5f;
        var scores = ScoreScreen.instance!;
        // a player's first match opens the first chest, which waits for taps
        Assert.True(ChestWindowTests.TapThroughChest(w, scores, 30), "the score screen never showed its controls");
        Assert.True(w.RunUntil(() => scores.IsShown && scores.ControlsShown && scores.IsScoreAccepted, 30), "the score screen never showed its controls");
        var view = scores.ViewButton!;
        Assert.True(w.RunUntil(() => view.Alpha >= 1 && view.Transform.LocalScale.X >= 1, 10), "TREASURES never came up");
        Shot(w, "6-score-screen");

        w.Click(view.SceneObject);
        Assert.True(w.RunUntil(() => w.Game.Active == MenuContent.SceneName, 3), $"TREASURES left the game in '{w.Game.Active}'");
        w.Step(60);
        var back = Shot(w, "7-menu-again");
        // The count went from 0 to 1 on the first menu load and to 2 on this one.
        Assert.Equal(2, StoredKeys.AppLaunchCountRate.Get());
        // Passes when the onboarding is missing as well as when it exists but is inactive.
        Assert.False(SceneObject.Find("OverlayCanvas/Onboarding") is { ActiveInHierarchy: true });
        play = Under(w, back, "MenuCanvas/Main/Pages/Home/PlayButton");
        Assert.True(play.G > play.R + 40, $"the menu did not come back: {play}");

        // a reward flies in: stored at once, the coins fly to the counter, the label counts up
        var coins = CoinManager.instance!;
        // The match may already have paid coins, so the checks below compare with this balance
        // instead of a fixed sum.
        int before = coins.Balance;
        coins.createfromcenter(250);
        // Checked before any frame is stepped: the reward must be stored even if the flight is
        // never finished.
        Assert.Equal(before + 250, StoredKeys.TotalCoins.Get());
        w.Step(30);
        Shot(w, "8-coin-flight");
        Assert.True(w.RunUntil(() => coins.FlightsRunning == 0 && coins.DisplayedCoins == before + 250, 6), "the coins never arrived");
        Assert.Equal((before + 250).ToString("N0"), coins.totalCoinsText!.Value);
        lock (w.Game.Log) Assert.DoesNotContain(w.Game.Log, l => l.Level >= LogLevel.Error);
    }
}
