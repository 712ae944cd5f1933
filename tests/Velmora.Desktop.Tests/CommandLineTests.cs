namespace Velmora.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("fly")]                                  // unknown command
    [InlineData("screenshot", "--colour", "red")]       // unknown option
    [InlineData("screenshot", "--frames")]               // option without its value
    [InlineData("--data-dir")]
    [InlineData("screenshot", "stray")]
    public void Bad_command_lines_are_refused(params string[] args)
    {
        var cl = CommandLine.Parse(args);
        Assert.NotNull(cl.Error);
    }

    [Fact]
    public void Options_take_values_and_flags_do_not()
    {
        var cl = CommandLine.Parse(["screenshot", "--scene", "StartScene", "--frames=12", "--json", "--data-dir", "/tmp/x"]);
        Assert.Null(cl.Error);
        Assert.Equal("screenshot", cl.Command);
        Assert.Equal("StartScene", cl.Get("scene"));
        Assert.True(cl.TryGetInt("frames", 1, 100, 0, out var frames, out _));
        Assert.Equal(12, frames);
        Assert.Contains("json", cl.Flags);
        Assert.Equal("play", CommandLine.Parse([]).Command);
        Assert.False(CommandLine.Parse(["screenshot", "--frames", "0"]).TryGetInt("frames", 1, 100, 0, out _, out var err));
        Assert.Contains("--frames", err);
    }

    [Theory]
    [InlineData("fly")]
    [InlineData("screenshot", "--frames", "many", "--out", "x.png")]
    [InlineData("screenshot", "--scene", "Nowhere", "--out", "x.png")]
    public void The_executable_prints_usage_and_exits_2(params string[] args)
    {
        var dir = Desktop.TempDir("velmora-cli");
        try
        {
            var r = Desktop.Run([.. args, "--data-dir", dir]);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("usage: velmora", r.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class ShotCommandTests
{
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
        Assert.Equal("rest", root.GetProperty("events").EnumerateArray().Last().GetProperty("kind").GetString());
    }
}
