using System.Diagnostics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game;

namespace Velmora;

public static class Program
{
    public static int Main(string[] args)
    {
        var started = Stopwatch.StartNew();
        var cl = CommandLine.Parse(args);
        if (cl.Error != null)
        {
            Console.Error.WriteLine($"velmora: {cl.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Command == "help")
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            return cl.Command switch
            {
                "screenshot" => Screenshot(cl, started),
                "shot" => ShotCommand.Run(cl),
                "autoplay" => AutoplayCommand.Run(cl),
                _ => Play(cl, started),
            };
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"velmora: {ex.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
    }

    sealed class UsageException(string message) : Exception(message);

    static Runtime Boot(CommandLine cl, out string dataDir, out PlatformWiring platform)
    {
        dataDir = DataFolder.Resolve(cl.Get("data-dir"));
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the data folder '{dataDir}' cannot be created: {ex.Message}");
        }
        Log.ToConsole = true;
        Log.AddSink(Log.FileSink(Path.Combine(dataDir, "velmora.log")));
        long? seed = null;
        if (cl.Get("seed") is { } seedText)
        {
            if (!long.TryParse(seedText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s))
                throw new UsageException($"--seed must be a whole number, not '{seedText}'");
            seed = s;
        }
        var rt = new Runtime(new RuntimeOptions { DataDir = dataDir });
        GameSetup.Install(rt);
        var settings = AppSettings.Load(dataDir);
        platform = PlatformWiring.Install(rt, dataDir, settings, seed is long fixedSeed ? () => fixedSeed : null);
        WebWiring.Install(settings);
        return rt;
    }

    static string SceneOption(CommandLine cl, Runtime rt, string? fallback = null)
    {
        var scene = cl.Get("scene") ?? fallback ?? GameSetup.FirstScene;
        if (!rt.Scenes.IsRegistered(scene))
            throw new UsageException($"unknown scene '{scene}' (scenes: {string.Join(", ", rt.Scenes.RegisteredNames)})");
        return scene;
    }

    static HostOptions WindowOptions(CommandLine cl, bool scripted = false)
    {
        if (!cl.TryGetInt("width", 90, 4000, 540, out var w, out var e1)) throw new UsageException(e1!);
        if (!cl.TryGetInt("height", 160, 4000, 960, out var h, out var e2)) throw new UsageException(e2!);
        // a scripted picture takes no mouse and runs on exact frames, so the same options make the same picture
        return scripted
            ? new HostOptions { Width = w, Height = h, ReadInput = false, FixedDelta = 1 / 60.0 }
            : new HostOptions { Width = w, Height = h };
    }

    static int Play(CommandLine cl, Stopwatch started)
    {
        var options = WindowOptions(cl);
        var rt = Boot(cl, out _, out var platformWiring);
        using var platform = platformWiring;
        var scene = SceneOption(cl, rt);
        using var host = new DesktopHost(rt, options);
        host.FirstFramePresented += () => Log.Info($"First frame shown {started.Elapsed.TotalMilliseconds:F0} ms after launch");
        rt.Scenes.LoadNow(scene);
        host.Run();
        rt.Prefs.Save();
        return 0;
    }

    static int Screenshot(CommandLine cl, Stopwatch started)
    {
        var outPath = cl.Get("out") ?? throw new UsageException("screenshot needs --out FILE.png");
        if (!outPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException("--out must name a .png file");
        if (!cl.TryGetInt("frames", 1, 100_000, 30, out var frames, out var err)) throw new UsageException(err!);
        var script = ScreenshotScript.From(cl, out var scriptError) ?? throw new UsageException(scriptError!);
        var options = WindowOptions(cl, !script.IsEmpty);
        var rt = Boot(cl, out _, out var platformWiring);
        using var platform = platformWiring;
        var scene = SceneOption(cl, rt, script.IsEmpty ? null : ScreenshotScript.Scene);
        if (!script.IsEmpty && scene != ScreenshotScript.Scene)
            throw new UsageException($"--aim, --spin, --show-spin, --pull and --shoot play the match: they need --scene {ScreenshotScript.Scene}, not '{scene}'");
        using var host = new DesktopHost(rt, options);
        rt.Scenes.LoadNow(scene);
        if (script.IsEmpty) host.RunFrames(frames);
        else
        {
            script.RunFrames(host, frames);
            if (!script.Done)
                Console.Error.WriteLine($"velmora: after {frames} frames the script had not finished ({script.Failure ?? script.Stage})");
        }
        var full = Path.GetFullPath(outPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!host.SaveScreenshot(full))
        {
            Console.Error.WriteLine($"velmora: the screenshot could not be saved to {full}");
            return 1;
        }
        rt.Prefs.Save();
        Console.WriteLine($"saved {full} after {frames} frames ({started.Elapsed.TotalMilliseconds:F0} ms)");
        return 0;
    }
}
