using Raylib_cs;

namespace Velmora.Desktop.Tests;

/// <summary>The real executable in a window under the virtual screen.</summary>
public class WindowTests
{
    [SkippableFact]
    public void The_start_scene_shows_the_play_button()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var dir = Desktop.TempDir("velmora-shot");
        var png = Path.Combine(dir, "start.png");
        var r = Desktop.Run(["screenshot", "--scene", "StartScene", "--frames", "30", "--out", png, "--width", "540", "--height", "960", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.Stderr);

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
        var raw = Path.Combine(dir, "out.raw");
        var conf = Path.Combine(dir, "asound.conf");
        File.WriteAllText(conf, $$"""
            </usr/share/alsa/alsa.conf>
            pcm.!default { type file slave.pcm "null" file "{{raw}}" format "raw" }
            """);
        var r = Desktop.Run(["screenshot", "--scene", "StartScene", "--frames", "120", "--out", Path.Combine(dir, "s.png"), "--data-dir", dir],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf });
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(raw), "nothing was written to the capture file: " + r.Stderr);
        var bytes = File.ReadAllBytes(raw);
        Assert.True(bytes.Length > 48000, $"only {bytes.Length} bytes captured");
        double sum = 0;
        int n = bytes.Length / 2;
        for (int i = 0; i < n; i++) { double s = BitConverter.ToInt16(bytes, i * 2) / 32768.0; sum += s * s; }
        var rms = Math.Sqrt(sum / n);
        Assert.True(rms > 0.005, $"captured sound is silent (rms {rms:F5})");
    }
}
