/*
 * Covers the life of a data folder: resolving its name, opening it with a lock, clearing temporary
 * files left by dead writers, and making a private temporary folder. The log file sink is tested
 * here too, because it writes into the same folder. The constructor creates nothing, so tests that
 * place files first create the folder themselves, while the first test lets Open do it. Several
 * tests put links, pipes or folders where a plain file belongs and then check that nothing was
 * followed or waited on.
 */
using Velmora.Tests;

namespace Velmora.Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_folder_is_checked_writable_and_held_by_one_opener_at_a_time()
    {
        // The first holder stays open for the whole block, so the second open meets a held lock
        // even though both come from one process.
        using (var first = DataFolder.Open(dir))
        {
            Assert.Equal(DataFolderState.Ready, first.State);
            using var second = DataFolder.Open(dir);
            Assert.Equal(DataFolderState.InUse, second.State);
            Assert.Contains("another copy", second.Problem);
        }
        // Disposing the holder gives the folder up again, so opening it a third time succeeds.
        using (var again = DataFolder.Open(dir)) Assert.True(again.IsReady);

        var unwritable = Folders.Unwritable(Path.Combine(dir, "locked"));
        using var refused = DataFolder.Open(unwritable);
        Assert.Equal(DataFolderState.NotWritable, refused.State);
        Assert.False(string.IsNullOrEmpty(refused.Problem));
    }

    // name (under the folder) -> removed; writers 4242 (running) and 999 (gone), this process as {self}
    [Theory]
    [InlineData(".prefs.json.999.tmp", true)]
    [InlineData(".prefs.json.{self}.tmp", true)]              // an earlier run with the same id: this one has written nothing yet
    [InlineData(".prefs.json.4242.tmp", false)]               // a writer at work
    [InlineData(".prefs.json.4242.tmp:old", true)]            // too old for any write: its id belongs to someone else now
    [InlineData(".write-check-999-0a1b2c3d", true)]
    [InlineData("launch/.listener.pid.999.tmp", true)]
    [InlineData("launch/.1700000000-9f8e7d6c.request.4242.tmp", false)]
    [InlineData("prefs.json", false)]
    [InlineData(".prefs.json.tmp", false)]
    [InlineData(".prefs.json.12a.tmp", false)]
    [InlineData("notes.999.tmp", false)]
    [InlineData(".write-check-999", false)]
    public void Temporary_files_of_writers_that_are_gone_are_removed_and_everything_else_is_kept(string name, bool removed)
    {
        // The ":old" ending is only a marker in the test data. It is cut off before the file is
        // created and makes the file's write time older than the limit.
        bool old = name.EndsWith(":old");
        name = name.Replace(":old", "").Replace("{self}", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var path = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "half");
        // One minute past the limit. With 4242 reported as running, age alone can be the reason
        // this file is removed.
        if (old) File.SetLastWriteTimeUtc(path, DateTime.UtcNow - DataFolder.StaleTemporaryAge - TimeSpan.FromMinutes(1));
        // The callback answers whether a process id is running. Only 4242 is, so 999 and this
        // process's own id both get false.
        var gone = DataFolder.RemoveStaleTemporaries(dir, pid => pid == 4242);
        Assert.Equal(removed, !File.Exists(path));
        // The result lists the full paths of what was removed, so a kept file must give an empty
        // list.
        Assert.Equal(removed ? [path] : [], gone);
    }

    [Fact]
    public void Opening_a_folder_removes_what_a_gone_writer_left_but_not_through_a_link()
    {
        // A sibling of the data folder, outside it on disk and reachable from it only through the
        // link made below.
        var elsewhere = Path.Combine(dir, "..", Path.GetFileName(dir) + "-elsewhere");
        Directory.CreateDirectory(elsewhere);
        try
        {
            Directory.CreateDirectory(dir);
            // The id 999999999 is above the highest process id Linux can give out (4194304), so
            // its writer cannot be running there.
            File.WriteAllText(Path.Combine(dir, ".prefs.json.999999999.tmp"), "half");
            File.WriteAllText(Path.Combine(elsewhere, ".prefs.json.999999999.tmp"), "not ours");
            Directory.CreateSymbolicLink(Path.Combine(dir, "linked"), elsewhere);
            using (var folder = DataFolder.Open(dir)) Assert.True(folder.IsReady);
            Assert.False(File.Exists(Path.Combine(dir, ".prefs.json.999999999.tmp")));
            // The same name would be removed inside the folder, so its survival shows that the
            // sweep did not enter the link.
            Assert.True(File.Exists(Path.Combine(elsewhere, ".prefs.json.999999999.tmp")));
        }
        finally { Directory.Delete(elsewhere, true); }
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("link to a file", "is a link")]
    [InlineData("link to /dev/zero", "is a link")]
    public void A_lock_file_that_is_no_plain_file_is_reported_as_what_it_is_and_never_opened_through(string shape, string reported)
    {
        Directory.CreateDirectory(dir);
        var lockPath = Path.Combine(dir, DataFolder.LockFileName);
        var elsewhere = Path.Combine(dir, "elsewhere.txt");
        File.WriteAllText(elsewhere, "the player's own file");
        switch (shape)
        {
            case "folder": Directory.CreateDirectory(lockPath); break;
            case "link to a file": File.CreateSymbolicLink(lockPath, elsewhere); break;
            default: File.CreateSymbolicLink(lockPath, "/dev/zero"); break;
        }
        using var opened = DataFolder.Open(dir);
        Assert.Equal(DataFolderState.LockUnusable, opened.State);
        Assert.Contains(reported, opened.Problem);
        Assert.DoesNotContain("not permitted", opened.Problem);
        // Opening the lock through the link could have emptied or overwritten its target; the
        // unchanged text rules that out.
        Assert.Equal("the player's own file", File.ReadAllText(elsewhere));
    }

    [Fact]
    public async Task The_log_file_is_appended_to_and_a_pipe_in_its_place_is_never_waited_on()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "velmora.log");
        var sink = Log.FileSink(file);
        sink(LogLevel.Warning, "first");
        sink(LogLevel.Error, "second");
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        // Only the end of the line is compared, which leaves the text in front of the level tag
        // free.
        Assert.EndsWith("[warn] first", lines[0]);

        File.Delete(file);
        Damage.MakePipe(file);
        var pipeSink = Log.FileSink(file);
        // Opening a pipe for writing normally blocks until someone reads it. Both calls must
        // return within ten seconds, the second too, so that a game that keeps logging does not
        // hang.
        await Task.Run(() => { pipeSink(LogLevel.Warning, "nobody reads this"); pipeSink(LogLevel.Warning, "nor this"); }).WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_folder_name_is_refused_not_taken_for_the_players_own(string given)
    {
        Assert.False(DataFolder.TryResolve(given, out _, out var error));
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void A_private_temporary_folder_is_new_each_time_and_only_its_owner_may_enter()
    {
        var a = DataFolder.MakePrivateTemp();
        var b = DataFolder.MakePrivateTemp();
        try
        {
            Assert.NotEqual(a, b);
            // Read, write and enter for the owner and nothing for group or others, which is mode
            // 700.
            if (OperatingSystem.IsLinux()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(a));
        }
        finally { Directory.Delete(a); Directory.Delete(b); }
    }
}
