/*
 * These tests cover autoplay at three levels: the parser, the match and runtime classes called in
 * process, and the real executable. They hold it to two promises: a failed match is reported and
 * does not disturb the next one, and a seed replays the same match. In process, PlayOne drives a
 * runtime through a headless host, and the idle scene is loaded after each match before the
 * runtime is used again or given up. The long run at the end checks the JSON lines against each
 * other, against the stored preferences and against a second process.
 */
using System.Text.Json;
using Velmora.Services.Tournex;

namespace Velmora.Desktop.Tests;

public class AutoplayTests
{
    [Theory]
    [InlineData("--matches", "0")]
    [InlineData("--matches", "lots")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "2147483647", "--matches", "2")]   // runs past the largest seed
    public void Bad_options_get_one_line_and_exit_2_and_no_match_is_played(params string[] args)
    {
        // The whole executable runs here, so exit code, the single error line and the empty
        // standard output are checked as a caller of the command sees them.
        var r = Desktop.Run(["autoplay", .. args]);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("velmora autoplay:", r.Stderr);
        Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void The_command_line_knows_autoplay_and_its_window_flag()
    {
        var cl = CommandLine.Parse(["autoplay", "--matches", "3", "--seed", "9", "--window", "--json"]);
        Assert.Null(cl.Error);
        Assert.Equal("3", cl.Get("matches"));
        Assert.Contains("window", cl.Flags);
        // Options belong to commands: --angle is refused for autoplay although shot takes it.
        Assert.NotNull(CommandLine.Parse(["autoplay", "--angle", "3"]).Error);
    }

    [Fact]
    public void A_stuck_match_is_an_error_line_not_a_hang()
    {
        // a host that stops at once: the match is reported, not waited for
        var rt = new Velmora.Engine.Runtime(new Velmora.Engine.RuntimeOptions());
        Velmora.Game.GameSetup.Install(rt);
        rt.Scenes.Register("idle", 1000, _ => { });
        int frames = 0;
        // The step delegate answers true 49 times and false on the 50th call, while maxFrames is
        // 40, so the match has two ways to be cut short. The frame check below allows the looser
        // limit of 50.
        var r = AutoplayMatch.Play(rt, () => ++frames < 50, seed: 5, maxFrames: 40);
        Assert.False(r.Finished);
        Assert.Equal(5, r.Seed);
        Assert.True(r.Frames <= 50);
        using var doc = JsonDocument.Parse(r.ToJson());
        Assert.Equal(5, doc.RootElement.GetProperty("seed").GetInt32());
        Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("error").GetString()));
        Assert.StartsWith("seed 5: error:", r.ToText());
        rt.Scenes.LoadNow("idle");   // the match scene's end empties the shell's single instances
    }

    [Theory]
    [InlineData(true)]    // one runtime for every match, as in a window
    [InlineData(false)]   // a runtime per match on the same data folder, as headless
    public void After_a_failed_match_the_next_one_plays_its_own_seed_on_a_match_of_its_own(bool sameRuntime)
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-autoplay-test-" + Guid.NewGuid().ToString("N"));
        var cleanDir = dir + "-clean";
        int current = 5;
        // The lambda reads current each time it is called, so setting current to 6 further down
        // also reaches a runtime that was made while it was 5.
        var rt = AutoplayCommand.NewRuntime(dir, () => current, out var platform);
        try
        {
            // 120 frames are too few to finish a match, which forces the failure that the rest of
            // the test builds on.
            var failed = AutoplayCommand.PlayOne(rt, platform, new Velmora.Engine.Raylib.HeadlessHost(rt).Step, current, maxFrames: 120);
            Assert.False(failed.Finished);
            // The failed match must no longer be the current one, or the next match could be
            // played on it.
            Assert.Null(platform.Tournex.CurrentMatch);
            rt.Scenes.LoadNow(AutoplayCommand.IdleScene);
            if (!sameRuntime)
            {
                // The old platform is let go before another one opens the same folder. The history
                // checked below still has to contain seed 5, so it must come back from that
                // folder.
                platform.Dispose();
                rt = AutoplayCommand.NewRuntime(dir, () => current, out platform);
            }

            current = 6;
            var next = AutoplayCommand.PlayOne(rt, platform, new Velmora.Engine.Raylib.HeadlessHost(rt).Step, current);
            Assert.True(next.Finished, next.Error);
            rt.Scenes.LoadNow(AutoplayCommand.IdleScene);
            var history = platform.Tournex.GetMatchHistory();
            // The history lists the newest match first. The abandoned match keeps its seed but has
            // no score, while the finished one carries the score from its own summary.
            Assert.Equal([(6L, MatchState.Ended, (double?)next.Summary!.Score), (5L, MatchState.Abandoned, null)],
                history.Select(m => (m.Seed, m.State, m.Score)));
            platform.Dispose();

            // Seed 6 is played again in an empty folder with no match before it. Equal summaries
            // and frame counts then show that the failed match left nothing behind that changed
            // play.
            rt = AutoplayCommand.NewRuntime(cleanDir, () => 6, out platform);
            var alone = AutoplayCommand.PlayOne(rt, platform, new Velmora.Engine.Raylib.HeadlessHost(rt).Step, 6);
            rt.Scenes.LoadNow(AutoplayCommand.IdleScene);
            Assert.Equal((alone.Summary, alone.Frames), (next.Summary, next.Frames));
        }
        finally
        {
            // platform holds whichever instance was made last. When a check failed early, cleanDir
            // may not exist; the exception for a missing folder is an IOException and is
            // swallowed, so it cannot hide the real failure.
            platform.Dispose();
            foreach (var d in new[] { dir, cleanDir })
                try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void Twenty_matches_each_end_once_without_an_error_and_a_seed_replays_its_score()
    {
        var dir = Desktop.TempDir("velmora-autoplay-env");
        Desktop.Result r;
        try
        {
            // the data folder comes from the environment, as for every command
            r = Desktop.Run(["autoplay", "--matches", "20", "--seed", "1", "--json"], new Dictionary<string, string> { ["VELMORA_DATA_DIR"] = dir }, timeoutMs: 240_000);
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            // the report counts trick shots as the stored lifetime count does
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            // Read inside the try block, because the finally block deletes the folder with
            // prefs.json in it.
            int stored = prefs.RootElement.GetProperty("ints").GetProperty("TotalTrickshots").GetInt32();
            Assert.Equal(stored, r.Stdout.Trim().Split('\n').Sum(l => JsonDocument.Parse(l).RootElement.GetProperty("trick_shots").GetInt32()));
        }
        finally { Directory.Delete(dir, true); }
        Assert.DoesNotContain("[error]", r.Stderr);
        var lines = r.Stdout.Trim().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // One line per match, in seed order and without gaps; the index used for seed 7 below
        // relies on this.
        Assert.Equal(Enumerable.Range(1, 20), lines.Select(l => l.GetProperty("seed").GetInt32()));
        Assert.All(lines, l =>
        {
            Assert.Equal(JsonValueKind.Null, l.GetProperty("error").ValueKind);
            Assert.Contains(l.GetProperty("ending").GetString(), new[] { "table-clear", "lives-out", "time-out" });
            Assert.Equal(0, l.GetProperty("log_errors").GetInt32());
            // The score must be exactly the sum of its three reported parts.
            Assert.Equal(l.GetProperty("score").GetInt32(),
                l.GetProperty("base").GetInt32() + l.GetProperty("trick_shot_points").GetInt32() + l.GetProperty("time_bonus").GetInt32());
            Assert.True(l.GetProperty("shots").GetInt32() > 0);
        });

        var again = Desktop.Run(["autoplay", "--seed", "7", "--json"]);
        Assert.True(again.ExitCode == 0, again.Stderr);
        var seven = JsonDocument.Parse(again.Stdout.Trim()).RootElement;
        // The lines start at seed 1, so index 6 holds seed 7. The replay runs as a single match in
        // a new process, without the six matches that came before it in the first run.
        var first = lines[6];
        foreach (var key in new[] { "score", "base", "trick_shot_points", "time_bonus", "shots", "pots", "frames" })
            Assert.Equal(first.GetProperty(key).GetInt32(), seven.GetProperty(key).GetInt32());
    }
}
