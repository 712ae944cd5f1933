using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game;
using Velmora.Services.Launch;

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
            // the usage helps only when no command was understood; otherwise the line says what to mend
            if (cl.CommandUnknown) Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // the console shows warnings, errors and the command's own answer; the log file has every line
        Log.ConsoleLevel = cl.Flags.Contains("verbose") ? LogLevel.Debug : LogLevel.Warning;
        if (cl.Command == "help")
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Command == "version")
        {
            Console.WriteLine($"velmora {BuildVersion.Current}");
            return 0;
        }
        try
        {
            return cl.Command switch
            {
                "screenshot" => Screenshot(cl, started),
                "shot" => ShotCommand.Run(cl),
                "autoplay" => AutoplayCommand.Run(cl),
                "verify" when cl.Flags.Contains("worker") => VerifyWorker.Run(cl),
                "verify" => MatchCommands.Verify(cl),
                "serve" => ServeCommand.Run(cl),
                "loadtest" => LoadTestCommand.Run(cl),
                "export-match" => MatchCommands.Export(cl),
                "replay" => MatchCommands.Replay(cl, c => WindowOptions(c)),
                "open" => Open(cl, started),
                "icon" => IconCommand.Run(cl),
                _ => Play(cl, started),
            };
        }
        catch (CommandError ex)
        {
            Console.Error.WriteLine($"velmora: {CommandError.Plain(ex.Message)}");
            return 2;
        }
    }

    static Runtime Boot(CommandLine cl, DataSession data, out PlatformWiring platform, out FrontendWiring frontend,
        out AppSettings settings, string? launchUrl = null, string? quickAction = null)
    {
        long? seed = null;
        if (cl.Get("seed") is { } seedText)
        {
            if (!long.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                throw new CommandError($"--seed must be a whole number, not '{seedText}'");
            seed = s;
        }
        Log.ToConsole = true;
        Log.AddSink(Log.FileSink(Path.Combine(data.Dir, "velmora.log")));
        data.Announce();
        var rt = new Runtime(new RuntimeOptions { DataDir = data.Dir });
        GameSetup.Install(rt);
        // settings are read from the folder asked for, even when this session writes elsewhere
        settings = AppSettings.Load(data.Requested ?? data.Dir);
        RemoteWiring.Apply(cl, settings);
        platform = PlatformWiring.Install(rt, data.Dir, settings, seed is long fixedSeed ? () => fixedSeed : null, new ProcessVerifier());
        WebWiring.Install(settings);
        frontend = FrontendWiring.Install(rt, data.Dir, platform, settings, launchUrl, quickAction);
        return rt;
    }

    /// <summary>
    /// Takes --scene first, then the caller's fallback, then the game's first scene. Call it after
    /// Boot, since the name is checked against the scenes registered there.
    /// </summary>
    static string SceneOption(CommandLine cl, Runtime rt, string? fallback = null)
    {
        var scene = cl.Get("scene") ?? fallback ?? GameSetup.FirstScene;
        if (!rt.Scenes.IsRegistered(scene))
            throw new CommandError($"unknown scene '{scene}' (scenes: {string.Join(", ", rt.Scenes.RegisteredNames)})");
        return scene;
    }

    static HostOptions WindowOptions(CommandLine cl, bool scripted = false, bool play = false, bool followFocus = true)
    {
        if (!cl.TryGetInt("width", 90, 4000, 540, out var w, out var e1)) throw new CommandError(e1!);
        if (!cl.TryGetInt("height", 160, 4000, 960, out var h, out var e2)) throw new CommandError(e2!);
        if (!cl.TryGetLong("uneven-frames", out var uneven, out var e3)) throw new CommandError(e3!);
        // a scripted picture takes no mouse and runs on exact frames, so the same options make the same picture
        return scripted
            ? new HostOptions { Width = w, Height = h, ReadInput = false, FixedDelta = 1 / 60.0, Icon = WindowIcon, FollowFocus = followFocus }
            : new HostOptions
            {
                Width = w, Height = h, Icon = WindowIcon, FollowFocus = followFocus,
                // without a size on the command line the window fits the screen, or opens as the player left it
                FitScreen = play && cl.Get("width") == null && cl.Get("height") == null,
                UnevenFramesSeed = uneven,
            };
    }

    static Engine.Rendering.Art.Pixmap WindowIcon() => AppIcon.Paint(64);

    /// <summary>Stops with one line when no window can be opened here, before the window library is called.</summary>
    internal static void RequireDisplay()
    {
        if (DesktopHost.NoDisplayReason is { } why) throw new CommandError($"no window can be opened: {why}");
    }

    /// <summary>Opens the window, or stops with one line when it could not be opened.</summary>
    internal static DesktopHost OpenWindow(Runtime rt, HostOptions options)
    {
        // A host that failed to open never reaches the caller, so it is disposed here before the
        // throw.
        var host = new DesktopHost(rt, options);
        if (host.IsOpen) return host;
        host.Dispose();
        throw new CommandError("no window could be opened (see the log above)");
    }

    /// <summary>A deep link from a launcher: to the game running on the data folder, else a new window opened on it.</summary>
    static int Open(CommandLine cl, Stopwatch started)
    {
        if (cl.Arguments.Count != 1) throw new CommandError("open needs one address: velmora open URL");
        return Play(cl, started, launchUrl: cl.Arguments[0]);
    }

    /// <summary>Leaves a launcher's request for the game already running on the data folder; false when none is.</summary>
    static bool HandedToRunningGame(CommandLine cl, LaunchRequest request)
    {
        // Only resolves the folder and opens no session on it. False sends Play on to open its own
        // window, while a request that cannot be left stops the command.
        if (!DataFolder.TryResolve(cl.Get("data-dir"), out var dataDir, out var resolveError)) throw new CommandError(resolveError!);
        if (!LaunchInbox.SomeoneListens(dataDir)) return false;
        if (!LaunchInbox.Post(dataDir, request, out var error))
            throw new CommandError($"the request cannot be left in '{dataDir}': {error}");
        Console.WriteLine($"velmora: handed {(request.Kind == LaunchKind.Link ? "the link" : "the quick action")} to the game running on {dataDir}");
        return true;
    }

    static int Play(CommandLine cl, Stopwatch started, string? launchUrl = null)
    {
        var quickAction = cl.Get("quick-action");
        if (launchUrl != null && HandedToRunningGame(cl, new LaunchRequest(LaunchKind.Link, launchUrl))) return 0;
        if (quickAction != null && HandedToRunningGame(cl, new LaunchRequest(LaunchKind.QuickAction, quickAction))) return 0;
        var options = WindowOptions(cl, play: true);
        RequireDisplay();
        using var data = DataSession.Open(cl, window: true);
        options.SizeFile = Path.Combine(data.Dir, "window.json");
        var rt = Boot(cl, data, out var platformWiring, out var frontendWiring, out var settings, launchUrl, quickAction);
        using var platform = platformWiring;
        using var frontend = frontendWiring;
        // a launcher's link or quick action is for the menu, where the game handles them
        var scene = SceneOption(cl, rt, (launchUrl ?? quickAction) != null && rt.Scenes.IsRegistered(PlatformWiring.MenuScene) ? PlatformWiring.MenuScene : null);
        using var host = OpenWindow(rt, options);
        host.FirstFramePresented += () => Log.Info($"First frame shown {started.Elapsed.TotalMilliseconds:F0} ms after launch");
        rt.Scenes.LoadNow(scene);
        if (data.TakeNotices(settings) is { } told) FolderNotice.Show(rt, told);
        host.Run();
        rt.Prefs.SaveNow();
        return 0;
    }

    /// <summary>The full path a screenshot goes to, its folder made; refused before anything is rendered when it cannot be written.</summary>
    static string OutputPath(string outPath)
    {
        string full;
        try { full = Path.GetFullPath(outPath); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandError($"--out '{outPath}' is not a usable path ({ex.Message})");
        }
        if (Directory.Exists(full)) throw new CommandError($"--out '{outPath}' is a folder; name a .png file in it");
        var dir = Path.GetDirectoryName(full)!;
        // Climbs to the nearest existing ancestor. For /a/b/c/x.png with /a/b a file, /a/b/c does
        // not exist, so the climb reaches /a/b and refuses. An existing folder ends the climb, as
        // everything above it must be a folder too.
        for (var up = dir; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) throw new CommandError($"--out '{outPath}' cannot be written: '{up}' is a file, not a folder");
            if (Directory.Exists(up)) break;
        }
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CommandError($"--out '{outPath}' cannot be written: its folder cannot be made ({ex.Message})");
        }
        if (DataFolder.WhyNotWritable(dir) is { } why) throw new CommandError($"--out '{outPath}' cannot be written: {why}");
        return full;
    }

    static int Screenshot(CommandLine cl, Stopwatch started)
    {
        var outPath = cl.Get("out") ?? throw new CommandError("screenshot needs --out FILE.png");
        if (!outPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new CommandError("--out must name a .png file");
        if (!cl.TryGetInt("frames", 1, 100_000, 30, out var frames, out var err)) throw new CommandError(err!);
        var script = ScreenshotScript.From(cl, out var scriptError) ?? throw new CommandError(scriptError!);
        // a picture is of the scene asked for, whatever else on the display takes the focus
        var options = WindowOptions(cl, !script.IsEmpty, followFocus: false);
        var full = OutputPath(outPath);
        RequireDisplay();
        using var data = DataSession.Open(cl, window: false);
        var rt = Boot(cl, data, out var platformWiring, out var frontendWiring, out var settings);
        using var platform = platformWiring;
        using var frontend = frontendWiring;
        var scene = SceneOption(cl, rt, script.IsEmpty ? null : ScreenshotScript.Scene);
        if (!script.IsEmpty && scene != ScreenshotScript.Scene)
            throw new CommandError($"--aim, --spin, --show-spin, --pull and --shoot play the match: they need --scene {ScreenshotScript.Scene}, not '{scene}'");
        using var host = OpenWindow(rt, options);
        rt.Scenes.LoadNow(scene);
        // a picture of a damaged data folder says so, as the window would
        if (data.TakeNotices(settings) is { } told) FolderNotice.Show(rt, told);
        if (script.IsEmpty) host.RunFrames(frames);
        else
        {
            script.RunFrames(host, frames);
            if (!script.Done)
                Console.Error.WriteLine($"velmora: after {frames} frames the script had not finished ({script.Failure ?? script.Stage})");
        }
        if (!host.SaveScreenshot(full))
        {
            Console.Error.WriteLine($"velmora: the screenshot could not be saved to {full}");
            return 1;
        }
        rt.Prefs.SaveNow();
        var ms = started.Elapsed.TotalMilliseconds;
        Console.WriteLine(cl.Flags.Contains("json")
            ? JsonSerializer.Serialize(new { saved = full, frames, ms = Math.Round(ms), script_done = script.IsEmpty || script.Done })
            : $"saved {full} after {frames} frames ({ms:F0} ms)");
        // the picture is kept to look at, but it is not the one asked for
        return script.IsEmpty || script.Done ? 0 : 1;
    }
}
