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
        var rt = new Runtime(new RuntimeOptions { DataDir = dataDir });
        GameSetup.Install(rt);
        platform = PlatformWiring.Install(rt, dataDir, AppSettings.Load(dataDir));
        return rt;
    }

    static string SceneOption(CommandLine cl, Runtime rt)
    {
        var scene = cl.Get("scene") ?? GameSetup.FirstScene;
        if (!rt.Scenes.IsRegistered(scene))
            throw new UsageException($"unknown scene '{scene}' (scenes: {string.Join(", ", rt.Scenes.RegisteredNames)})");
        return scene;
    }

    static HostOptions WindowOptions(CommandLine cl)
    {
        if (!cl.TryGetInt("width", 90, 4000, 540, out var w, out var e1)) throw new UsageException(e1!);
        if (!cl.TryGetInt("height", 160, 4000, 960, out var h, out var e2)) throw new UsageException(e2!);
        return new HostOptions { Width = w, Height = h };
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
        var options = WindowOptions(cl);
        var rt = Boot(cl, out _, out var platformWiring);
        using var platform = platformWiring;
        var scene = SceneOption(cl, rt);
        using var host = new DesktopHost(rt, options);
        rt.Scenes.LoadNow(scene);
        host.RunFrames(frames);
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
