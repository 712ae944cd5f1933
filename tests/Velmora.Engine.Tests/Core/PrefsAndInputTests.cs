/*
 * Tests the stored preferences and the per-frame input state. The preferences tests write a file
 * or a damaged entry into a temporary folder, load it with a new Prefs, and load it again with
 * another instance to prove what reached the disk. Errors that a test causes on purpose are
 * announced through StrayErrors.Expect before they are logged. The input tests feed raw events to
 * a Runtime and call Tick, because events become visible only when a frame begins; the order of
 * events and ticks is therefore what each of them checks.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Storage;
using Velmora.Tests;

namespace Velmora.Engine.Tests.Core;

public sealed class PrefsAndInputTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_survive_a_restart_and_a_key_has_one_type()
    {
        Directory.CreateDirectory(dir);
        var p = new Prefs(dir);
        p.SetInt("TotalCoins", 1250);
        p.SetFloat("MusicVolume", -12.5f);
        p.SetString("LastDay", "2026-12-23");
        p.SetString("k", "text");
        // Setting "k" as an int drops the string stored under it, which is why GetString below
        // falls back to "none".
        p.SetInt("k", 3);
        p.Save();
        var q = new Prefs(dir);
        Assert.Equal(1250, q.GetInt("TotalCoins"));
        Assert.Equal(-12.5f, q.GetFloat("MusicVolume"));
        Assert.Equal("2026-12-23", q.GetString("LastDay"));
        Assert.Equal(3, q.GetInt("k"));
        Assert.Equal("none", q.GetString("k", "none"));
        Assert.Equal(7, q.GetInt("absent", 7));
        // A finished save leaves no temporary file beside the preferences.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"TotalCoins\": 12")]          // torn write
    [InlineData("not json at all")]
    [InlineData("{\"ints\": {\"TotalCoins\": \"twelve\"}}")] // wrong type
    [InlineData("[1, 2, 3]")]
    public void A_bad_file_is_kept_aside_and_replaced_by_defaults(string content)
    {
        // Must come before the constructor, since loading the file is what logs the error.
        StrayErrors.Expect("Preferences file");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), content);
        var p = new Prefs(dir);
        Assert.Equal(0, p.GetInt("TotalCoins"));
        // The bad file is moved aside during loading, before anything is saved, so its content is
        // still there to compare.
        var aside = Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        p.SetInt("TotalCoins", 5);
        p.Save();
        Assert.Equal(5, new Prefs(dir).GetInt("TotalCoins"));
    }

    /// <summary>
    /// In each row TotalCoins ends as 1250 and Name as Ada, while Gems and SFXVolume are absent or
    /// unreadable. Of two equal keys the later wins, so 7 gives way to 1250. 1e39 is beyond the
    /// range of a float and 3000000000 is above the largest int, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"TotalCoins\": 1250, \"Gems\": null}, \"strings\": {\"Name\": \"Ada\"}}", "ints.Gems")]
    [InlineData("{\"ints\": {\"TotalCoins\": 1250, \"Gems\": {}}, \"strings\": {\"Name\": \"Ada\"}}", "ints.Gems")]
    [InlineData("{\"ints\": {\"TotalCoins\": 1250}, \"floats\": [1], \"strings\": {\"Name\": \"Ada\"}}", "floats")]
    [InlineData("{\"ints\": {\"TotalCoins\": 7, \"TotalCoins\": 1250}, \"strings\": {\"Name\": \"Ada\"}}", "ints.TotalCoins (given twice)")]
    [InlineData("{\"ints\": {\"TotalCoins\": 1250}, \"floats\": {\"SFXVolume\": 1e39}, \"strings\": {\"Name\": \"Ada\"}}", "floats.SFXVolume")]
    [InlineData("{\"ints\": {\"TotalCoins\": 1250, \"Gems\": 3000000000}, \"strings\": {\"Name\": \"Ada\"}}", "ints.Gems")]
    public void Unreadable_entries_are_reported_once_and_read_as_defaults_and_the_rest_is_kept(string content, string named)
    {
        StrayErrors.Expect("has unreadable entries");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), content);
        using var log = new Rendering.LogCapture();
        var p = new Prefs(dir);
        Assert.Equal(1250, p.GetInt("TotalCoins"));
        Assert.Equal("Ada", p.GetString("Name"));
        // The caller's default is returned for an unreadable entry exactly as for an absent one,
        // so the same two checks hold for each row.
        Assert.Equal(3, p.GetInt("Gems", 3));
        Assert.Equal(0.5f, p.GetFloat("SFXVolume", 0.5f));
        // Filtering by the folder's unique name keeps lines about other folders out of the count.
        var report = Assert.Single(log.Lines, l => l.Contains(dir));
        Assert.Contains(named, report);
        var copy = Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
        // The copy holds the whole file as it was, including the entries that could not be read.
        Assert.Equal(content, File.ReadAllText(copy));
        // what was kept is saved as a valid file
        p.SetInt("GamesWon", 2);
        p.Save();
        var again = new Prefs(dir);
        Assert.Equal((1250, 2, "Ada"), (again.GetInt("TotalCoins"), again.GetInt("GamesWon"), again.GetString("Name")));
        // Still the one line from the first load: neither the save nor the second load reported
        // anything, so the saved file was valid.
        Assert.Single(log.Lines, l => l.Contains(dir));
    }

    [Theory]
    [InlineData(Damage.ZeroLink)]
    [InlineData(Damage.Pipe)]
    [InlineData(Damage.Folder)]
    [InlineData(Damage.Huge)]
    [InlineData(Damage.Garbage)]
    public async Task Something_that_is_no_preferences_file_is_kept_aside_as_it_is_the_player_is_told_and_saving_works(string damage)
    {
        var path = Path.Combine(dir, Prefs.FileName);
        var written = Damage.Apply(path, damage);
        StrayErrors.Expect("Preferences file");
        // Loading runs on another thread with a time limit, so a read that waits on the pipe or
        // never ends fails the test instead of hanging it.
        var p = await Task.Run(() => new Prefs(dir)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, p.GetInt("TotalCoins"));
        // File system entries are listed rather than files, because the entry kept aside may
        // itself be a folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir, Prefs.FileName + ".corrupt-*"));
        Assert.True(Damage.Holds(aside, damage, written));
        var told = Assert.Single(DataNotices.Take(dir));
        // The notice has to name the copy, so that the player can find it.
        Assert.Contains(Path.GetFileName(aside), told.Text);
        p.SetInt("TotalCoins", 5);
        Assert.True(p.SaveNow());
        Assert.Equal(5, new Prefs(dir).GetInt("TotalCoins"));
    }

    [Fact]
    public void A_file_the_system_refuses_to_read_is_left_as_it_is_and_never_saved_over()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Prefs.FileName);
        const string progress = "{\"ints\": {\"TotalCoins\": 12345}}";
        File.WriteAllText(path, progress);
        // mode bits stop a user but not root: for root the refusal is the system's answer made by hand
        var open = DataFile.OpenRead;
        if (Environment.UserName == "root" || !OperatingSystem.IsLinux())
            DataFile.OpenRead = f => f == path ? throw new UnauthorizedAccessException("Access to the path is denied.") : open(f);
        else File.SetUnixFileMode(path, UnixFileMode.None);
        StrayErrors.Expect("cannot be read");
        StrayErrors.Expect("could not be saved");
        try
        {
            var p = new Prefs(dir);
            Assert.Equal(100, p.GetInt("TotalCoins", 100));
            Assert.Contains("cannot be read", Assert.Single(DataNotices.Take(dir)).Text);
            p.SetInt("TotalCoins", 100);
            // A save here would replace the unread 12345 coins with 100, so SaveNow must refuse
            // and say so by returning false.
            Assert.False(p.SaveNow());
        }
        finally
        {
            DataFile.OpenRead = open;
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(progress, File.ReadAllText(path));
        // An unreadable file is not treated as a damaged one, so no copy is made and the file
        // stays where it is.
        Assert.Empty(Directory.GetFileSystemEntries(dir, Prefs.FileName + ".corrupt-*"));
        Assert.Equal(12345, new Prefs(dir).GetInt("TotalCoins"));
    }

    [Fact]
    public void A_failing_save_is_tried_again_after_a_growing_pause_and_logged_once()
    {
        double now = 0;
        // The clock is passed in, so the test moves time by hand and needs no real waiting.
        var p = new Prefs(dir, () => now);
        Directory.CreateDirectory(Path.Combine(dir, Prefs.FileName));   // a folder where the file belongs
        using var log = new Rendering.LogCapture();
        StrayErrors.Expect("could not be saved");
        p.SetFloat("SFXVolume", float.PositiveInfinity);   // refused: it could never be written
        p.SetInt("TotalCoins", 40);
        // Save is called on each of 600 frames of 1/60 s but tries the disk only when a pause is
        // over. The pauses are 1, 2 and 4 s, and the one after the attempt at 7 s outlasts the
        // loop.
        for (int frame = 0; frame < 600; frame++, now += 1 / 60.0) p.Save();
        Assert.True(p.IsDirty);
        // ten seconds of frames: attempts at 0, 1, 3 and 7 s
        Assert.Equal(4, p.FailedSaves);
        Assert.Single(log.Lines, l => l.Contains("could not be saved"));

        Directory.Delete(Path.Combine(dir, Prefs.FileName));
        // Moving on by the longest possible pause ends the current one, however far it has grown.
        now += Prefs.MaxRetrySeconds;
        p.Save();
        Assert.False(p.IsDirty);
        var back = new Prefs(dir);
        // The refused infinity left no entry behind, so SFXVolume reads as the default 0.
        Assert.Equal((40, 0f), (back.GetInt("TotalCoins"), back.GetFloat("SFXVolume")));
    }

    [Fact]
    public void Changes_reach_the_disk_at_the_end_of_the_frame()
    {
        var rt = new Runtime(new RuntimeOptions { DataDir = dir });
        rt.Prefs.SetInt("TotalCoins", 40);
        // No Save is called here; the tick itself has to write the change.
        rt.Tick(0.016);
        Assert.Equal(40, new Prefs(dir).GetInt("TotalCoins"));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_down_in_one_frame_and_up_in_the_next()
    {
        var rt = new Runtime();
        var input = rt.Input;
        // Press and release both arrive before the first tick. Keeping only the latest state would
        // lose the click, so the release is held back until the next frame.
        input.SetPointer(new Vector2(10, 20), true);
        input.SetPointer(new Vector2(12, 20), false);
        input.SetKey(Key.Escape, true);
        input.SetKey(Key.Escape, false);
        rt.Tick(0.016);
        Assert.True(input.PointerDown && input.PointerHeld && !input.PointerUp);
        Assert.True(input.GetKeyDown(Key.Escape));
        rt.Tick(0.016);
        Assert.True(input.PointerUp && !input.PointerHeld && !input.PointerDown);
        Assert.True(input.GetKeyUp(Key.Escape));
        // Down and up each last a single frame, so a third tick without new events clears them.
        rt.Tick(0.016);
        Assert.False(input.PointerUp || input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void Pointer_delta_is_the_movement_since_the_last_frame()
    {
        var rt = new Runtime();
        rt.Input.SetPointer(new Vector2(100, 100), true);
        rt.Tick(0.016);
        rt.Input.SetPointer(new Vector2(130, 90), true);
        rt.Tick(0.016);
        // The difference between the positions at the two ticks: 130 - 100 = 30 and 90 - 100 =
        // -10.
        Assert.Equal(new Vector2(30, -10), rt.Input.PointerDelta);
        Assert.True(rt.Input.PointerHeld && !rt.Input.PointerDown);
    }

    [Fact]
    public void Typed_text_is_seen_for_one_frame_with_emoji_kept_and_control_characters_dropped()
    {
        var rt = new Runtime();
        rt.Input.AddText("O'Brien \"x\"\n");
        rt.Input.AddChar(0x1F3B1);   // billiard ball emoji: two UTF-16 units
        rt.Input.AddChar(8);         // backspace is a key, not text
        rt.Input.AddChar(-1);
        rt.Input.AddChar(0xD800);    // lone surrogate
        rt.Tick(0.016);
        // The newline, the backspace, the negative code and the lone surrogate are dropped, while
        // the emoji survives as a full surrogate pair.
        Assert.Equal("O'Brien \"x\"\U0001F3B1", rt.Input.TypedText);
        rt.Tick(0.016);
        Assert.Equal("", rt.Input.TypedText);
    }
}
