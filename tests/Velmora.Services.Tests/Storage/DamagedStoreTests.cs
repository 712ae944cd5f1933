/*
 * Opens LocalTournex and LocalLeaderboard on SQLite files that were replaced or altered, and
 * checks what survives. Each test closes a service before touching its file and then opens a new
 * one on the same folder through the Tournex or Leaderboard helper. Three results are compared:
 * the copy named by KeptAsidePath, the working state of the reopened service, and the notice for
 * the player from DataNotices. Damage to a whole file leads to a new database, while damage to
 * single rows costs only those rows or is mended.
 */
using Microsoft.Data.Sqlite;
using Velmora.Engine.Storage;
using Velmora.Services.Leaderboard;
using Velmora.Services.Tournex;
using Velmora.Tests;

namespace Velmora.Services.Tests.Storage;

/// <summary>The services' databases with damage in their place or inside them: what is kept, what the player hears.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "damaged-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder here and
    /// Dispose removes it.
    /// </summary>
    public DamagedStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    LocalTournex Tournex() => new(new LocalTournexOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero });

    LocalLeaderboard Leaderboard() => new(new LocalLeaderboardOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero });

    /// <summary>
    /// Pairs two databases with five kinds of damage, giving ten cases. A new store also needs a
    /// branch in the test, whose else takes whatever is not tournex.db for the leaderboard.
    /// </summary>
    public static TheoryData<string, string> StoresAndShapes()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "tournex.db", "leaderboard.db" })
            foreach (var damage in new[] { Damage.ZeroLink, Damage.Pipe, Damage.Folder, Damage.Huge, Damage.Garbage })
                data.Add(store, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(StoresAndShapes))]
    public async Task Something_that_is_no_database_is_kept_aside_as_it_is_and_a_new_one_keeps_the_session(string store, string damage)
    {
        var path = Path.Combine(dir, store);
        // What Apply returns is handed to Holds later, so the entry set aside can be compared with
        // what was put there.
        var written = Damage.Apply(path, damage);
        string? kept;
        if (store == "tournex.db")
        {
            // The database is opened in the constructor, which could block on a pipe, so it runs
            // on another thread under a time limit.
            using var t = await Task.Run(Tournex).WaitAsync(TimeSpan.FromSeconds(20));
            (kept, var inUse) = (t.KeptAsidePath, t.DatabasePath);
            // The new database takes the usual path, so the damaged entry must have been moved out
            // of the way first.
            Assert.Equal(path, inUse);
            Assert.True(t.SignIn("Ada", "").Ok);
            Assert.NotNull(t.StartMatch("practice"));
        }
        else
        {
            using var l = await Task.Run(Leaderboard).WaitAsync(TimeSpan.FromSeconds(20));
            (kept, var inUse) = (l.KeptAsidePath, l.DatabasePath);
            Assert.Equal(path, inUse);
            await l.InitializeAsync();
            await l.SignInAnonymouslyAsync();
            Assert.Equal(40, (await l.AddPlayerScoreAsync(LocalLeaderboard.DefaultLeaderboardId, 40)).Score);
        }
        Assert.NotNull(kept);
        Assert.True(Damage.Holds(kept!, damage, written), kept);
        // Just one notice, and it names both the store and the file set aside, so the player can
        // find it.
        var told = Assert.Single(DataNotices.Take(dir));
        Assert.Contains(store, told.Text);
        Assert.Contains(Path.GetFileName(kept!), told.Text);
    }

    /// <summary>
    /// SQLite stores 64-bit integers, so these updates succeed, yet each value lies outside the
    /// 32-bit range: 3000000000, for one, is above 2147483647.
    /// </summary>
    [Theory]
    [InlineData("UPDATE tournaments SET entry_fee_cents = 99999999999 WHERE id = 'duel-1';", "duel-1")]
    [InlineData("UPDATE tournaments SET kind = -5000000000 WHERE id = 'duel-1';", "duel-1")]
    [InlineData("UPDATE tournaments SET prize_cents = 3000000000 WHERE id = 'practice';", "practice")]
    public void A_tournament_row_that_cannot_be_read_is_left_out_and_every_other_one_kept(string damage, string lost)
    {
        int all;
        // The first opening creates and fills the database. It is closed again before the SQL
        // below changes a row.
        using (var t = Tournex()) all = t.Tournaments.Count;
        SqlFile.Run(Path.Combine(dir, "tournex.db"), damage);
        using (var t = Tournex())
        {
            Assert.Equal(all - 1, t.Tournaments.Count);
            Assert.DoesNotContain(t.Tournaments, x => x.Id == lost);
            Assert.True(t.SignIn("Ada", "").Ok);
            Assert.NotNull(t.StartMatch(t.Tournaments.First(x => x.Id != lost).Id));
        }
        Assert.Contains("left out", Assert.Single(DataNotices.Take(dir)).Text);
        // the row itself stays in the file for whoever mends it
        Assert.Equal(all, Convert.ToInt32(SqlFile.Scalar(Path.Combine(dir, "tournex.db"), "SELECT COUNT(*) FROM tournaments;")));
    }

    [Fact]
    public async Task Players_sharing_a_name_are_merged_keeping_the_best_score_and_the_board_is_saved_again()
    {
        string me;
        using (var l = Leaderboard())
        {
            await l.InitializeAsync();
            await l.SignInAnonymouslyAsync();
            me = l.PlayerId!;
            await l.UpdatePlayerNameAsync("Ada");
            await l.AddPlayerScoreAsync(LocalLeaderboard.DefaultLeaderboardId, 100);
        }
        var file = Path.Combine(dir, "leaderboard.db");
        // The full name is the name, a # and this discriminator. The twin needs the same one to
        // clash with the player.
        var disc = (string)SqlFile.Scalar(file, "SELECT discriminator FROM players WHERE id = '" + me + "';")!;
        // a copy of the player under the same full name with a better score, and a pair of strangers alike
        SqlFile.Run(file, $"""
            DROP INDEX players_full_name;
            INSERT INTO players VALUES ('twin', 'Ada', '{disc}', '2027-01-01T00:00:00.000Z');
            INSERT INTO scores VALUES ('production', 'Velmora_Live', 'twin', 250, 90, '2027-01-01T00:00:00.000Z');
            INSERT INTO players VALUES ('s1', 'Bo', '0007', '2027-01-01T00:00:00.000Z'), ('s2', 'Bo', '0007', '2027-01-01T00:00:00.000Z');
            INSERT INTO scores VALUES ('production', 'Velmora_Live', 's1', 70, 91, '2027-01-01T00:00:00.000Z'),
                                      ('production', 'Velmora_Live', 's2', 80, 92, '2027-01-01T00:00:00.000Z');
            INSERT INTO scores VALUES ('production', 'Velmora_Live', 'endless', 9e999, 93, '2027-01-01T00:00:00.000Z');
            """);
        // The inserts succeed only because the index on full names is dropped first. The literal
        // 9e999 overflows to infinity in SQLite, which gives the board a score that is no finite
        // number.
        var damaged = File.ReadAllBytes(file);
        using (var l = Leaderboard())
        {
            Assert.Equal(file, l.DatabasePath);
            Assert.Equal(damaged, File.ReadAllBytes(l.KeptAsidePath!));
            await l.InitializeAsync();
            await l.SignInAnonymouslyAsync();
            // Of the two rows named Ada the signed-in player's id survives, not the twin's, so the
            // player keeps their identity along with the twin's better score.
            Assert.Equal(me, l.PlayerId);
            var board = (await l.GetScoresAsync(LocalLeaderboard.DefaultLeaderboardId, 10)).Results;
            // The better of 100 and 250 stays, and of the strangers' 70 and 80 it is 80. Single
            // also proves that each pair became one entry.
            Assert.Equal(250, Assert.Single(board, e => e.PlayerName == "Ada#" + disc).Score);
            Assert.Equal(80, Assert.Single(board, e => e.PlayerName == "Bo#0007").Score);
            Assert.DoesNotContain(board, e => double.IsInfinity(e.Score));
            // the name's index is back, so changes are saved and a clash is refused as ever
            Assert.Equal(300, (await l.AddPlayerScoreAsync(LocalLeaderboard.DefaultLeaderboardId, 300)).Score);
        }
        var told = Assert.Single(DataNotices.Take(dir)).Text;
        Assert.Contains("merged", told);
        // The same insert as the twin's, under a new id, is now refused, which proves that the
        // unique index was rebuilt in the file.
        Assert.Throws<SqliteException>(() => SqlFile.Run(file, $"INSERT INTO players VALUES ('third', 'Ada', '{disc}', '2027-01-01T00:00:00.000Z');"));
        // A third opening finds a mended file: nothing is set aside, no new notice appears, and
        // the 300 was saved.
        using (var l = Leaderboard())
        {
            Assert.Null(l.KeptAsidePath);
            await l.InitializeAsync();
            await l.SignInAnonymouslyAsync();
            Assert.Equal(300, (await l.GetPlayerScoreAsync(LocalLeaderboard.DefaultLeaderboardId)).Score);
        }
        Assert.Empty(DataNotices.Take(dir));
    }
}
