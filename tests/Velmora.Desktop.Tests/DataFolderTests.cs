/*
 * Checks how the game copes with a data folder that is read-only, held by another process or
 * carrying settings it may not decide. The first two cases run the executable, through Desktop.Run
 * for commands and PlayUntil for the window. The notice is tested on a Runtime inside the test
 * process, and the settings through AppSettings alone. Tests that make folders remove them in a
 * finally block, so a failed assertion leaves less behind.
 */
using System.Diagnostics;
using Velmora.Engine;
using Velmora.Tests;

namespace Velmora.Desktop.Tests;

/// <summary>The executable on a data folder it cannot write, or one another process holds.</summary>
public class DataFolderTests
{
    [Fact]
    public void On_a_folder_that_cannot_be_written_autoplay_says_so_once_and_plays_on_a_temporary_one()
    {
        var scratch = Desktop.TempDir("velmora-ro");
        try
        {
            var folder = Folders.Unwritable(Path.Combine(scratch, "ro"));
            var r = Desktop.Run(["autoplay", "--data-dir", folder, "--json"], timeoutMs: 120_000);
            Assert.True(r.ExitCode == 0, r.Stderr);
            // Single makes a repeated warning fail: the fallback is to be announced exactly once.
            var line = Assert.Single(r.Stderr.Trim().Split('\n'));
            Assert.Contains("cannot be written", line);
            Assert.Contains("temporary folder", line);
            using var doc = System.Text.Json.JsonDocument.Parse(r.Stdout);
            // Falling back to a temporary folder must not count as an error in the session's own
            // report.
            Assert.Equal(0, doc.RootElement.GetProperty("log_errors").GetInt32());
        }
        finally
        {
            // The folder gets its owner rights back first, since a recursive delete cannot empty a
            // folder that refuses writing.
            foreach (var d in Directory.GetDirectories(scratch))
                if (OperatingSystem.IsLinux()) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(scratch, true);
        }
    }

    [SkippableFact]
    public void A_second_process_on_a_held_folder_stops_for_a_command_and_plays_elsewhere_in_the_window()
    {
        var dir = Desktop.TempDir("velmora-held");
        try
        {
            // The test process itself holds the folder, so the programs started inside this block
            // meet a lock owned by someone else. Leaving the block releases it, which the last run
            // below depends on.
            using (var held = DataFolder.Open(dir))
            {
                Assert.True(held.IsReady);
                var r = Desktop.Run(["autoplay", "--data-dir", dir]);
                Assert.Equal(2, r.ExitCode);
                Assert.Contains("in use by another copy", Assert.Single(r.Stderr.Trim().Split('\n')));
                Assert.Equal("", r.Stdout);

                // The skip stands here rather than at the top so that the command's refusal is
                // still checked without a display; the finally block cleans up either way.
                Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
                var notice = PlayUntil(dir, "temporary folder");
                Assert.Contains("Another copy of Velmora Pool is using the data folder", notice);
                // the window was killed: its temporary folder, named in the notice, is left to remove here
                var temp = notice[(notice.LastIndexOf("temporary folder: ", StringComparison.Ordinal) + "temporary folder: ".Length)..].TrimEnd(')');
                // Confirms that the path cut out of the notice lies under the system's temporary
                // folder before the next line deletes it recursively.
                Assert.StartsWith(Path.GetTempPath().TrimEnd('/'), temp);
                Directory.Delete(temp, true);
                // nothing of the window's session landed in the held folder
                Assert.Equal([DataFolder.LockFileName], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
            }
            // once it is free, a command runs on it
            var free = Desktop.Run(["autoplay", "--data-dir", dir, "--json"], timeoutMs: 120_000);
            Assert.True(free.ExitCode == 0, free.Stderr);
            // The preferences file shows that the run really used this folder and did not fall
            // back to another.
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_windows_notice_stays_across_scenes_above_them_until_its_time_is_up()
    {
        // The static searches read the most recently created runtime, so this one becomes the one
        // FindAllOfType looks through below.
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        rt.Scenes.Register("one", 0, _ => { });
        rt.Scenes.Register("two", 1, _ => { });
        rt.Scenes.LoadNow("one");
        var notice = FolderNotice.Show(rt, "This session plays on a temporary folder.");
        rt.Tick(1 / 60.0);
        rt.Scenes.LoadNow("two");
        // Together with the single tick, the notice has now lived just under a second less than
        // ShownSeconds. The two seconds run further down take it about one second past the limit.
        rt.Run(FolderNotice.ShownSeconds - 1);
        Assert.False(notice.IsDestroyed);
        Assert.Contains(SceneObject.FindAllOfType<Engine.UI.Text>(true), t => t.Value == "This session plays on a temporary folder.");
        rt.Run(2);
        Assert.True(notice.IsDestroyed);
    }

    [Fact]
    public void A_data_folders_settings_cannot_move_the_clock_or_break_the_time_service_but_set_the_rest()
    {
        var dir = Desktop.TempDir("velmora-settings");
        try
        {
            File.WriteAllText(Path.Combine(dir, AppSettings.FileName),
                """{ "time": { "clock_offset_minutes": 1440, "fault": "refused", "timeout_ms": 900 } }""");
            var s = AppSettings.Load(dir);
            // 900 is within the bounds and differs from the fallback of 5,000, so getting it back
            // proves that the file was read and only the two clock settings were held back.
            Assert.Equal(900, s.GetInt("time.timeout_ms", 100, 120_000, 5_000));
            // the settings beside the executable keep theirs
            Assert.Equal("0", s.Get("time.clock_offset_minutes"));
            Assert.Equal("none", s.Get("time.fault"));

            // where tests and developers set them, they are taken
            var beside = new AppSettings();
            // Merge takes the same file without that restriction, so the offset of 1,440 minutes,
            // one day, and the fault both come through.
            beside.Merge(Path.Combine(dir, AppSettings.FileName));
            Assert.Equal(1440, beside.GetInt("time.clock_offset_minutes", -5_256_000, 5_256_000, 0));
            Assert.Equal("refused", beside.Get("time.fault"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Starts the game in its window on <paramref name="dir"/>, waits for a standard-error line holding
    /// <paramref name="wanted"/>, then closes it; returns that line.</summary>
    static string PlayUntil(string dir, string wanted)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Desktop.ExePath, "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var found = new TaskCompletionSource<string>();
        // Data is null when the stream ends, and the comparison with true lets that pass.
        // TrySetResult keeps the first matching line and ignores later ones, where SetResult would
        // throw.
        p.ErrorDataReceived += (_, e) => { if (e.Data?.Contains(wanted) == true) found.TrySetResult(e.Data); };
        p.BeginErrorReadLine();
        try
        {
            Assert.True(found.Task.Wait(30_000), $"the window never said '{wanted}'");
            return found.Task.Result;
        }
        finally
        {
            // The window does not close by itself, so it is killed with its child processes.
            // Waiting for the exit lets it let go of its files before the caller deletes folders.
            p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
    }
}
