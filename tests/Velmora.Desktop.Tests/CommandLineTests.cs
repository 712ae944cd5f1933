/*
 * Tests the command line at two levels. CommandLine.Parse and CommandError.Plain are called
 * directly in the test process, while refusals, help and shots go through Desktop.Run, which
 * starts the executable and hands back its exit code and both output streams. The contract for bad
 * input is exit code 2, nothing on standard output and a short message on standard error, so a
 * change to any of the three shows up here. Shots that succeed are judged by the JSON they print.
 */
namespace Velmora.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Parse reports a refusal through Error instead of throwing. Only its presence is checked
    /// here, so the wording may change without touching these rows.
    /// </summary>
    [Theory]
    [InlineData("fly")]                                  // unknown command
    [InlineData("screenshot", "--colour", "red")]       // unknown option
    [InlineData("screenshot", "--frames")]               // option without its value
    [InlineData("screenshot", "--out", "--frames", "3")] // an option is no value
    [InlineData("--data-dir")]
    [InlineData("screenshot", "stray")]
    [InlineData("shot", "autoplay")]                     // two commands
    [InlineData("--json=maybe", "shot")]
    [InlineData("play", "--json")]                       // play prints nothing to take it
    [InlineData("shot", "--window")]
    public void Bad_command_lines_are_refused(params string[] args)
    {
        var cl = CommandLine.Parse(args);
        Assert.NotNull(cl.Error);
    }

    [Fact]
    public void Options_take_values_and_flags_do_not()
    {
        // Mixes both ways of giving a value, '--scene StartScene' and '--frames=12', and puts
        // another option straight after --json, so a flag that swallowed the next word would lose
        // --data-dir.
        var cl = CommandLine.Parse(["screenshot", "--scene", "StartScene", "--frames=12", "--json", "--data-dir", "/tmp/x"]);
        Assert.Null(cl.Error);
        Assert.Equal("screenshot", cl.Command);
        Assert.Equal("StartScene", cl.Get("scene"));
        Assert.True(cl.TryGetInt("frames", 1, 100, 0, out var frames, out _));
        Assert.Equal(12, frames);
        Assert.Contains("json", cl.Flags);
        // An empty command line means play, which is what a start without arguments gives.
        Assert.Equal("play", CommandLine.Parse([]).Command);
        // The range is checked when the value is read: 0 lies under the lower bound of 1, so the
        // read returns false and its message has to name the option.
        Assert.False(CommandLine.Parse(["screenshot", "--frames", "0"]).TryGetInt("frames", 1, 100, 0, out _, out var err));
        Assert.Contains("--frames", err);
    }

    /// <summary>
    /// The second argument is the set of flags left on, sorted and joined by commas. In the third
    /// row --json=false takes json out and --window=true keeps window, so just 'window' is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("shot", "", "--data-dir", "/tmp/x", "shot", "--angle", "-30")]
    [InlineData("shot", "json", "--json", "shot", "--seed", "4")]
    [InlineData("autoplay", "window", "--seed", "3", "--json=false", "autoplay", "--window=true")]
    [InlineData("autoplay", "", "autoplay", "--window=no", "--json=off")]
    [InlineData("play", "", "--data-dir", "/tmp/x", "--width", "600")]
    public void Common_options_go_anywhere_and_flags_take_true_or_false(string command, string flags, params string[] args)
    {
        var cl = CommandLine.Parse(args);
        Assert.Null(cl.Error);
        Assert.Equal(command, cl.Command);
        // Sorting makes the comparison independent of the order in which the flags are held; no
        // flags at all gives the empty string.
        Assert.Equal(flags, string.Join(",", cl.Flags.Order()));
    }

    /// <summary>
    /// Attribute arguments must be constants, so {dir} and {file} stand for paths that exist only
    /// once the test has made its temporary folder.
    /// </summary>
    [Theory]
    [InlineData("fly")]
    [InlineData("--data-dir", "", "shot", "--angle", "90", "--power", "1")]
    [InlineData("--data-dir", "   ", "autoplay")]
    [InlineData("screenshot", "--frames", "many", "--out", "{dir}/x.png")]
    [InlineData("screenshot", "--scene", "Nowhere", "--out", "{dir}/x.png")]
    [InlineData("screenshot", "--out", "{file}/x.png")]           // the folder is a file
    [InlineData("screenshot", "--out", "{dir}/x.png", "--json=maybe")]
    [InlineData("play", "--json")]
    [InlineData("play", "--width", "12")]
    [InlineData("autoplay", "--window=perhaps")]
    [InlineData("play", "--uneven-frames", "often")]
    [InlineData("autoplay", "--uneven-frames", "3")]             // only a window has frames to stretch
    [InlineData("shot", "--angle", "90", "--power", "1", "stray")]
    public void The_executable_says_what_is_wrong_in_one_line_and_exits_2(params string[] args)
    {
        // The plain file is there for the '{file}/x.png' row: a picture cannot be written below
        // something that is not a folder.
        var dir = Desktop.TempDir("velmora-cli");
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        try
        {
            // The environment variable points the run at the temporary folder, since most rows
            // give no --data-dir of their own.
            var r = Desktop.Run(args.Select(a => a.Replace("{dir}", dir).Replace("{file}", file)),
                new Dictionary<string, string> { ["VELMORA_DATA_DIR"] = dir });
            Assert.True(r.ExitCode == 2, r.Stderr);
            Assert.Equal("", r.Stdout);
            // Lines of a .NET stack trace begin this way, so this catches an exception that
            // reached the terminal as a trace.
            Assert.DoesNotContain("   at ", r.Stderr);
            var lines = r.Stderr.Trim().Split('\n');
            Assert.StartsWith("velmora", lines[0]);
            // the usage comes only when no command was understood
            if (args[0] == "fly") Assert.Contains("usage: velmora", r.Stderr);
            else Assert.True(lines.Length == 1, r.Stderr);
            // A refused command must leave no picture behind, even where the --out path itself was
            // usable.
            Assert.False(File.Exists(Path.Combine(dir, "x.png")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Help_prints_the_usage_on_standard_output()
    {
        // Usage that was asked for is a result: it goes to standard output with exit code 0,
        // whereas the usage after an unknown command goes to standard error with exit code 2.
        var r = Desktop.Run(["help"]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("usage: velmora", r.Stdout);
        Assert.Equal("", r.Stderr);
    }
}

public class CommandErrorTests
{
    /// <summary>
    /// The rows cover a parameter suffix that is cut off, a system message replaced by 'it is a
    /// folder' with its path dropped, and a line break turned into a space. The last row must come
    /// through unchanged, quotes included.
    /// </summary>
    [Theory]
    [InlineData("--out 'x' cannot be written: Value cannot be null. (Parameter 'path')", "--out 'x' cannot be written: Value cannot be null.")]
    [InlineData("--records '/tmp/a' cannot be used (Is a directory : '/tmp/a/b')", "--records '/tmp/a' cannot be used (it is a folder)")]
    [InlineData("the file cannot be read: Is a directory : /tmp/a/b", "the file cannot be read: it is a folder")]
    [InlineData("two\nlines", "two lines")]
    [InlineData("--seed must be a whole number, not 'x'", "--seed must be a whole number, not 'x'")]
    public void The_runtimes_wording_is_made_plain_for_the_terminal(string message, string shown) =>
        Assert.Equal(shown, CommandError.Plain(message));
}

public class ShotCommandTests
{
    /// <summary>
    /// Power must be above 0 and at most 1: both 0 and 1.01 are refused, while 1 is used by the
    /// valid shots. A spin of 0.8,0.8 is refused although each part is below 1; its length is about
    /// 1.13. Balls are written as number:x,y and separated by semicolons, with 0 as the cue ball.
    /// </summary>
    [Theory]
    [InlineData("--angle", "90")]                                         // no power
    [InlineData("--angle", "ninety", "--power", "1")]
    [InlineData("--angle", "90", "--power", "0")]
    [InlineData("--angle", "90", "--power", "1.01")]
    [InlineData("--angle", "90", "--power", "1", "--spin", "0.8,0.8")]
    [InlineData("--angle", "90", "--power", "1", "--spin", "1")]
    [InlineData("--angle", "90", "--power", "1", "--balls", "0:0,0;3:19.4,43.4")]  // in a corner pocket's mouth
    [InlineData("--angle", "90", "--power", "1", "--balls", "0:30,0")]         // off the table
    [InlineData("--angle", "90", "--power", "1", "--balls", "3:0,0")]          // no cue ball
    [InlineData("--angle", "90", "--power", "1", "--rack-x", "50")]
    public void Bad_shots_get_one_line_and_exit_2_and_nothing_is_simulated(params string[] args)
    {
        var r = Desktop.Run(["shot", .. args]);
        Assert.Equal(2, r.ExitCode);
        // Trim drops the final line break first; otherwise Split would return an extra empty entry
        // and a correct single line would fail.
        Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith("velmora shot:", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void A_break_prints_its_events_and_a_rest_as_json()
    {
        var r = Desktop.Run(["shot", "--angle", "90", "--power", "1", "--json"]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = System.Text.Json.JsonDocument.Parse(r.Stdout);
        var root = doc.RootElement;
        Assert.True(root.GetProperty("rest_time").GetDouble() > 0);
        Assert.Equal(11, root.GetProperty("balls").GetArrayLength());
        Assert.Contains(root.GetProperty("events").EnumerateArray(), e => e.GetProperty("kind").GetString() == "ball-ball");
        // The event list has to end with the rest, so a reader can take the last entry as the end
        // of the shot.
        Assert.Equal("rest", root.GetProperty("events").EnumerateArray().Last().GetProperty("kind").GetString());
    }

    [Fact]
    public void A_shot_names_the_seed_and_rack_it_used_and_that_rack_given_back_plays_the_same()
    {
        using var fromSeed = System.Text.Json.JsonDocument.Parse(Desktop.Run(["shot", "--seed", "4", "--angle", "88", "--power", "0.8", "--json"]).Stdout);
        var seeded = fromSeed.RootElement;
        Assert.Equal(4, seeded.GetProperty("seed").GetInt32());
        // The raw JSON text is passed on as it was printed, so no parsing and reformatting can
        // change a digit of the rack position between the two runs.
        var rackX = seeded.GetProperty("rack_x").GetRawText();
        var given = Desktop.Run(["shot", "--rack-x", rackX, "--angle", "88", "--power", "0.8", "--json"]);
        Assert.True(given.ExitCode == 0, given.Stderr);
        using var fromRack = System.Text.Json.JsonDocument.Parse(given.Stdout);
        // Comparing the text of the whole array demands that each ball ends with the same digits,
        // not merely close to the same place.
        Assert.Equal(seeded.GetProperty("balls").GetRawText(), fromRack.RootElement.GetProperty("balls").GetRawText());
        // Seed 5 must give another rack than seed 4; if the rack never varied, the equality above
        // would prove nothing about --rack-x.
        Assert.NotEqual(rackX, System.Text.Json.JsonDocument.Parse(Desktop.Run(["shot", "--seed", "5", "--angle", "88", "--power", "0.8", "--json"]).Stdout)
            .RootElement.GetProperty("rack_x").GetRawText());
        Assert.StartsWith("seed 4, rack x ", Desktop.Run(["shot", "--seed", "4", "--angle", "88", "--power", "0.8"]).Stdout);
    }
}
