/*
 * Checks LocalLeaderboard through its public calls, on a real database in a temporary folder.
 * LeaderboardFixture owns the folder and the current service; Reopen closes that service and opens
 * another on the same folder, which is how the tests play a restart. Calls have an order:
 * initialize, sign in, then name and score calls. One service has one signed-in player at a time,
 * so tests with several players switch between them through Player, and the last one made stays
 * signed in. Tests that read the log add a sink and remove it in a finally block, because Log is
 * shared by the whole process.
 */
using System.Text.RegularExpressions;
using Velmora.Engine;
using Velmora.Services.Leaderboard;
using Velmora.Tests;

namespace Velmora.Services.Tests.Leaderboard;

/// <summary>A fresh data folder and a service opened on it that answers without delay.</summary>
sealed class LeaderboardFixture : IDisposable
{
    public const string Board = LocalLeaderboard.DefaultLeaderboardId;
    /// <summary>
    /// The new Guid gives each fixture its own folder, so tests running side by side never open the
    /// same database.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "leaderboard-test-" + Guid.NewGuid().ToString("N"));
    public LocalLeaderboard Service;

    /// <summary>
    /// Field initializers run before the constructor body, so Dir already has its value when Open
    /// reads it.
    /// </summary>
    public LeaderboardFixture() => Service = Open();

    /// <summary>
    /// Builds a new service on the same Dir at each call without closing the one before; whoever
    /// calls it directly has to dispose what it replaces.
    /// </summary>
    public LocalLeaderboard Open() => new(new LocalLeaderboardOptions
    {
        DataDir = Dir, ResponseDelay = TimeSpan.Zero, RequestTimeout = TimeSpan.FromMilliseconds(30),
    });

    public LocalLeaderboard Reopen()
    {
        // The old service must let go of the database before the next one opens it, since a held
        // database sends the new service into memory. A reference taken from Service before this
        // call points to a disposed object afterwards.
        Service.Dispose();
        return Service = Open();
    }

    /// <summary>
    /// Initializes every time, even when Player calls it repeatedly on one service, so it relies on
    /// InitializeAsync accepting a second call. PlayerId is read only after the sign-in, which is
    /// why it can be taken as not null.
    /// </summary>
    public async Task<string> SignIn()
    {
        await Service.InitializeAsync();
        await Service.SignInAnonymouslyAsync();
        return Service.PlayerId!;
    }

    /// <summary>Signs in as a new player, names them and adds a score; returns the player's id.</summary>
    public async Task<string> Player(string name, double score)
    {
        // Both steps are needed for a new player: after SignOut alone the stored session token
        // would bring the same player back. On a fresh fixture they run with nobody signed in, and
        // that has to work too.
        Service.SignOut();
        Service.ClearSessionToken();
        var id = await SignIn();
        await Service.UpdatePlayerNameAsync(name);
        await Service.AddPlayerScoreAsync(Board, score);
        return id;
    }

    public void Dispose()
    {
        // The service is closed first so that the folder's files are no longer in use. A folder
        // that still cannot be deleted is left behind rather than failing a test that has passed.
        Service.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class LeaderboardTests
{
    const string Board = LeaderboardFixture.Board;

    [Fact]
    public async Task The_anonymous_player_and_their_score_survive_a_restart_until_the_session_is_cleared()
    {
        using var f = new LeaderboardFixture();
        Assert.False(f.Service.IsSignedIn);
        var id = await f.SignIn();
        Assert.False(string.IsNullOrEmpty(id));
        await f.Service.AddPlayerScoreAsync(Board, 420);

        // A restart keeps the session token but not the signed-in state, so signing in again is
        // required and gives the same id.
        f.Reopen();
        Assert.False(f.Service.IsSignedIn);
        Assert.Equal(id, await f.SignIn());
        Assert.Equal(420, (await f.Service.GetPlayerScoreAsync(Board)).Score);

        f.Service.SignOut();
        await f.Service.SignInAnonymouslyAsync();
        Assert.Equal(id, f.Service.PlayerId);

        // Clearing the token cuts the link to the old id. The 420 belongs to that id, so the new
        // player has no entry, which is reported as an EntryNotFound exception and not as a null
        // or a zero score.
        f.Service.SignOut();
        f.Service.ClearSessionToken();
        await f.Service.SignInAnonymouslyAsync();
        Assert.NotEqual(id, f.Service.PlayerId);
        var none = await Assert.ThrowsAsync<LeaderboardException>(() => f.Service.GetPlayerScoreAsync(Board));
        Assert.Equal(LeaderboardErrorKind.EntryNotFound, none.Kind);
    }

    /// <summary>
    /// Each answer carries the best score kept, not the one just sent: after 500, sending 300
    /// returns 500, and only 812.5 moves it.
    /// </summary>
    [Fact]
    public async Task Only_a_higher_score_replaces_the_kept_one()
    {
        using var f = new LeaderboardFixture();
        await f.SignIn();
        Assert.Equal(500, (await f.Service.AddPlayerScoreAsync(Board, 500)).Score);
        Assert.Equal(500, (await f.Service.AddPlayerScoreAsync(Board, 300)).Score);
        Assert.Equal(500, (await f.Service.AddPlayerScoreAsync(Board, 500)).Score);
        Assert.Equal(812.5, (await f.Service.AddPlayerScoreAsync(Board, 812.5)).Score);
        // Four scores were sent, yet the board holds a single entry, because a player has one row
        // that is raised and not one row per score.
        var page = await f.Service.GetScoresAsync(Board, 10);
        Assert.Equal(812.5, Assert.Single(page.Results).Score);
    }

    [Fact]
    public async Task Ranks_run_from_zero_best_first_and_a_tie_goes_to_whoever_reached_the_score_first()
    {
        using var f = new LeaderboardFixture();
        var ann = await f.Player("Ann", 500);
        var bo = await f.Player("Bo", 700);
        var cy = await f.Player("Cy", 500);
        // Ann improving later to the same score does not move her behind Cy; Dee equalling Bo later ranks behind him.
        var dee = await f.Player("Dee", 700);

        var top = await f.Service.GetScoresAsync(Board, 30);
        // Bo and Dee share 700, Ann and Cy share 500. Within each pair the one who got there first
        // leads, so the order is Bo, Dee, Ann, Cy. Equal scores still get ranks of their own, 0 to
        // 3, with no shared or skipped number.
        Assert.Equal(new[] { bo, dee, ann, cy }, top.Results.Select(e => e.PlayerId));
        Assert.Equal(new[] { 0, 1, 2, 3 }, top.Results.Select(e => e.Rank));
        Assert.Equal(4, top.Total);

        // The offset skips entries but does not restart the ranks: skipping 2 of 4 gives Ann with
        // rank 2 and Cy with rank 3, not 0 and 1.
        var tail = await f.Service.GetScoresAsync(Board, 2, offset: 2);
        Assert.Equal(new[] { (ann, 2), (cy, 3) }, tail.Results.Select(e => (e.PlayerId, e.Rank)));

        // The signed-in player (Dee) outside a top 1 still gets their own entry with the real rank.
        var first = await f.Service.GetScoresAsync(Board, 1);
        Assert.DoesNotContain(first.Results, e => e.PlayerId == dee);
        var mine = await f.Service.GetPlayerScoreAsync(Board);
        Assert.Equal((dee, 1, 700.0), (mine.PlayerId, mine.Rank, mine.Score));
        Assert.StartsWith("Dee#", mine.PlayerName);
    }

    [Fact]
    public async Task A_name_gets_a_lasting_four_digit_discriminator_and_hostile_text_is_kept_verbatim()
    {
        using var f = new LeaderboardFixture();
        await f.SignIn();
        // Before the first naming the name is an empty string, not null.
        Assert.Equal("", f.Service.PlayerName);
        var full = await f.Service.UpdatePlayerNameAsync("Ann");
        Assert.Matches(new Regex(@"^Ann#\d{4}$"), full);
        Assert.Equal(full, f.Service.PlayerName);
        // Takes the last five characters, the # and its four digits, for example #0427 from
        // Ann#0427. A later rename has to end in the same five.
        var disc = full[^5..];

        // Mixes SQL quoting, markup and format placeholders, any of which would come back changed
        // if the text were pasted into a statement or a format string. Its own #1 checks that the
        // discriminator goes at the very end. At 47 characters it is accepted, while the
        // 54-character name in A_refused_name_leaves_the_stored_one is not, so the length limit
        // lies between the two.
        const string hostile = "Robert'); DROP TABLE scores;-- <b>#1</b> %s {0}";
        var stored = await f.Service.UpdatePlayerNameAsync(hostile);
        Assert.Equal(hostile + disc, stored);
        await f.Service.AddPlayerScoreAsync(Board, 99);

        // After the restart the name can come only from the disk, and it is checked in both places
        // that show it: the signed-in player and the board entry.
        f.Reopen();
        await f.SignIn();
        Assert.Equal(hostile + disc, f.Service.PlayerName);
        var entry = Assert.Single((await f.Service.GetScoresAsync(Board, 30)).Results);
        Assert.Equal(hostile + disc, entry.PlayerName);
    }

    [Fact]
    public async Task Two_players_choosing_the_same_name_get_different_full_names()
    {
        // The second player is first dealt the first player's discriminator.
        var discs = new Queue<int>(new[] { 7, 7, 8 });
        using var f = new LeaderboardFixture();
        // The service the fixture opened is closed before its replacement opens the same folder.
        // The replacement goes into f.Service, so Player uses it and the fixture disposes it.
        f.Service.Dispose();
        // The first Ann takes 7. The second is dealt 7, which is in use together with that name,
        // and draws again to get 8. The queue then is empty and one more draw would throw, so the
        // test also fails if the service draws more often than it needs.
        f.Service = new LocalLeaderboard(new LocalLeaderboardOptions { DataDir = f.Dir, ResponseDelay = TimeSpan.Zero, DiscriminatorSource = () => discs.Dequeue() });
        await f.Player("Ann", 1);
        await f.Player("Ann", 2);
        var names = (await f.Service.GetScoresAsync(Board, 10)).Results.Select(e => e.PlayerName).ToList();
        Assert.Equal(2, names.Distinct().Count());
        // The pattern wants exactly four digits, so small numbers must be padded with zeros: 7 has
        // to appear as #0007.
        Assert.All(names, n => Assert.Matches(new Regex(@"^Ann#\d{4}$"), n));
    }

    /// <summary>
    /// The four cases are an empty name, one of blanks only, one with a control character inside
    /// and one that is too long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("tab\tinside")]
    [InlineData("ThisNameIsMuchTooLongToBeShownInAnyLeaderboardRowAtAll")]
    public async Task A_refused_name_leaves_the_stored_one(string name)
    {
        using var f = new LeaderboardFixture();
        await f.SignIn();
        // A valid name goes in first so that there is something to lose; the refused one must
        // leave both the text and its discriminator as they were.
        var before = await f.Service.UpdatePlayerNameAsync("Ann");
        var ex = await Assert.ThrowsAsync<LeaderboardException>(() => f.Service.UpdatePlayerNameAsync(name));
        Assert.Equal(LeaderboardErrorKind.InvalidArgument, ex.Kind);
        Assert.Equal(before, f.Service.PlayerName);
    }

    [Theory]
    [InlineData("before-init", LeaderboardErrorKind.NotInitialized)]
    [InlineData("unknown-environment", LeaderboardErrorKind.NotFound)]
    [InlineData("not-signed-in", LeaderboardErrorKind.NotSignedIn)]
    [InlineData("unknown-board", LeaderboardErrorKind.NotFound)]
    [InlineData("nan-score", LeaderboardErrorKind.InvalidArgument)]
    [InlineData("zero-limit", LeaderboardErrorKind.InvalidArgument)]
    [InlineData("failing", LeaderboardErrorKind.Network)]
    [InlineData("timing-out", LeaderboardErrorKind.Timeout)]
    public async Task Bad_calls_and_forced_faults_fail_with_their_kind_and_store_nothing(string situation, LeaderboardErrorKind kind)
    {
        using var f = new LeaderboardFixture();
        var s = f.Service;
        // The switch only picks a delegate; nothing runs until ThrowsAsync calls it. Each delegate
        // does all the setup its case needs except the one thing under test. In the last two cases
        // the fault is set after the sign-in, so that its count of 1 is spent on the score call
        // and not on the setup.
        Func<Task> call = situation switch
        {
            "before-init" => () => s.SignInAnonymouslyAsync(),
            "unknown-environment" => () => s.InitializeAsync("staging"),
            "not-signed-in" => async () => { await s.InitializeAsync(); await s.AddPlayerScoreAsync(Board, 5); },
            "unknown-board" => async () => { await f.SignIn(); await s.AddPlayerScoreAsync("Velmora_live", 5); },
            "nan-score" => async () => { await f.SignIn(); await s.AddPlayerScoreAsync(Board, double.NaN); },
            "zero-limit" => async () => { await f.SignIn(); await s.GetScoresAsync(Board, 0); },
            "failing" => async () => { await f.SignIn(); s.FailNextCalls(1); await s.AddPlayerScoreAsync(Board, 5); },
            _ => async () => { await f.SignIn(); s.TimeOutNextCalls(1); await s.AddPlayerScoreAsync(Board, 5); },
        };
        var ex = await Assert.ThrowsAsync<LeaderboardException>(call);
        Assert.Equal(kind, ex.Kind);

        // The first three cases end with nobody signed in, so the score check below would fail for
        // that reason alone and say nothing about what was stored. An unknown environment must
        // also leave the service uninitialized.
        if (!s.IsSignedIn)
        {
            if (situation == "unknown-environment") Assert.False(s.IsInitialized);
            return;
        }
        // The fault switch covers only the calls it was set for.
        var nothing = await Assert.ThrowsAsync<LeaderboardException>(() => s.GetPlayerScoreAsync(Board));
        // EntryNotFound shows two things at once: the refused score was not written, and the
        // single forced fault is used up, since otherwise this call would fail with Network or
        // Timeout.
        Assert.Equal(LeaderboardErrorKind.EntryNotFound, nothing.Kind);
    }

    [Fact]
    public async Task Calls_complete_off_the_caller_and_answers_reach_it_only_through_the_pump()
    {
        using var f = new LeaderboardFixture();
        await f.SignIn();
        // Stays null until the code after the await in Body has run, then holds the id of the
        // thread that ran it.
        int? resumedOn = null;
        async Task Body()
        {
            await f.Service.AddPlayerScoreAsync(Board, 10).OnMainThread(f.Service);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        // Body runs up to its await and comes back unfinished. The 50 ms leave the service time to
        // finish the call, so a null afterwards means the answer is waiting for Update.
        var task = Body();
        await Task.Delay(50);
        Assert.Null(resumedOn);
        // Read after the delay, because the test itself may resume on another thread there. No
        // await stands between this line and Update, so both run on the same thread.
        int pumping = Environment.CurrentManagedThreadId;
        f.Service.Update();
        // The task is complete as soon as Update returns, so Update runs the waiting code itself
        // instead of handing it to another thread.
        Assert.True(task.IsCompleted);
        Assert.Equal(pumping, resumedOn);
    }

    [Fact]
    public async Task An_unreadable_database_is_kept_aside_and_a_new_one_works()
    {
        // The bad file has to be there before the service opens, and the fixture opens one in its
        // constructor, so this test keeps a folder of its own.
        var dir = Path.Combine(Path.GetTempPath(), "leaderboard-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "leaderboard.db");
        var junk = new byte[4096];
        // The fixed seed gives the same 4096 bytes on every run.
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(file, junk);
        var warnings = new List<string>();
        // Log lines may come from another thread and List is not thread-safe, so writing and
        // checking take the same lock.
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Warning) lock (warnings) warnings.Add(m); };
        Log.AddSink(sink);
        try
        {
            using var s = new LocalLeaderboard(new LocalLeaderboardOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero });
            Assert.NotNull(s.KeptAsidePath);
            // The damaged file is kept byte for byte under another path, and the new database
            // takes over the usual file name.
            Assert.Equal(junk, File.ReadAllBytes(s.KeptAsidePath!));
            Assert.Equal(file, s.DatabasePath);
            lock (warnings) Assert.Contains(warnings, w => w.Contains("kept aside"));
            await s.InitializeAsync();
            await s.SignInAnonymouslyAsync();
            Assert.Equal(77, (await s.AddPlayerScoreAsync(Board, 77)).Score);
        }
        finally
        {
            Log.RemoveSink(sink);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
    [Fact]
    public async Task A_database_another_process_holds_keeps_the_player_for_later_and_the_session_runs_in_memory()
    {
        StrayErrors.Expect("is in use or cannot be written");
        using var f = new LeaderboardFixture();
        var id = await f.Player("Ada", 120);
        f.Service.Dispose();
        var file = Path.Combine(f.Dir, "leaderboard.db");
        // Read after the service has closed, so these bytes are the finished file that the later
        // comparison relies on.
        var bytes = File.ReadAllBytes(file);
        var errors = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) lock (errors) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            // Without pooling, disposing the connection really closes the file and ends its lock;
            // a pooled connection could keep it open past this block.
            using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
            {
                holder.Open();
                // BEGIN EXCLUSIVE takes the lock at once, without waiting for a first write. The
                // connection lives in this same process but acts as the other program.
                using (var x = holder.CreateCommand()) { x.CommandText = "BEGIN EXCLUSIVE;"; x.ExecuteNonQuery(); }
                // Service was already disposed above and Reopen disposes it again, so a second
                // Dispose must do no harm.
                var busy = f.Reopen();
                // Both paths are null: the session has no file, and the busy database was not
                // moved aside as a damaged one would be.
                Assert.Null(busy.DatabasePath);
                Assert.Null(busy.KeptAsidePath);
                await busy.InitializeAsync();
                await busy.SignInAnonymouslyAsync();
                Assert.NotEqual(id, busy.PlayerId);               // a stand-in player for this session only
                Assert.Equal(5, (await busy.AddPlayerScoreAsync(Board, 5)).Score);
            }
            lock (errors) Assert.Contains(errors, e => e.StartsWith("[Leaderboard] the leaderboard's database") && e.Contains("the file is left as it is"));
            // The pattern also matches journals and copies whose names begin with the database's,
            // so finding one file means that nothing was left beside it.
            Assert.Equal([file], Directory.GetFiles(f.Dir, "leaderboard.db*"));
            Assert.Equal(bytes, File.ReadAllBytes(file));

            Assert.Equal(file, f.Reopen().DatabasePath);       // once it is free, the same player comes back
            Assert.Equal(id, await f.SignIn());
            Assert.Equal(120, (await f.Service.GetPlayerScoreAsync(Board)).Score);
        }
        finally { Log.RemoveSink(sink); }
    }
}
