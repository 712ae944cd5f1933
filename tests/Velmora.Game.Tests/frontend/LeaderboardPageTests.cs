/*
 * Runs the full menu scene, set up by GameSetup, with a local leaderboard service in a temporary
 * folder. The single test goes to the leaderboard by launch link, by close button and by
 * navigation bar, and after each step checks that the bar's index and the page's open state agree.
 * Run supplies the frames in between, and Dispose clears the static links and service.
 */
using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using Velmora.Game.Tests.shell;
using Velmora.Services.Launch;
using Velmora.Services.Leaderboard;

namespace Velmora.Game.Tests.frontend;

/// <summary>The leaderboard as a page of the real menu scene.</summary>
public class LeaderboardPageTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-menu-lb-" + Guid.NewGuid().ToString("N"));
    readonly Runtime rt;
    readonly LocalLeaderboard service;
    readonly LogCapture log = new();

    public LeaderboardPageTests()
    {
        rt = new Runtime(new RuntimeOptions { DataDir = dir, ScreenWidth = 1080, ScreenHeight = 1920 });
        GameSetup.Install(rt);
        service = new LocalLeaderboard(new LocalLeaderboardOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero });
        // Set after GameSetup.Install, so this service is the current one when the scene loads,
        // whatever the setup put there.
        LeaderboardService.Current = service;
        rt.AddSystem(new LeaderboardPump(service));
        StoredKeys.AppLaunchCountRate.Set(4);    // a returning player: no onboarding in front
    }

    public void Dispose()
    {
        AppLinks.Current = null;
        LeaderboardService.Current = null;
        service.Dispose();
        log.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sleeps only while the service has work pending, to give its workers time to answer; other
    /// frames run at full speed.
    /// </summary>
    void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += 1 / 60.0)
        {
            rt.Tick(1 / 60.0);
            if (service.PendingWork > 0) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Gives -1 for a name that is not in the navigation order.
    /// </summary>
    static int Index(string page) => MenuSlots.NavOrder.ToList().IndexOf(page);

    [Fact]
    public void A_launch_link_with_autumn_opens_the_leaderboard_page_and_the_bar_and_the_screen_then_move_together()
    {
        // Has to be in place before the load, so that the menu can find it while starting up.
        AppLinks.Current = new AppLinks("velmora://event/autumn");
        rt.Scenes.LoadNow(MenuContent.SceneName);
        Run(1.5);
        var nav = SceneObject.FindFirstOfType<NavigationBar>()!;
        var lb = LeaderboardTop.Instance!;
        Assert.Equal(Index("Leaderboard"), nav.activeButtonIndex);
        Assert.True(lb.IsOpen);
        Assert.Equal(1f, lb.Screen!.Alpha, 3);
        Assert.True(lb.scrollRect!.Enabled);

        lb.closebutton!.Press();                 // close goes home
        Run(1.2);
        Assert.Equal(Index(MenuSlots.Home), nav.activeButtonIndex);
        Assert.False(lb.IsOpen);

        nav.OnNavButtonClicked(Index("Leaderboard"));
        Run(1);
        Assert.True(lb.IsOpen);
        Assert.Equal(1f, lb.childObjects2[0].LocalScale.X, 3);
        nav.OnNavButtonClicked(Index("Shop"));   // leaving the page closes the screen at once
        // No frame runs between the click and these checks, so both the open state and the alpha
        // must change inside the click itself.
        Assert.False(lb.IsOpen);
        Assert.Equal(0f, lb.Screen.Alpha, 3);

        Assert.NotNull(RetentionManager.Instance);
        Assert.Empty(log.Errors);
    }
}
