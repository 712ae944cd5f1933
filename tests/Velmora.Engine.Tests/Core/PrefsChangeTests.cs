/*
 * Tests grouped changes to the preferences, which are committed as one write or undone as a whole.
 * Atomically runs an action and commits it, or undoes it when the action throws; BeginChange opens
 * a change that is undone if it is simply disposed. WriteFault counts the writes in the folder or
 * makes a chosen one fail, and a fresh Prefs on the same folder shows what is really on disk.
 * Changes can be nested, and only the end of the outermost one writes.
 */
using Velmora.Engine.Storage;
using Velmora.Tests;

namespace Velmora.Engine.Tests.Core;

public sealed class PrefsChangeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-change-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This property hides System.IO.File inside the class, so calls to the real one below are
    /// written with the full name.
    /// </summary>
    string File => Path.Combine(dir, Prefs.FileName);

    public PrefsChangeTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Puts the given values on disk and returns the instance, so that a test starts from a saved,
    /// clean state.
    /// </summary>
    Prefs Saved(params (string Key, int Value)[] entries)
    {
        var p = new Prefs(dir);
        foreach (var (k, v) in entries) p.SetInt(k, v);
        p.Save();
        return p;
    }

    [Fact]
    public void A_change_reaches_the_disk_in_one_write_whatever_saves_it_asks_for_inside()
    {
        var rt = new Runtime(new RuntimeOptions { DataDir = dir });
        var p = rt.Prefs;
        using var writes = WriteFault.Count(dir);
        p.Atomically(() =>
        {
            p.SetInt("TotalCoins", -250);
            p.Save();                                        // a key that saves on write
            // Inside a change even SaveNow writes nothing and returns false.
            Assert.False(p.SaveNow());
            // The inner commit only hands its entries to the outer change; it must not cause a
            // write of its own.
            p.Atomically(() => { p.SetInt("CardBought_3", 1); p.Save(); });
            Assert.True(p.InChange);
            Assert.False(System.IO.File.Exists(File));       // nothing of it on disk before the commit
        });
        Assert.Equal(1, writes.Writes);
        var disk = new Prefs(dir);
        Assert.Equal((-250, 1), (disk.GetInt("TotalCoins"), disk.GetInt("CardBought_3")));
        rt.Tick(0.016);
        // The commit left the preferences clean, so the save at the end of the tick has nothing to
        // write.
        Assert.Equal(1, writes.Writes);                      // and nothing left for the end of the frame
    }

    [Fact]
    public void A_change_that_throws_is_undone_and_none_of_it_is_written()
    {
        var p = Saved(("TotalCoins", 400), ("Old", 1));
        using var writes = WriteFault.Count(dir);
        Assert.Throws<InvalidOperationException>(() => p.Atomically(() =>
        {
            p.SetInt("TotalCoins", 150);
            p.SetString("CardBought_3", "1");
            p.DeleteKey("Old");
            throw new InvalidOperationException("the item could not be stored");
        }));
        // A changed value, a new key and a deleted key are all put back, and the original
        // exception still reaches the caller.
        Assert.Equal((400, false, 1), (p.GetInt("TotalCoins"), p.HasKey("CardBought_3"), p.GetInt("Old")));
        Assert.False(p.IsDirty);

        // an inner change undone leaves the outer one's entries to its commit
        p.Atomically(() =>
        {
            p.SetInt("TotalCoins", 500);
            // Disposed without a commit, so the 9 is undone back to the outer change's 500, not to
            // the 400 from before it.
            using (p.BeginChange()) p.SetInt("TotalCoins", 9);
        });
        Assert.Equal(1, writes.Writes);
        Assert.Equal(500, new Prefs(dir).GetInt("TotalCoins"));
    }

    [Fact]
    public void An_outer_change_ended_first_ends_those_left_open_inside_it()
    {
        StrayErrors.Expect("still open");
        var p = Saved(("TotalCoins", 400));
        var outer = p.BeginChange();
        p.SetInt("TotalCoins", 100);
        var inner = p.BeginChange();
        p.SetInt("TotalCoins", 50);
        // Ending the outer change first undoes both levels, from 50 back to 400. The late Dispose
        // of the inner one must then change nothing.
        outer.Dispose();
        inner.Dispose();
        Assert.False(p.InChange);
        Assert.Equal(400, p.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_commit_that_cannot_be_written_keeps_the_whole_change_and_the_next_save_writes_it()
    {
        StrayErrors.Expect("could not be saved");
        double now = 0;
        Saved(("TotalCoins", 400));
        var p = new Prefs(dir, () => now);
        // Armed only after the 400 is saved, so the first write it sees is the commit. The failure
        // does not undo the change in memory.
        using (WriteFault.Arm(dir, 1, WriteFaultKind.Fail))
            p.Atomically(() => { p.SetInt("TotalCoins", 150); p.SetInt("CardBought_3", 1); });
        var disk = new Prefs(dir);
        Assert.Equal((400, 0), (disk.GetInt("TotalCoins"), disk.GetInt("CardBought_3")));
        Assert.True(p.IsDirty);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        // Without this step Save would still be inside the pause that follows a failed write and
        // would not try.
        now += Prefs.FirstRetrySeconds;
        p.Save();
        disk = new Prefs(dir);
        Assert.Equal((150, 1), (disk.GetInt("TotalCoins"), disk.GetInt("CardBought_3")));
    }

    [Fact]
    public void A_process_killed_at_a_rename_leaves_the_old_file_whole_and_its_temporary_file_goes_at_the_next_start()
    {
        var p = Saved(("TotalCoins", 400));
        using (var kill = WriteFault.Arm(dir, 2, WriteFaultKind.Kill))
        {
            p.SetInt("TotalCoins", 300); p.Save();           // written
            p.SetInt("TotalCoins", 200); p.Save();           // killed at its rename
            p.SetInt("TotalCoins", 100); p.Save();           // never happens
            // The count includes the killed write and the one asked for after it, although neither
            // reached the file.
            Assert.Equal(3, kill.Writes);
            Assert.True(kill.Hit);
        }
        var left = Assert.Single(Directory.GetFiles(dir, "*.tmp"));
        // The last write that completed its rename was 300, so that is what a restart finds.
        Assert.Equal(300, new Prefs(dir).GetInt("TotalCoins"));
        // Opening the folder is what clears the leftover; loading the preferences just above did
        // not need it gone.
        using (var folder = DataFolder.Open(dir)) Assert.True(folder.IsReady);
        Assert.False(System.IO.File.Exists(left));
        Assert.Equal(300, new Prefs(dir).GetInt("TotalCoins"));
    }
}
