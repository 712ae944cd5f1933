using System.Diagnostics;
using Velmora.Engine.Raylib;

namespace Velmora.Desktop.Tests;

/// <summary>The display check before a window opens: refusals while an X server resets, and a real server's reset.</summary>
public class DisplayProbeTests
{
    [SkippableTheory]
    [InlineData(0, true, 1)]
    [InlineData(3, true, 4)]                                   // a server resetting refuses for a moment
    [InlineData(DisplayProbe.Attempts - 1, true, DisplayProbe.Attempts)]
    [InlineData(1000, false, DisplayProbe.Attempts)]           // nobody there: a clear reason, after a bounded wait
    public void A_refused_display_is_tried_again_for_a_moment(int refusals, bool opens, int attempts)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        int tries = 0, sleeps = 0;
        var why = DisplayProbe.WhyNot(_ => ":42", _ => ++tries > refusals ? 7 : 0, out var held, _ => sleeps++);
        Assert.Equal(attempts, tries);
        Assert.Equal(attempts - 1, sleeps);
        Assert.Equal(opens, why == null);
        Assert.Equal(opens ? 7 : 0, held);
        if (!opens) Assert.Contains("':42' cannot be opened", why);
    }

    [SkippableFact]
    public void No_display_set_says_so_without_connecting()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var why = DisplayProbe.WhyNot(_ => null, _ => throw new InvalidOperationException("connected"), out var held);
        Assert.Equal("no display (DISPLAY is not set)", why);
        Assert.Equal(0, held);
    }

    /// <summary>An X server with no other client resets when the last one leaves and drops whoever connects
    /// meanwhile; the window library's connection comes right after the check's, so the check keeps its own
    /// open until then, and a check that lands in a reset tries again.</summary>
    [SkippableFact]
    public void A_second_connection_made_while_the_check_holds_its_own_is_never_dropped_by_a_reset()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb"), "needs Xvfb");
        int number = 180 + Random.Shared.Next(300);
        string display = ":" + number;
        using var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $"{display} -screen 0 320x240x24 -ac -nolisten tcp")
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
        try
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            for (int i = 0; i < 200 && !File.Exists(socket) && !server.HasExited; i++) Thread.Sleep(25);
            Skip.If(server.HasExited || !File.Exists(socket), "Xvfb did not start on " + display);

            for (int round = 0; round < 100; round++)
            {
                var why = DisplayProbe.WhyNot(_ => display, DisplayProbe.OpenX, out var held);
                Assert.True(why == null, $"round {round}: {why}");
                var second = DisplayProbe.OpenX(display);
                DisplayProbe.CloseX(held); // the check lets go only once the window has its own connection
                Assert.True(second != 0, $"round {round}: the window's connection was dropped");
                DisplayProbe.CloseX(second); // the last client leaves: the server resets before the next round
            }
        }
        finally
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }
}
