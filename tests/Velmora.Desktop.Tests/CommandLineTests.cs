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
