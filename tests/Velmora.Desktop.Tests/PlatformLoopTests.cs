/*
 * Plays two complete matches in one headless runtime to show that nothing of the first leaks into
 * the second. PlayOut steps the game with a bot until the score screen can be used, and Press
 * clicks that screen's control to move on. The static instances stay in place between the matches,
 * which is what the second one puts to the test.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game;
using Velmora.Game.match;
using Velmora.Game.table;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Desktop.Tests;

/// <summary>Two whole matches back to back in one runtime, the way a player goes round: start screen,
/// a practice match, the score screen, the lobby, a tournament, a second match, its score screen.</summary>
public class PlatformLoopTests
{
    /// <summary>
    /// Returns only when the controls are shown and the score is accepted, so a caller may press
    /// them at once.
    /// </summary>
    static ScoreScreen PlayOut(WiredGame g)
    {
        var bot = new ShotBotPlayer(new ShotBot());
        // 24,000 passes at 60 frames a second are 400 seconds of game time, the limit for one
        // match.
        for (int i = 0; i < 60 * 400; i++)
        {
            g.Frames();
            bot.AfterFrame();
            // a chest the match fills opens over the score screen and waits for taps
            if (g.Rt.Scenes.FindFirstOfType<Velmora.Game.progression.ChestOpen>(false) is { canDetectTap: true })
            {
                var centre = new System.Numerics.Vector2(g.Rt.ScreenWidth / 2f, g.Rt.ScreenHeight / 2f);
                g.Rt.Input.SetPointer(centre, true);
                g.Frames();
                // The release is only set here; the frame at the top of the next pass delivers it
                // and completes the tap.
                g.Rt.Input.SetPointer(centre, false);
            }
            if (ScoreScreen.instance is { ControlsShown: true, IsScoreAccepted: true } s)
            {
                g.Frames(90);                            // the controls grow in
                return s;
            }
            // Frames run faster than real time, so after 300 game seconds each pass gives the
            // other thread a millisecond to answer.
            if (i > 60 * 300) Thread.Sleep(1);          // the platform answers from its own thread
        }
        throw new Xunit.Sdk.XunitException("the match never reached a usable score screen");
    }

    /// <summary>
    /// Holds the pointer for one frame and then releases it; the component must sit on a
    /// RectTransform or the cast throws.
    /// </summary>
    static void Press(WiredGame g, Component c)
    {
        var at = ((RectTransform)c.Transform).ScreenRect.Center;
        g.Rt.Input.SetPointer(at, true);
        g.Frames();
        g.Rt.Input.SetPointer(at, false);
        g.Frames(3);
    }

    [Fact]
    public void A_practice_match_then_a_tournament_from_the_lobby_each_end_once_and_are_recorded()
    {
        using var g = new WiredGame(seed: 31);
        g.Rt.Scenes.LoadNow("StartScene");
        g.Frames();
        g.Tap("PlayButton");
        g.Frames(10);
        Assert.Equal(PlatformWiring.MatchScene, g.Active);

        var first = PlayOut(g);
        // Copied now, as the screen goes away with its scene.
        int firstScore = first.FinalScore;
        Press(g, first.SubmitButton!);
        g.Frames(5);
        Assert.Equal(TournexScreens.ResultsScene, g.Active);
        g.Tap("TournexResults/btn_lobby");
        Assert.Equal(TournexScreens.LobbyScene, g.Active);

        g.Tap("TournexLobby/tournament_duel-1");
        // Converts the matchmaking seconds to frames, with ten to spare.
        g.Frames((int)((TournexScreens.FindSeconds + TournexScreens.CardSeconds) * 60) + 10);
        Assert.Equal(PlatformWiring.MatchScene, g.Active);
        Assert.Equal("duel-1", g.Platform.Tournex.CurrentMatch!.Tournament.Id);

        var second = PlayOut(g);
        // Guards against PlayOut returning at once with the first match's screen left in the
        // static instance.
        Assert.NotSame(first, second);
        int secondScore = second.FinalScore;

        var history = g.Platform.Tournex.GetMatchHistory();
        // The newest match comes first, and a match recorded without a score reads as -1.
        Assert.Equal([(double)secondScore, firstScore], history.Take(2).Select(m => m.Score ?? -1));
        Assert.Equal(2, g.MatchLoads.Count);
        lock (g.Log) Assert.DoesNotContain(g.Log, l => l.Level >= LogLevel.Error);
        // These two log texts would mean that a match ended twice or began while another was still
        // running.
        lock (g.Log) Assert.DoesNotContain(g.Log, l => l.Text.Contains("ending is ignored") || l.Text.Contains("a new match starts while"));
    }
}
