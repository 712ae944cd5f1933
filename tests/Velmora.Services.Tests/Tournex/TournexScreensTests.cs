/*
 * Drives the tournament screens the way a player would: ScreensFixture joins a TournexFixture
 * platform to a Runtime, and the tests type, tap and tick frames, then read scene objects by path.
 * TournexPump hands on the platform's events during a tick, so a call such as StartMatch or
 * ShowResults changes the screen only after Frames. A scene must be up before its paths can be
 * found, which is why the helpers end with frames of their own. MatchRandom holds one stream for
 * the whole process, so the fixture resets it at both ends.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Services.Tests.Tournex;

/// <summary>A runtime with the platform's screens on a fresh platform, pumped every frame, and a stand-in match scene.</summary>
sealed class ScreensFixture : IDisposable
{
    public const string MatchScene = "match";
    /// <summary>
    /// Every new seed is 777 and a generated opponent scores exactly 500, so 600 wins, 400 loses
    /// and 500 draws in the tests below.
    /// </summary>
    public readonly TournexFixture Data = new(seeds: () => 777, botScore: 500);
    public readonly Runtime Rt = new(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    public readonly TournexScreens Screens;
    /// <summary>
    /// Counts builds of the match scene, so a test can tell one entry from two even though the
    /// active scene's name is the same.
    /// </summary>
    public int MatchLoads;

    public LocalTournex Platform => Data.Platform;

    public ScreensFixture()
    {
        // A stream left by an earlier test would otherwise still be current here.
        MatchRandom.Reset();
        Rt.AddSystem(new TournexPump(Platform));
        // The builder runs when the scene is loaded, not here, so it may use Screens although that
        // field is assigned further down.
        Rt.Scenes.Register(MatchScene, 1, _ =>
        {
            MatchLoads++;
            // Tests that load this scene directly, with no match started, rely on this call to
            // have a match and its stream ready.
            Screens!.PrepareMatchScene();
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        });
        Screens = TournexScreens.Register(Rt, Platform);
        Screens.Attach(MatchScene);
    }

    public string Active => Rt.Scenes.Active.Name;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Tick(1 / 60.0);
    }

    /// <summary>
    /// Rounds up to whole frames of 1/60 s, so at least the asked time passes: 0.01 s is 0.6 of a
    /// frame and ticks one.
    /// </summary>
    public void Seconds(double s) => Frames((int)Math.Ceiling(s * 60));

    /// <summary>
    /// Throws with the path in the message, so a missing object is told apart from a wrong value.
    /// </summary>
    public RectTransform Rect(string path) =>
        (SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException("no object " + path)).RectTransform!;

    public string TextOf(string path) => Rect(path).SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Presses and releases at the centre of the object's current rectangle, so the object must
    /// already be laid out. The press gets a frame of its own, or it would be overwritten by the
    /// release before a tick saw it. The second frame after the release leaves time for a scene
    /// change to show.
    /// </summary>
    public void Tap(string path)
    {
        var at = Rect(path).ScreenRect.Center;
        Rt.Input.SetPointer(at, true);
        Frames();
        Rt.Input.SetPointer(at, false);
        Frames(2);
    }

    /// <summary>
    /// The key goes up again within the call, so pressing the same key twice counts as two presses.
    /// </summary>
    public void Press(Key key)
    {
        Rt.Input.SetKey(key, true);
        Frames();
        Rt.Input.SetKey(key, false);
        Frames();
    }

    /// <summary>
    /// Skips the sign-in card: the platform is told directly and the lobby is loaded at once, ready
    /// for taps.
    /// </summary>
    public void SignIn(string name = "Ada")
    {
        Assert.True(Platform.SignIn(name, TournexArt.AvatarUrl(2)).Ok);
        Rt.Scenes.LoadNow(TournexScreens.LobbyScene);
        Frames();
    }

    public void Dispose()
    {
        // The screens let go of the platform while it is still open; only then is it disposed.
        Screens.Detach();
        Data.Dispose();
        MatchRandom.Reset();
    }
}

/// <summary>
/// Shares the collection with TournexTests because xUnit runs the classes of one collection one
/// after another, and both change MatchRandom.
/// </summary>
[Collection(TournexTests.SharedStream)]
public class TournexScreensTests
{
    /// <summary>
    /// The names carry quotes, SQL, markup and an emoji outside the basic plane, so escaping,
    /// trimming or splitting anywhere between field, label and database would break the equality.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("\"Quoted\" O'Neil")]
    [InlineData("Ada 🎱✨ <b>")]
    public void A_typed_name_is_stored_and_shown_exactly_as_typed_with_the_picked_avatar(string name)
    {
        using var f = new ScreensFixture();
        f.Screens.ShowHome();
        f.Frames();
        Assert.Equal(TournexScreens.SignInScene, f.Active);

        f.Rt.Input.AddText(name);
        f.Frames();
        Assert.Equal(name, f.TextOf("TournexSignIn/card/name_field/text"));
        Assert.False(f.Rect("TournexSignIn/card/name_field").Find("placeholder")!.SceneObject.ActiveSelf);
        f.Tap("TournexSignIn/card/avatar_3");
        f.Press(Key.Enter);

        Assert.Equal(TournexScreens.LobbyScene, f.Active);
        Assert.Equal(name, f.TextOf("TournexLobby/profile/player_name"));
        Assert.Equal(TournexArt.AvatarUrl(3), f.Platform.CurrentPlayer!.AvatarUrl);
        // Reopen reads the player back from disk. It also swaps Data.Platform, while the runtime's
        // pump and screens were given the earlier instance, so it has to come after the last tap
        // or tick.
        var stored = f.Data.Reopen().CurrentPlayer!;
        Assert.Equal(name, stored.DisplayName);
        Assert.Equal(3, TournexArt.AvatarIndex(stored.AvatarUrl));
    }

    [Fact]
    public void Backspace_takes_a_whole_emoji_and_a_refused_name_keeps_the_player_on_the_card()
    {
        using var f = new ScreensFixture();
        f.Rt.Scenes.LoadNow(TournexScreens.SignInScene);
        // Four UTF-16 units: two letters and a surrogate pair. A Backspace that took one unit
        // would leave half a pair behind the "ab".
        f.Rt.Input.AddText("ab🎱");
        f.Frames();
        f.Press(Key.Backspace);
        Assert.Equal("ab", f.TextOf("TournexSignIn/card/name_field/text"));
        f.Press(Key.Backspace);
        f.Press(Key.Backspace);
        f.Press(Key.Backspace);   // nothing left to take
        // Three spaces put text in the field, yet the refusal still speaks of an empty name,
        // because blanks at the ends do not count.
        f.Rt.Input.AddText("   ");
        f.Frames();
        f.Tap("TournexSignIn/card/btn_continue");
        Assert.Equal(TournexScreens.SignInScene, f.Active);
        Assert.Contains("empty", f.TextOf("TournexSignIn/card/error"));
        Assert.Null(f.Platform.CurrentPlayer);
    }

    [Theory]
    [InlineData("typed")]
    [InlineData("pasted")]
    [InlineData("backspace")]
    public void The_refusal_goes_as_soon_as_the_name_changes(string change)
    {
        using var f = new ScreensFixture();
        f.Rt.Scenes.LoadNow(TournexScreens.SignInScene);
        f.Frames();
        const string error = "TournexSignIn/card/error";
        // Backspace needs something to remove that is still refused as empty. After it one space
        // is left, so the name is no better than before and the message must go because of the
        // change alone.
        if (change == "backspace") { f.Rt.Input.AddText("  "); f.Frames(); }
        f.Tap("TournexSignIn/card/btn_continue");
        Assert.Contains("empty", f.TextOf(error));
        f.Frames(3);
        Assert.Contains("empty", f.TextOf(error));        // it stays while nothing changes

        switch (change)
        {
            case "typed": f.Rt.Input.AddText("A"); f.Frames(); break;
            case "pasted": f.Rt.Input.AddText("Ada Lovelace"); f.Frames(); break;
            default: f.Press(Key.Backspace); break;
        }
        Assert.Equal("", f.TextOf(error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Change_player_can_go_back_to_the_lobby_with_the_same_player(bool escape)
    {
        using var f = new ScreensFixture();
        f.SignIn("Ada");
        var ada = f.Platform.CurrentPlayer!;
        f.Tap("TournexLobby/profile/btn_change_player");
        Assert.Equal(TournexScreens.SignInScene, f.Active);
        Assert.Equal("← Lobby", f.TextOf("TournexSignIn/btn_back/label"));
        // Text typed before going back has to be dropped; if it were taken, the lobby would greet
        // Bo.
        f.Rt.Input.AddText("Bo");
        f.Frames();
        if (escape) f.Press(Key.Escape);
        else f.Tap("TournexSignIn/btn_back");

        Assert.Equal(TournexScreens.LobbyScene, f.Active);
        Assert.Equal(ada, f.Platform.CurrentPlayer);
        Assert.Equal("Ada", f.TextOf("TournexLobby/profile/player_name"));
        // The reopened platform builds its own player object, so this holds by value and not by
        // reference.
        Assert.Equal(ada, f.Data.Reopen().CurrentPlayer);     // still the stored one too
    }

    [Fact]
    public void The_first_sign_in_has_no_way_back_and_changing_player_signs_in_the_new_one()
    {
        using var f = new ScreensFixture();
        f.Screens.ShowHome();
        f.Frames();
        // With nobody signed in there is no lobby to go back to, so the button is absent and
        // Escape has to leave the card up.
        Assert.Null(SceneObject.Find("TournexSignIn/btn_back"));
        f.Press(Key.Escape);
        Assert.Equal(TournexScreens.SignInScene, f.Active);

        f.Rt.Input.AddText("Ada");
        f.Frames();
        f.Press(Key.Enter);
        f.Tap("TournexLobby/profile/btn_change_player");
        f.Rt.Input.AddText("Bo");
        f.Frames();
        f.Press(Key.Enter);
        Assert.Equal(TournexScreens.LobbyScene, f.Active);
        Assert.Equal("Bo", f.TextOf("TournexLobby/profile/player_name"));
        Assert.Equal("Bo", f.Data.Reopen().CurrentPlayer!.DisplayName);
    }

    [Fact]
    public void A_full_name_field_says_so_once_each_time_it_fills_up()
    {
        using var f = new ScreensFixture();
        f.Rt.Scenes.LoadNow(TournexScreens.SignInScene);
        f.Frames();
        var said = 0;
        // Interlocked keeps the count right should a line be logged from another thread.
        Action<LogLevel, string> sink = (_, m) => { if (m.Contains("the name field is full")) Interlocked.Increment(ref said); };
        Log.AddSink(sink);
        try
        {
            void Type(string text) { f.Rt.Input.AddText(text); f.Frames(); }
            // One place is left after this and "b" takes it. The five x's and "xyz" are then
            // refused, with one message for the lot.
            Type(new string('a', LocalTournex.MaxNameLength - 1));
            Type("b");                                   // exactly full: nothing refused
            Assert.Equal(0, said);
            for (int i = 0; i < 5; i++) Type("x");
            Type("xyz");
            Assert.Equal(1, said);
            // Taking a character out arms the message again. The emoji's refusal makes it two; "c"
            // then fills the last place and "d" is refused without a third.
            f.Press(Key.Backspace);
            Type("🎱");                                   // two units into one place: refused whole
            Type("c");
            Assert.Equal(2, said);
            Type("d");
            Assert.Equal(2, said);
            // The "b" went with the Backspace and "c" took its place; no part of the refused text
            // got in.
            Assert.Equal(new string('a', LocalTournex.MaxNameLength - 1) + "c",
                f.Rect("TournexSignIn/card/name_field").SceneObject.GetComponent<TournexTextField>()!.Value);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void The_lobby_lists_every_tournament_and_badges_only_the_power_up_ones()
    {
        using var f = new ScreensFixture();
        f.SignIn();
        // With an empty list the loop below would pass without checking a single card.
        Assert.NotEmpty(f.Platform.Tournaments);
        foreach (var t in f.Platform.Tournaments)
        {
            var card = "TournexLobby/tournament_" + t.Id;
            Assert.Equal(t.Name, f.TextOf(card + "/name"));
            // The badge must be there exactly when HasPowerUps says so. The fixed ids after the
            // loop check the answer itself, which this comparison alone would not if HasPowerUps
            // were wrong for a tournament.
            Assert.Equal(TournexSession.HasPowerUps(t), SceneObject.Find(card + "/badge_powerups") != null);
        }
        // by parameters (a head-to-head) and by rules only (a practice)
        Assert.NotNull(SceneObject.Find("TournexLobby/tournament_duel-power-2/badge_powerups"));
        Assert.NotNull(SceneObject.Find("TournexLobby/tournament_practice-power/badge_powerups"));
        Assert.Null(SceneObject.Find("TournexLobby/tournament_practice/badge_powerups"));
    }

    [Fact]
    public void Picking_a_tournament_searches_then_starts_the_match_shows_the_opponent_and_then_enters_the_match_scene()
    {
        using var f = new ScreensFixture();
        f.SignIn();
        var started = new List<TournexMatch>();
        f.Platform.MatchStarted += started.Add;
        f.Tap("TournexLobby/tournament_duel-1");
        Assert.Equal(TournexScreens.MatchmakingScene, f.Active);
        Assert.Equal("Finding an opponent…", f.TextOf("TournexMatchmaking/searching/status"));

        // The two waits end about 0.2 s before and 0.1 s after the search time. The frames already
        // spent in Tap are a few hundredths of a second, well inside that margin.
        f.Seconds(TournexScreens.FindSeconds - 0.2);
        Assert.Empty(started);
        Assert.Null(f.Platform.CurrentMatch);
        f.Seconds(0.3);
        var match = Assert.Single(started);
        Assert.Equal("duel-1", match.Tournament.Id);
        Assert.Equal(777, match.Seed);
        // The game draws from MatchRandom.Current, so it has to be the very stream the platform
        // seeded for this match.
        Assert.Same(f.Platform.Random, MatchRandom.Current);
        Assert.True(SceneObject.Find("TournexMatchmaking/opponent_card")!.ActiveInHierarchy);
        Assert.Equal(match.Opponent!.Name, f.TextOf("TournexMatchmaking/opponent_card/opponent_name"));

        // The card has been up for about 0.1 s by now. This stops short of its time, and the 0.4 s
        // that follow go past it.
        f.Seconds(TournexScreens.CardSeconds - 0.3);
        Assert.Equal(TournexScreens.MatchmakingScene, f.Active);
        f.Seconds(0.4);
        Assert.Equal(ScreensFixture.MatchScene, f.Active);
        // MatchStarted and the end of the card could each load the scene; the extra frames would
        // bring out a second load.
        f.Frames(3);
        Assert.Equal(1, f.MatchLoads);
        Assert.Equal(match.Id, f.Platform.CurrentMatch!.Id);
    }

    [Fact]
    public void Practice_matchmaking_looks_for_no_opponent()
    {
        using var f = new ScreensFixture();
        f.SignIn();
        f.Tap("TournexLobby/tournament_practice");
        Assert.Equal(TournexScreens.MatchmakingScene, f.Active);
        Assert.Equal("Setting up your table…", f.TextOf("TournexMatchmaking/searching/status"));
        f.Seconds(TournexScreens.FindSeconds + 0.1);
        Assert.True(SceneObject.Find("TournexMatchmaking/opponent_card")!.ActiveInHierarchy);
        Assert.Equal("PRACTICE TABLE", f.TextOf("TournexMatchmaking/opponent_card/caption"));
        // A practice match has no opponent, so these objects are missing from the card and not
        // merely blank.
        Assert.Null(SceneObject.Find("TournexMatchmaking/opponent_card/vs"));
        Assert.Null(SceneObject.Find("TournexMatchmaking/opponent_card/opponent_name"));
    }

    [Fact]
    public void Cancelling_matchmaking_starts_nothing_and_a_failed_start_says_so()
    {
        using var f = new ScreensFixture();
        f.SignIn();
        f.Tap("TournexLobby/tournament_practice");
        f.Tap("TournexMatchmaking/btn_cancel");
        Assert.Equal(TournexScreens.LobbyScene, f.Active);
        // Waiting past the search time shows that the cancelled search does not go on and start a
        // match from the lobby.
        f.Seconds(TournexScreens.FindSeconds + 0.5);
        Assert.Null(f.Platform.CurrentMatch);

        f.Tap("TournexLobby/tournament_practice");
        f.Platform.SignOut();   // the platform refuses a match without a player
        f.Seconds(TournexScreens.FindSeconds + 0.2);
        // A refused start leaves the player on the matchmaking screen with a message, and the
        // match scene is not loaded.
        Assert.Equal(TournexScreens.MatchmakingScene, f.Active);
        Assert.NotEqual("", f.TextOf("TournexMatchmaking/error"));
        Assert.Equal(0, f.MatchLoads);
    }

    [Theory]
    [InlineData(600, "YOU WIN!")]
    [InlineData(400, "YOU LOSE")]
    [InlineData(500, "IT'S A DRAW")]
    public void Results_compare_the_score_with_the_opponent_on_the_same_seed(int score, string headline)
    {
        using var f = new ScreensFixture();
        f.SignIn();
        var match = f.Platform.StartMatch("duel-1")!;
        f.Frames();   // MatchStarted: the match scene
        Assert.Equal(ScreensFixture.MatchScene, f.Active);
        // The score goes in as invariant text because the platform refuses group separators.
        // Submit pumps the platform itself, so no frame is needed for the answer.
        Assert.Null(f.Data.Submit(score.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        f.Platform.EndReplay();
        f.Platform.ReturnToPlatform();
        f.Frames(2);

        // The comparison has to read the same whether it was reached from the match or from the
        // lobby's last match, so both ways run these checks.
        void AssertComparison()
        {
            Assert.Equal(TournexScreens.ResultsScene, f.Active);
            Assert.Equal(headline, f.TextOf("TournexResults/headline"));
            Assert.Equal(score.ToString("N0"), f.TextOf("TournexResults/comparison/you_score"));
            Assert.Equal("500", f.TextOf("TournexResults/comparison/opponent_score"));
            Assert.Equal(match.Opponent!.Name, f.TextOf("TournexResults/comparison/opponent_name"));
            // The seed's tag in the note ties the comparison to the match just played.
            Assert.Contains(TournexScreens.SeedTag(match.Seed), f.TextOf("TournexResults/comparison/note"));
        }
        AssertComparison();                              // straight after the match
        f.Tap("TournexResults/btn_lobby");
        Assert.Equal(TournexScreens.LobbyScene, f.Active);
        f.Tap("TournexLobby/last_match");
        AssertComparison();                              // and again from the lobby

        f.Tap("TournexResults/btn_lobby");
        f.Tap("TournexLobby/profile/btn_history");
        Assert.Equal(TournexScreens.HistoryScene, f.Active);
        Assert.Equal(score.ToString("N0"), f.TextOf("TournexHistory/match_0/score"));
        f.Tap("TournexHistory/match_0");
        Assert.Equal(headline, f.TextOf("TournexResults/headline"));
    }

    /// <summary>
    /// Each value changes one step of the same run: Abandoned submits nothing, PracticeNoScore
    /// submits "0", ScoredNoReplayEnd leaves out EndReplay, LaunchedAfter calls Launch in place of
    /// ReturnToPlatform, and ReturnedTwice returns once more after the results.
    /// </summary>
    public enum Leaving { Scored, ScoredNoReplayEnd, Practice, PracticeNoScore, Abandoned, ReturnedTwice, LaunchedAfter }

    /// <summary>
    /// A null headline means that the lobby is expected and no results.
    /// </summary>
    [Theory]
    [InlineData(Leaving.Scored, "YOU WIN!")]
    [InlineData(Leaving.ScoredNoReplayEnd, "YOU WIN!")]
    [InlineData(Leaving.Practice, "WELL PLAYED")]
    [InlineData(Leaving.PracticeNoScore, "NO SCORE")]
    [InlineData(Leaving.Abandoned, null)]
    [InlineData(Leaving.ReturnedTwice, null)]
    [InlineData(Leaving.LaunchedAfter, null)]
    public void Returning_from_a_scored_match_shows_its_results_first_and_anything_else_shows_the_lobby(Leaving how, string? headline)
    {
        using var f = new ScreensFixture();
        f.SignIn();
        bool practice = how is Leaving.Practice or Leaving.PracticeNoScore;
        // 650 beats the generated 500, which gives the duels their win. A practice score of zero
        // is accepted too, but gets the "NO SCORE" headline.
        string score = how == Leaving.PracticeNoScore ? "0" : "650";
        f.Platform.StartMatch(practice ? "practice" : "duel-1");
        f.Frames();
        Assert.Equal(ScreensFixture.MatchScene, f.Active);
        if (how != Leaving.Abandoned) Assert.Null(f.Data.Submit(score));
        if (how != Leaving.ScoredNoReplayEnd && how != Leaving.Abandoned) f.Platform.EndReplay();
        if (how == Leaving.LaunchedAfter) f.Platform.Launch();
        else f.Platform.ReturnToPlatform();
        f.Frames(2);
        if (how == Leaving.ReturnedTwice)
        {
            Assert.Equal(TournexScreens.ResultsScene, f.Active);
            f.Platform.ReturnToPlatform();               // no match since: the results are not shown again
            f.Frames(2);
        }

        if (headline == null)
        {
            Assert.Equal(TournexScreens.LobbyScene, f.Active);
            return;
        }
        Assert.Equal(TournexScreens.ResultsScene, f.Active);
        Assert.Equal(headline, f.TextOf("TournexResults/headline"));
        Assert.Equal(score, f.TextOf("TournexResults/comparison/you_score"));
        // Only a duel has a second score to show, so the practice results must not contain that
        // object.
        Assert.Equal(!practice, SceneObject.Find("TournexResults/comparison/opponent_score") != null);
        f.Tap("TournexResults/btn_lobby");
        Assert.Equal(TournexScreens.LobbyScene, f.Active);
    }

    [Fact]
    public void Results_asked_for_during_the_match_show_over_it_and_close_without_leaving_it()
    {
        using var f = new ScreensFixture();
        f.SignIn();
        f.Platform.StartMatch("duel-1");
        f.Frames();
        Assert.Equal(ScreensFixture.MatchScene, f.Active);
        // No score is submitted in this test: the headline comes from comparing the 650 passed
        // here with the opponent's 500.
        f.Platform.ShowResults(650);
        f.Frames();
        f.Platform.ShowResults(650);   // a second failure replaces the overlay
        f.Frames();
        Assert.Equal(ScreensFixture.MatchScene, f.Active);
        // Two overlays of the same name would still satisfy a lookup by path, so the canvases are
        // counted.
        Assert.Single(f.Rt.Scenes.FindAllOfType<Canvas>(false), c => c.SceneObject.Name == TournexScreens.OverlayName);
        Assert.Equal("YOU WIN!", f.TextOf(TournexScreens.OverlayName + "/headline"));
        f.Tap(TournexScreens.OverlayName + "/btn_close");
        Assert.Null(SceneObject.Find(TournexScreens.OverlayName));
        Assert.Equal(ScreensFixture.MatchScene, f.Active);
        // Closing the overlay only removes it; neither EndReplay nor ReturnToPlatform was called,
        // so the match goes on.
        Assert.NotNull(f.Platform.CurrentMatch);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overlay_says_the_score_is_on_its_way_only_until_the_replay_ends(bool accepted)
    {
        using var f = new ScreensFixture();
        f.SignIn();
        f.Platform.StartMatch("duel-1");
        f.Frames();
        string note = TournexScreens.OverlayName + "/sending";
        // Makes the first submission fail, which leaves a finished game whose score is not yet
        // stored.
        f.Platform.FailNextSubmissions(1);
        Assert.NotNull(f.Data.Submit("650"));            // refused: the game shows the results
        f.Platform.ShowResults(650);
        f.Frames();
        Assert.Equal("Your score is still being sent…", f.TextOf(note));

        if (accepted) Assert.Null(f.Data.Submit("650"));
        f.Platform.EndReplay();
        f.Frames();
        // The end of the replay touches only the note: it turns to sent if the second try got
        // through and disappears if there was none, while the overlay stays.
        Assert.NotNull(SceneObject.Find(TournexScreens.OverlayName));
        if (accepted) Assert.Equal("Your score has been sent", f.TextOf(note));
        else Assert.Null(SceneObject.Find(note));

        // shown again afterwards, a stored score does not go back; one sent once is still on its way (the game sends it again)
        f.Platform.ShowResults(650);
        f.Frames();
        Assert.Equal(accepted ? "Your score has been sent" : "Your score is still being sent…", f.TextOf(note));
    }

    [Fact]
    public void Ensure_match_signs_in_a_guest_keeps_a_running_match_and_replaces_a_scored_one()
    {
        using var f = new ScreensFixture();
        // Called with nobody signed in and no match, which is how a game opened without the lobby
        // would find the platform.
        var first = f.Platform.EnsureMatch()!;
        Assert.Equal(TournexSession.GuestName, f.Platform.CurrentPlayer!.DisplayName);
        Assert.Equal("practice", first.Tournament.Id);
        Assert.Same(f.Platform.Random, MatchRandom.Current);
        Assert.Same(first, f.Platform.EnsureMatch());

        // Once scored, a match can't be played on, so the next EnsureMatch closes it and starts
        // another. The first counts as Ended, not Abandoned, because it has a score.
        Assert.Null(f.Data.Submit("300"));
        var second = f.Platform.EnsureMatch()!;
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(MatchState.Ended, f.Platform.GetMatch(first.Id)!.State);
    }

    [Fact]
    public void Entering_the_match_scene_again_after_a_head_to_head_match_starts_a_practice_match_and_the_duel_is_left()
    {
        using var f = new ScreensFixture();
        f.SignIn();
        var duel = f.Platform.StartMatch("duel-1")!;
        f.Frames();
        Assert.Equal((ScreensFixture.MatchScene, 1), (f.Active, f.MatchLoads));
        Assert.Equal(duel.Id, f.Platform.CurrentMatch!.Id);

        // Building the scene again runs PrepareMatchScene while the duel is current. A duel is not
        // resumed, so it is closed and a practice match takes over.
        f.Rt.Scenes.LoadNow(ScreensFixture.MatchScene);   // left midway, then Play again
        var practice = f.Platform.CurrentMatch!;
        Assert.Equal(TournamentKind.Practice, practice.Tournament.Kind);
        Assert.Equal(MatchState.Abandoned, f.Platform.GetMatch(duel.Id)!.State);
        Assert.Same(f.Platform.Random, MatchRandom.Current);

        f.Platform.ReturnToPlatform();
        f.Frames(2);
        f.Tap("TournexLobby/profile/btn_history");
        // History lists the newest first: match_0 is the practice match and match_1 the duel
        // before it.
        Assert.Equal("Duel", f.TextOf("TournexHistory/match_1/tournament"));
        Assert.Equal("LEFT", f.TextOf("TournexHistory/match_1/outcome/label"));
        Assert.Equal("—", f.TextOf("TournexHistory/match_1/score"));
    }

    [Fact]
    public void A_second_build_of_the_match_scene_for_the_same_match_replays_the_same_draws()
    {
        using var f = new ScreensFixture();
        f.SignIn();
        // No match was started, so building the scene starts a practice one.
        f.Rt.Scenes.LoadNow(ScreensFixture.MatchScene);
        var a = new[] { MatchRandom.Current.NextValue(), MatchRandom.Current.NextValue() };
        f.Frames(2);   // the platform's MatchStarted for it loads nothing more
        Assert.Equal(1, f.MatchLoads);
        // The second build winds the same match's stream back to its seed. Had it gone on, the
        // next two draws would be the third and fourth instead of the first two again.
        f.Rt.Scenes.LoadNow(ScreensFixture.MatchScene);
        Assert.Equal(a, new[] { MatchRandom.Current.NextValue(), MatchRandom.Current.NextValue() });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Avatar_addresses_round_trip_and_pass_the_platforms_check(int index)
    {
        var url = TournexArt.AvatarUrl(index);
        Assert.Equal(index, TournexArt.AvatarIndex(url));
        // Null means that Validate had no complaint, so a picked avatar can't be what makes a
        // sign-in fail.
        Assert.Null(LocalTournex.Validate("Ada", url, out _, out _));
    }

    /// <summary>
    /// The host alone is not enough: 9 has no avatar, and "+1" is refused although int.Parse would
    /// by default read it as 1.
    /// </summary>
    [Theory]
    [InlineData("https://img.example.test/a.png")]
    [InlineData("https://avatars.tournex.local/9.png")]
    [InlineData("https://avatars.tournex.local/+1.png")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_addresses_get_the_plain_figure(string? url) => Assert.Equal(-1, TournexArt.AvatarIndex(url));
}
