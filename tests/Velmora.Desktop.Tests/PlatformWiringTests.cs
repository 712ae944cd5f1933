/*
 * Builds a headless game on its own data folder and tests how the platform, leaderboard, settings
 * and match scene are joined. WiredGame is the fixture: its constructor resets the static match
 * state, installs the services and records log lines and match loads, and its Dispose undoes this
 * in turn. Because that state belongs to the process, a WiredGame has to be disposed before the
 * next test relies on a clean start. The tests then move the game by ticking frames and tapping
 * controls by path.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game;
using Velmora.Services.Leaderboard;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Desktop.Tests;

/// <summary>A headless runtime booted as the executable boots it, on a fresh data folder, with answers at once.</summary>
sealed class WiredGame : IDisposable
{
    public readonly string Dir;
    public readonly Runtime Rt;
    public readonly PlatformWiring Platform;
    public readonly Services.Web.DesktopWeb Web;
    /// <summary>
    /// Gets one entry per load of the match scene, so a double load shows as a second entry.
    /// </summary>
    public readonly List<string> MatchLoads = new();
    public readonly List<(LogLevel Level, string Text)> Log = new();
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> sink;

    /// <summary>
    /// A folder passed in is used as it stands, which lets a test prepare files beforehand, but
    /// Dispose deletes it all the same.
    /// </summary>
    public WiredGame(string? dir = null, long seed = 4242, Action<AppSettings>? configure = null)
    {
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "velmora-wiring-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        // Messages may come from service threads, so the list is locked for each entry.
        sink = (l, m) => { lock (Log) Log.Add((l, m)); };
        // Added before the runtime and services exist, so that messages from their start are
        // recorded too.
        Engine.Log.AddSink(sink);
        MatchRandom.Reset();
        ClearMatchInstances();
        Rt = new Runtime(new RuntimeOptions { DataDir = Dir, ScreenWidth = 1080, ScreenHeight = 1920 });
        GameSetup.Install(Rt);
        var settings = new AppSettings();
        settings.Set("tournex.response_delay_ms", "0");
        settings.Set("leaderboard.response_delay_ms", "0");
        settings.Set("adplex.app_key", "5e1c9a3b7");
        settings.Set("adplex.rewarded_ad_unit_id", "r7k2m9x4q1w8e3t6");
        settings.Set("adplex.interstitial_ad_unit_id", "i4n8v2c6b0z5l9p3");
        settings.Set("adplex.banner_ad_unit_id", "b1h5j9f3d7s2a6g0");
        // Runs after the defaults and before the install, so a test can override any of them: 60
        // for the leaderboard delay replaces the 0 set above.
        configure?.Invoke(settings);
        // Each match asks this function for its seed and gets the same one, which makes the
        // matches repeatable.
        Platform = PlatformWiring.Install(Rt, Dir, settings, () => seed);
        Web = WebWiring.Install(settings);
        Rt.Scenes.Loaded += s => { if (s.Name == PlatformWiring.MatchScene) MatchLoads.Add(s.Name); };
    }

    public string Active => Rt.Scenes.Active.Name;

    public void Frames(int n = 1)
    {
        // Each tick is a sixtieth of a second, so 60 frames are one second of game time whatever
        // the real time.
        for (int i = 0; i < n; i++) Rt.Tick(1 / 60.0);
    }

    /// <summary>
    /// Presses for one frame, releases, and runs two more so the click can take effect; the path
    /// must name an existing UI object.
    /// </summary>
    public void Tap(string path)
    {
        var at = SceneObject.Find(path)!.RectTransform!.ScreenRect.Center;
        Rt.Input.SetPointer(at, true);
        Frames();
        Rt.Input.SetPointer(at, false);
        Frames(2);
    }

    // a match left running by an earlier runtime in this process must not stand in for this one's
    static void ClearMatchInstances()
    {
        // These are static and outlive a runtime, so both the constructor and Dispose clear them.
        Game.shell.GlobalEvent.Clear();
        Game.match.ScoreManager.instance = null;
        Game.match.PotMultiplierManager.Instance = null;
        Game.match.PowerUpManager.instance = null;
        Game.match.timereffect.instance = null;
        Game.match.BallsCouter.instance = null;
        Game.match.ScoreScreen.instance = null;
        Game.frontend.SettingsManager.instance = null;
    }

    public void Dispose()
    {
        // An empty scene to move to, since loading it is what makes the runtime let go of the
        // match.
        Rt.Scenes.Register("wired_game_end", 1001, _ => { });
        try { Rt.Scenes.LoadNow("wired_game_end"); } catch (Exception) { }   // the match's objects are destroyed and let go
        ClearMatchInstances();
        Platform.Dispose();
        // Cleared only when it is still this game's own, so a service installed later by someone
        // else stays in place.
        if (ReferenceEquals(Services.Web.WebService.Current, Web)) Services.Web.WebService.Current = null;
        // Removed after the platform is disposed, so what it logs while closing is still recorded.
        Engine.Log.RemoveSink(sink);
        MatchRandom.Reset();
        // A file still in use leaves the folder behind rather than failing the test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class PlatformWiringTests
{
    /// <summary>
    /// One tap on Play must load the match once, as a practice match for a guest, because nobody
    /// has signed in.
    /// </summary>
    [Fact]
    public void Play_from_the_start_scene_reaches_the_match_once_on_a_practice_seed_and_return_shows_the_lobby()
    {
        using var g = new WiredGame(seed: 4242);
        Assert.Same(g.Platform.Tournex, TournexPlatform.Current);
        Assert.Same(g.Platform.Leaderboard, LeaderboardService.Current);
        g.Rt.Scenes.LoadNow("StartScene");
        g.Frames();
        g.Tap("PlayButton");
        g.Frames(30);

        Assert.Equal(PlatformWiring.MatchScene, g.Active);
        Assert.Single(g.MatchLoads);
        var match = g.Platform.Tournex.CurrentMatch!;
        Assert.Equal(TournamentKind.Practice, match.Tournament.Kind);
        Assert.Equal(4242, match.Seed);
        // The table must draw from the platform's own generator, not from one that merely has the
        // same seed.
        Assert.Same(g.Platform.Tournex.Random, MatchRandom.Current);
        Assert.Equal(TournexSession.GuestName, g.Platform.Tournex.CurrentPlayer!.DisplayName);

        g.Platform.Tournex.ReturnToPlatform();
        g.Frames(2);
        Assert.Equal(TournexScreens.LobbyScene, g.Active);
    }

    [Fact]
    public void A_tournament_picked_in_the_lobby_loads_the_match_scene_for_that_match()
    {
        using var g = new WiredGame(seed: 99);
        g.Platform.Tournex.SignIn("Ada", TournexArt.AvatarUrl(1));
        g.Platform.Tournex.Launch();
        g.Frames(2);
        Assert.Equal(TournexScreens.LobbyScene, g.Active);
        g.Tap("TournexLobby/tournament_duel-power-2");
        // Waits out both matchmaking screens in frames, plus ten for the scene to load.
        g.Frames((int)((TournexScreens.FindSeconds + TournexScreens.CardSeconds) * 60) + 10);

        Assert.Equal(PlatformWiring.MatchScene, g.Active);
        Assert.Single(g.MatchLoads);
        var match = g.Platform.Tournex.CurrentMatch!;
        Assert.Equal("duel-power-2", match.Tournament.Id);
        Assert.Equal("1", g.Platform.Tournex.GetMatchInfo()!["verss"]);
        Assert.Same(g.Platform.Tournex.Random, MatchRandom.Current);
    }

    [Fact]
    public void A_corrupt_platform_database_is_reported_and_replaced_and_the_preferences_are_untouched()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-wiring-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A first runtime writes real preferences into the folder, which the game under test then
        // opens beside the broken database.
        var prefsRuntime = new Runtime(new RuntimeOptions { DataDir = dir });
        prefsRuntime.Prefs.SetInt("BestScoreAllTime", 1234);
        prefsRuntime.Prefs.SetString("LastSavedDate", "01/02/2025 10:00:00");
        prefsRuntime.Prefs.Save();
        var prefsFile = Path.Combine(dir, "prefs.json");
        // Read before the game starts, so the comparison below catches any rewrite, even one that
        // keeps the same values.
        var prefsBytes = File.ReadAllBytes(prefsFile);
        // 8192 bytes of '#' have the size of a real file but no database header, so opening it has
        // to fail.
        File.WriteAllBytes(Path.Combine(dir, "tournex.db"), System.Text.Encoding.ASCII.GetBytes(new string('#', 8192)));

        using var g = new WiredGame(dir);
        // The unreadable file is moved aside and its new path is kept, not thrown away.
        Assert.NotNull(g.Platform.Tournex.KeptAsidePath);
        Assert.Contains(g.Log, l => l.Level >= LogLevel.Warning && l.Text.Contains("[Tournex]") && l.Text.Contains("unreadable"));
        Assert.Equal(1234, g.Rt.Prefs.GetInt("BestScoreAllTime"));
        Assert.Equal("01/02/2025 10:00:00", g.Rt.Prefs.GetString("LastSavedDate"));
        Assert.Equal(prefsBytes, File.ReadAllBytes(prefsFile));
        // From here on the replacement database has to work: it takes a sign-in, lists tournaments
        // and starts a match.
        Assert.True(g.Platform.Tournex.SignIn("Ada", "").Ok);
        Assert.NotEmpty(g.Platform.Tournex.Tournaments);
        Assert.NotNull(g.Platform.Tournex.StartMatch("practice"));
    }

    [Fact]
    public void Settings_merge_files_in_order_flatten_sections_and_skip_a_broken_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), """{ "tournex": { "response_delay_ms": 250, "url": "https://a.test" }, "flag": true }""");
            File.WriteAllText(Path.Combine(dir, "b.json"), """{ "tournex": { "response_delay_ms": "40" } }""");
            File.WriteAllText(Path.Combine(dir, "c.json"), """{ "tournex": """);
            var s = new AppSettings();
            Assert.True(s.Merge(Path.Combine(dir, "a.json")));
            Assert.True(s.Merge(Path.Combine(dir, "b.json")));
            Assert.False(s.Merge(Path.Combine(dir, "c.json")));
            // A missing file counts as success, since settings files are optional; only one that
            // exists and cannot be parsed returns false.
            Assert.True(s.Merge(Path.Combine(dir, "missing.json")));
            // The later file wins, and its text "40" reads as a number. The fallback and the first
            // file both say 250, so only the second file can give 40.
            Assert.Equal(40, s.GetInt("tournex.response_delay_ms", 0, 10_000, 250));
            // Merging goes key by key: the second file has a tournex section without a url, and
            // the first file's url survives.
            Assert.Equal("https://a.test", s.Get("tournex.url"));
            Assert.Equal("true", s.Get("flag"));
            // The value "true" is no number, so the fallback 7 comes back.
            Assert.Equal(7, s.GetInt("flag", 0, 10, 7));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Submits the same match's score three times: the two refusals use up the setting, and the
    /// third goes through, so a refusal leaves the match open to another try.
    /// </summary>
    [Fact]
    public void A_setting_makes_the_platform_refuse_the_next_scores()
    {
        using var game = new WiredGame(configure: s => s.Set("tournex.fail_next_submissions", "2"));
        var platform = game.Platform.Tournex;
        Assert.True(platform.SignIn("Ada", "").Ok);
        Assert.NotNull(platform.StartMatch("practice"));
        var answers = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            platform.SubmitScore("120", () => answers.Add("ok"), _ => answers.Add("refused"));
            // Waits for this submission's answer before the next one, for at most 30 frames; the
            // sleep gives the answering thread time.
            for (int f = 0; f < 30 && answers.Count <= i; f++) { game.Frames(); Thread.Sleep(1); }
        }
        Assert.Equal(["refused", "refused", "ok"], answers);
    }

    [Fact]
    public async Task A_leaderboard_score_on_its_way_when_the_game_closes_is_kept()
    {
        using var game = new WiredGame(configure: s => s.Set("leaderboard.response_delay_ms", "60"));
        // Deliberately not awaited, so the submission is still under way when the platform closes.
        _ = Game.frontend.LeaderboardSubmitter.SubmitScoreAsync(321, "Ada");
        // The using declaration disposes the platform a second time at the end, so Dispose must
        // bear being called twice.
        game.Platform.Dispose();                          // at once: four steps still to go

        Assert.DoesNotContain(game.Log, l => l.Level >= LogLevel.Warning);
        // Opens the same folder while it still exists: using declarations end in reverse order, so
        // this closes before the game deletes the folder.
        using var reopened = new LocalLeaderboard(new LocalLeaderboardOptions { DataDir = game.Dir });
        await reopened.InitializeAsync();
        await reopened.SignInAnonymouslyAsync();
        var entry = await reopened.GetPlayerScoreAsync(Game.frontend.LeaderboardSubmitter.LeaderboardId);
        Assert.Equal(321, entry.Score);
        // The stored name carries a suffix after '#', so only its beginning is compared.
        Assert.StartsWith("Ada#", entry.PlayerName);
    }
}
