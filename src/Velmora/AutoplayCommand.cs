using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game;

namespace Velmora;

/// <summary>
/// The autoplay command: plays whole matches of the match scene with the shot bot, headless or in the
/// window, and prints one line (or JSON object) per match. Seeds run S, S+1, … from --seed S.
/// </summary>
public static class AutoplayCommand
{
    /// <summary>An empty scene the runtime moves to between matches, so a match scene's end runs as it does in play.</summary>
    public const string IdleScene = "autoplay_idle";

    public static int Run(CommandLine cl)
    {
        if (!cl.TryGetInt("matches", 1, 100_000, 1, out var matches, out var error)) return Fail(error!);
        int seed = 1;
        if (cl.Get("seed") is { } seedText && !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
            return Fail($"--seed must be a whole number, not '{seedText}'");
        if ((long)seed + matches - 1 > int.MaxValue) return Fail($"--seed {seed} with {matches} matches runs past the largest seed");
        bool json = cl.Flags.Contains("json"), window = cl.Flags.Contains("window");
        if (window && DesktopHost.NoDisplayReason is { } why) return Fail($"--window needs a display: {why}");

        // with neither --data-dir nor VELMORA_DATA_DIR the matches keep their statistics and best scores in a
        // private temporary folder of their own, removed at the end
        DataSession data;
        try { data = DataSession.Open(cl, window: false, temporaryWhenUnnamed: true); }
        catch (CommandError ex) { return Fail(ex.Message); }
        using var session = data;
        string dataDir = data.Dir;
        Log.MinLevel = LogLevel.Warning;
        Log.ToConsole = true;
        var logSink = Log.FileSink(Path.Combine(dataDir, "velmora.log"));
        Log.AddSink(logSink);
        data.Announce();

        int failed = 0;
        try
        {
            if (window)
            {
                int current = seed;
                var rt = NewRuntime(dataDir, () => current, out var wiring);
                using var platform = wiring;
                // a fixed frame step, as headless: the same seed plays the same match to watch
                using var host = new DesktopHost(rt, new HostOptions { FixedDelta = 1 / 60.0 });
                for (int i = 0; i < matches; i++)
                {
                    current = seed + i;
                    var r = PlayOne(rt, platform, host.Step, current);
                    failed += Report(r, json);
                    rt.Scenes.LoadNow(IdleScene);
                    if (r.Error == "the host stopped") break;
                }
                rt.Prefs.SaveNow();
            }
            else
            {
                for (int i = 0; i < matches; i++)
                {
                    // a runtime of its own per match: the same seed plays the same match whatever ran before
                    int current = seed + i;
                    var rt = NewRuntime(dataDir, () => current, out var wiring);
                    using var platform = wiring;
                    var host = new HeadlessHost(rt);
                    failed += Report(PlayOne(rt, platform, host.Step, current), json);
                    rt.Scenes.LoadNow(IdleScene);
                    rt.Prefs.SaveNow();
                }
            }
        }
        finally { Log.RemoveSink(logSink); }
        return failed > 0 ? 1 : 0;
    }

    /// <summary>
    /// Plays one match on the wired game. A match still open (left by an earlier run in the data folder,
    /// or by this match failing) is closed before and after, so that every match plays its own seed's
    /// table and records its score on a match of its own.
    /// </summary>
    public static AutoplayResult PlayOne(Runtime rt, PlatformWiring platform, Func<bool> step, int seed, int maxFrames = AutoplayMatch.DefaultMaxFrames)
    {
        CloseOpenMatch(platform);
        var r = AutoplayMatch.Play(rt, step, seed, maxFrames);
        if (!r.Finished) CloseOpenMatch(platform);
        return r;
    }

    static void CloseOpenMatch(PlatformWiring platform)
    {
        if (platform.Tournex.CurrentMatch != null) platform.Tournex.EndReplay();
    }

    /// <summary>The game and its platform on a runtime; the platform's matches take their seed from <paramref name="seed"/>.</summary>
    public static Runtime NewRuntime(string dataDir, Func<int> seed, out PlatformWiring platform)
    {
        var rt = new Runtime(new RuntimeOptions { DataDir = dataDir });
        GameSetup.Install(rt);
        var settings = AppSettings.Load(dataDir);
        // the bot does not wait for a person's pace: the services answer at once
        settings.Set("tournex.response_delay_ms", "0");
        settings.Set("leaderboard.response_delay_ms", "0");
        platform = PlatformWiring.Install(rt, dataDir, settings, () => seed());
        rt.Scenes.Register(IdleScene, 1000, _ => { });
        return rt;
    }

    static int Report(AutoplayResult r, bool json)
    {
        Console.WriteLine(json ? r.ToJson() : r.ToText());
        Console.Out.Flush();
        return r.Finished ? 0 : 1;
    }

    static int Fail(string error)
    {
        Console.Error.WriteLine($"velmora autoplay: {error}");
        return 2;
    }
}
