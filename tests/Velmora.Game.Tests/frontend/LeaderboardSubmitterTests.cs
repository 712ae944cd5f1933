/*
 * Checks how LeaderboardSubmitter carries a score through initialisation, sign-in, name update and
 * score post, and what it logs when a step fails. SubmitterFixture pumps a local service from a
 * runtime and records log lines with their thread. A test brings the service to the wanted state,
 * starts a submission and passes its task to RunUntil, which ticks until it is done. The results
 * are then read through Stored and Lines.
 */
using Velmora.Engine;
using Velmora.Game.frontend;
using Velmora.Services.Leaderboard;
using Velmora.Tests;

namespace Velmora.Game.Tests.frontend;

/// <summary>A runtime pumping a fresh service in its own data folder, and the log lines with the thread that wrote them.</summary>
public sealed class SubmitterFixture : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "submitter-test-" + Guid.NewGuid().ToString("N"));
    public readonly Runtime Rt = new(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    public readonly LocalLeaderboard Service;
    /// <summary>
    /// Log lines may arrive from worker threads while a test reads them, so every access takes the
    /// lock on this list.
    /// </summary>
    readonly List<(LogLevel Level, string Text, int Thread)> lines = new();
    /// <summary>
    /// Kept in a field because Dispose must hand the same delegate to RemoveSink.
    /// </summary>
    readonly Action<LogLevel, string> sink;

    public SubmitterFixture()
    {
        // The thread id is taken inside the sink, so it names the thread that called it and not
        // the one that later reads the list.
        sink = (l, m) => { lock (lines) lines.Add((l, m, Environment.CurrentManagedThreadId)); };
        Log.AddSink(sink);
        // The 30 ms timeout lets a forced timeout end quickly, far within the 5 seconds RunUntil
        // allows.
        Service = new LocalLeaderboard(new LocalLeaderboardOptions
        {
            DataDir = Dir, ResponseDelay = TimeSpan.Zero, RequestTimeout = TimeSpan.FromMilliseconds(30),
        });
        LeaderboardService.Current = Service;
        Rt.AddSystem(new LeaderboardPump(Service));
    }

    /// <summary>
    /// Returns a copy made under the lock. The prefix filter keeps lines from other code out of the
    /// tests' exact counts.
    /// </summary>
    public List<(LogLevel Level, string Text, int Thread)> Lines(LogLevel level)
    {
        lock (lines) return lines.Where(l => l.Level == level && l.Text.StartsWith("[LeaderboardSubmitter]")).ToList();
    }

    /// <summary>Runs frames until the task is done (the service answers on workers meanwhile).</summary>
    public void RunUntil(Task task)
    {
        // A task that is already complete runs no frame. One that is still pending after 5
        // seconds, faulted or cancelled fails the assertion below.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            Rt.Tick(1 / 60.0);
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>Initialises and (unless told not to) signs in, as an earlier submission or the leaderboard screen would have.</summary>
    public void SignInFirst(bool signIn = true)
    {
        Service.InitializeAsync().Wait();
        if (signIn) Service.SignInAnonymouslyAsync().Wait();
    }

    public LeaderboardEntry? Stored()
    {
        // Blocks on the service without ticking. A failed read, for instance when the player has
        // no score, surfaces through Result as an AggregateException and is turned into null.
        try { return Service.GetPlayerScoreAsync(LeaderboardSubmitter.LeaderboardId).Result; }
        catch (AggregateException) { return null; }
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Service.Dispose();
        LeaderboardService.Current = null;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class LeaderboardSubmitterTests
{
    [Fact]
    public void A_first_submission_initialises_signs_in_names_the_player_and_logs_on_the_game_thread()
    {
        using var f = new SubmitterFixture();
        var task = LeaderboardSubmitter.SubmitScoreAsync(1234, "Ivy Bankshot");
        f.RunUntil(task);

        Assert.Equal("production", f.Service.Environment);
        var entry = f.Stored()!;
        Assert.Equal(1234, entry.Score);
        Assert.Matches(@"^Ivy Bankshot#\d{4}$", entry.PlayerName);

        var info = f.Lines(LogLevel.Info);
        // Compares the sequence as well as the text: the score line comes first, then the name
        // line. Rank 0 is first place, as the service counts from zero.
        Assert.Equal(new[] { "[LeaderboardSubmitter] Score submitted: 1234, rank 0", "[LeaderboardSubmitter] Player name: " + entry.PlayerName },
            info.Select(l => l.Text));
        // The test's own thread calls Rt.Tick, so equal ids show that the lines were written on
        // the frame loop and not on a worker.
        Assert.All(info, l => Assert.Equal(Environment.CurrentManagedThreadId, l.Thread));
    }

    [Fact]
    public void An_empty_name_leaves_the_stored_one_and_a_lower_score_keeps_the_best()
    {
        using var f = new SubmitterFixture();
        f.RunUntil(LeaderboardSubmitter.SubmitScoreAsync(900, "Ann"));
        var name = f.Service.PlayerName;
        // 300 is below the stored 900, so the entry must not change, yet the log reports both
        // numbers.
        f.RunUntil(LeaderboardSubmitter.SubmitScoreAsync(300, ""));
        var entry = f.Stored()!;
        Assert.Equal((900.0, name), (entry.Score, entry.PlayerName));
        Assert.Contains(f.Lines(LogLevel.Info), l => l.Text == "[LeaderboardSubmitter] Score submitted: 900, rank 0");
        Assert.Contains(f.Lines(LogLevel.Info), l => l.Text == "[LeaderboardSubmitter] Score submitted: 300 (best kept: 900), rank 0");
    }

    [Theory]
    [InlineData("initialisation", false)]
    [InlineData("sign-in", false)]
    [InlineData("score", false)]
    [InlineData("score", true)]
    public void A_failing_step_is_logged_as_an_error_with_its_text_and_never_thrown(string failing, bool timeOut)
    {
        StrayErrors.Expect("Failed to submit score");
        using var f = new SubmitterFixture();
        // Only the next service call fails, so the steps already done decide which one is hit. On
        // a fresh service that is initialisation, after initialising alone it is sign-in, and
        // after a full sign-in it is the score.
        if (failing == "sign-in") f.SignInFirst(signIn: false);
        if (failing == "score") f.SignInFirst();
        if (timeOut) f.Service.TimeOutNextCalls(1);
        else f.Service.FailNextCalls(1, "the line went quiet");

        // An empty name skips the name update, so the forced fault lands on the step under test.
        f.RunUntil(LeaderboardSubmitter.SubmitScoreAsync(50, ""));

        var error = Assert.Single(f.Lines(LogLevel.Error)).Text;
        Assert.StartsWith("[LeaderboardSubmitter] Failed to submit score: ", error);
        Assert.Contains(timeOut ? "timed out" : "the line went quiet", error);
        Assert.Empty(f.Lines(LogLevel.Info));
        // Reading a stored score needs a signed-in player, which the initialisation and sign-in
        // cases never reach.
        if (f.Service.IsSignedIn) Assert.Null(f.Stored());
    }

    [Theory]
    [InlineData("forced")]
    [InlineData("refused")]
    public void A_failed_name_update_warns_and_the_score_still_goes_in(string how)
    {
        using var f = new SubmitterFixture();
        // With sign-in already done, the name update is the first call of the submission and takes
        // the forced failure; the score post after it goes through. In the refused case the
        // service itself rejects the name for its line break.
        f.SignInFirst();
        string name = "Ann";
        if (how == "forced") f.Service.FailNextCalls(1, "no route to the name service");
        else name = "line\nbreak";

        f.RunUntil(LeaderboardSubmitter.SubmitScoreAsync(640, name));

        var warning = Assert.Single(f.Lines(LogLevel.Warning)).Text;
        Assert.StartsWith("[LeaderboardSubmitter] Failed to update player name: ", warning);
        Assert.Contains(how == "forced" ? "no route to the name service" : "control character", warning);
        Assert.Empty(f.Lines(LogLevel.Error));
        Assert.Equal(640, f.Stored()!.Score);
    }

    [Fact]
    public void Without_a_service_the_submission_logs_an_error_and_completes()
    {
        StrayErrors.Expect("no leaderboard service");
        using var f = new SubmitterFixture();
        // Cleared after the fixture is built, because its constructor sets the service.
        LeaderboardService.Current = null;
        var task = LeaderboardSubmitter.SubmitScoreAsync(10, "Ann");
        // Checked without running a frame: with no service the method must finish before it
        // returns.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Contains("no leaderboard service", Assert.Single(f.Lines(LogLevel.Error)).Text);
    }
}
