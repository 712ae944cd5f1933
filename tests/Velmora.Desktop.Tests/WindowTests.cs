using Raylib_cs;

namespace Velmora.Desktop.Tests;

/// <summary>The real executable in a window under the virtual screen.</summary>
public class WindowTests
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(800, 960)]   // a wide window: the game area is letterboxed to 9:16
    [InlineData(540, 1300)]  // a tall one
    public void The_start_scene_shows_the_play_button(int windowWidth, int windowHeight)
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var dir = Desktop.TempDir("velmora-shot");
        var png = Path.Combine(dir, "start.png");
        var r = Desktop.Run(["screenshot", "--scene", "StartScene", "--frames", "30", "--out", png, "--width", windowWidth.ToString(), "--height", windowHeight.ToString(), "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        try { CheckStartScreen(png); }
        finally { Directory.Delete(dir, true); }
    }

    static void CheckStartScreen(string png)
    {

        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((540, 960), (img.Width, img.Height));
            // the button's centre row is 27 % up from the bottom; its left part is bright green
            int y = (int)(960 * (1 - 0.27f));
            var onButton = Raylib.GetImageColor(img, 140, y);
            Assert.True(onButton.G > 150 && onButton.B < 110 && onButton.R < 150, $"button pixel {onButton.R},{onButton.G},{onButton.B}");
            // the label is white in the middle of the button
            int white = 0;
            for (int x = 200; x < 340; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (c.R > 230 && c.G > 230 && c.B > 230) white++;
            }
            Assert.True(white > 10, $"only {white} white label pixels");
            // the felt beside it is not button green
            var beside = Raylib.GetImageColor(img, 20, y);
            Assert.False(beside.G > 150 && beside.B < 110, $"felt pixel {beside.R},{beside.G},{beside.B}");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [SkippableFact]
    public void Sound_played_through_the_host_is_captured_and_not_silent()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        Skip.IfNot(File.Exists("/usr/share/alsa/alsa.conf"), "no ALSA configuration on this machine");
        var dir = Desktop.TempDir("velmora-sound");
        try
        {
            // The capture goes through a named pipe: with no sound card the device takes samples far
            // faster than real time, and a plain file would grow by hundreds of megabytes.
            var fifo = Path.Combine(dir, "out.pcm");
            var mk = System.Diagnostics.Process.Start("mkfifo", [fifo]);
            mk.WaitForExit();
            Skip.If(mk.ExitCode != 0, "mkfifo is not available");
            var conf = Path.Combine(dir, "asound.conf");
            File.WriteAllText(conf, $$"""
                </usr/share/alsa/alsa.conf>
                pcm.!default { type file slave.pcm "null" file "{{fifo}}" format "raw" }
                """);
            var capture = Task.Run(() => Measure(fifo));
            var r = Desktop.Run(["screenshot", "--scene", "StartScene", "--frames", "90", "--out", Path.Combine(dir, "s.png"), "--data-dir", dir],
                new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf });
            if (!capture.Wait(3000))
            {
                // the game never opened the device: unblock the reader
                using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
                capture.Wait(3000);
            }
            Assert.True(r.ExitCode == 0, r.Stderr);
            var (loud, peak) = capture.Result;
            Assert.True(loud > 4800 && peak > 0.05, $"captured sound is silent: {loud} audible samples, peak {peak:F4}\n{r.Stderr}");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Reads 16-bit samples from the pipe until the writer closes it.</summary>
    static (long Audible, double Peak) Measure(string fifo)
    {
        using var fs = new FileStream(fifo, FileMode.Open, FileAccess.Read);
        var buf = new byte[1 << 16];
        long audible = 0;
        double peak = 0;
        int n, carry = 0;
        while ((n = fs.Read(buf, carry, buf.Length - carry)) > 0)
        {
            n += carry;
            int whole = n & ~1;
            for (int i = 0; i < whole; i += 2)
            {
                double v = Math.Abs(BitConverter.ToInt16(buf, i) / 32768.0);
                if (v > 0.001) audible++;
                if (v > peak) peak = v;
            }
            carry = n - whole;
            if (carry > 0) buf[0] = buf[whole];
        }
        return (audible, peak);
    }
}
