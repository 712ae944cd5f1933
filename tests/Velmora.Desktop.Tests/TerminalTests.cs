/*
 * Starts the real program as a separate process and checks its exit code and both output streams.
 * The environment passed to each run brings about the failure under test: no usable display, or a
 * sound configuration that cannot work. Each run gets its own data directory, which holds the log
 * file and is deleted at the end.
 */
namespace Velmora.Desktop.Tests;

/// <summary>What reaches the terminal: the command's output on standard output, our log on standard error.</summary>
public class TerminalTests
{
    [Theory]
    [InlineData(":987")]   // set, but no server answers there
    [InlineData("")]       // not set
    public void Without_a_display_that_opens_the_window_commands_exit_2_with_one_line(string display)
    {
        var dir = Desktop.TempDir("velmora-nodisplay");
        try
        {
            // Two command lines are tried: the screenshot command, and no command at all.
            foreach (var args in new[] { new[] { "screenshot", "--out", Path.Combine(dir, "x.png") }, [] })
            {
                // WAYLAND_DISPLAY is emptied too, so that a Wayland session on the test machine
                // cannot supply the window that DISPLAY denies.
                var r = Desktop.Run([.. args, "--data-dir", dir], new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });
                Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.Stderr}");
                // Single fails unless there is exactly one line, then returns it for the check of
                // its beginning.
                Assert.StartsWith("velmora: no window can be opened", Assert.Single(r.Stderr.Trim().Split('\n')));
                Assert.Equal("", r.Stdout);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableTheory]
    [InlineData(false)]   // no sound card: the device is not even tried
    [InlineData(true)]    // a sound configuration that fails: the window library's complaint goes to our log
    public void Standard_output_holds_only_the_commands_output(bool brokenSound)
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        // Only the first case needs a machine without a sound card; the broken configuration is
        // tested on either kind.
        Skip.If(!brokenSound && SoundCardPresent(), "this machine has a sound card");
        var dir = Desktop.TempDir("velmora-stdout");
        try
        {
            var env = brokenSound ? new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/dev/null" } : null;
            var r = Desktop.Run(["screenshot", "--scene", "StartScene", "--frames", "5", "--json", "--out", Path.Combine(dir, "s.png"), "--data-dir", dir], env);
            Assert.True(r.ExitCode == 0, r.Stderr);
            // Parse throws on anything before or after the JSON value, so a stray library message
            // on standard output fails here.
            using var doc = System.Text.Json.JsonDocument.Parse(r.Stdout);
            Assert.Single(r.Stdout.Trim().Split('\n'));
            if (brokenSound) Assert.Contains("[warn] [window] AUDIO:", r.Stderr);
            else Assert.DoesNotContain("ALSA lib", r.Stderr);
            // In both cases the log file in the data directory must still mention audio: keeping
            // the terminal tidy does not mean dropping the message.
            Assert.Contains("AUDIO", File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.OrdinalIgnoreCase);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Without the file the answer is false, as it is when the kernel's list says there are no
    /// sound cards.
    /// </summary>
    static bool SoundCardPresent() =>
        File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards");
}
