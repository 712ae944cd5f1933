using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game;
using Velmora.Game.match;
using Velmora.Services.Tournex;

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
        string? records = null;
        if (cl.Get("records") is { } recordsDir)
        {
            try
            {
                records = Path.GetFullPath(recordsDir);
                Directory.CreateDirectory(records);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail($"--records '{recordsDir}' cannot be made: {ex.Message}");
            }
            if (DataFolder.WhyNotWritable(records) is { } notWritable) return Fail($"--records '{recordsDir}' cannot be written: {notWritable}");
        }
        if (window && DesktopHost.NoDisplayReason is { } why) return Fail($"--window needs a display: {why}");
        bool realTime = cl.Flags.Contains("real-time");
        PowerUps = cl.Flags.Contains("power-ups");
        var endShot = cl.Get("out");
        if ((realTime || endShot != null) && !window) return Fail(realTime ? "--real-time is for --window" : "--out is for --window");
        if (endShot != null && !endShot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail("--out must name a .png file");
        if (!cl.TryGetInt("width", 90, 4000, 540, out var width, out var widthError)) return Fail(widthError!);
        if (!cl.TryGetInt("height", 160, 4000, 960, out var height, out var heightError)) return Fail(heightError!);
        if (!cl.TryGetLong("uneven-frames", out var uneven, out var unevenError)) return Fail(unevenError!);
        if (uneven != null && !window) return Fail("--uneven-frames is for --window");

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

        // a tournament server plays the matches when one is named (it deals their seeds)
        var endpoint = cl.Get("platform") ?? AppSettings.Load(data.Requested ?? dataDir).Get(RemoteWiring.EndpointKey);
        int failed = 0;
        try
        {
            if (window)
            {
                int current = seed;
                var rt = NewRuntime(dataDir, () => current, out var wiring, verifier: null, endpoint);
                using var platform = wiring;
                // a fixed frame step, as headless, unless asked for the display's own frame times as in play
                // (the table plays the same either way; only the clock's readings follow the frames)
                using var host = new DesktopHost(rt, new HostOptions { FixedDelta = realTime ? 0 : 1 / 60.0, Width = width, Height = height, UnevenFramesSeed = uneven });
                for (int i = 0; i < matches; i++)
                {
                    current = seed + i;
                    var capture = endShot != null && i == matches - 1 ? new EndFrameCapture(host, Path.GetFullPath(endShot)) : null;
                    var r = PlayOne(rt, platform, capture != null ? capture.Step : host.Step, current);
                    // the window's runtime stays up between matches, so its records are written, not re-played here
                    if (records != null && WriteRecord(records, current, r) is { } written) r = r with { Record = written };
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
                    var rt = NewRuntime(dataDir, () => current, out var wiring, verifier: null, endpoint);
                    using var platform = wiring;
                    var host = new HeadlessHost(rt);
                    var r = PlayOne(rt, platform, host.Step, current);
                    rt.Scenes.LoadNow(IdleScene);
                    rt.Prefs.SaveNow();
                    if (records != null && WriteRecord(records, current, r) is { } written)
                    {
                        // the record is re-played at once, headless, as the platform would
                        var verdict = MatchVerification.Load(written, out _) is { } record ? MatchVerification.Run(record) : MatchVerdict.Refused("the record cannot be read back");
                        r = r with { Record = written, RecordVerdict = verdict };
                        if (!verdict.Holds) r = r with { Error = "its record does not hold: " + verdict.Reason };
                    }
                    failed += Report(r, json);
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
        if (PowerUps && PowerUpPractice(platform) is { } why) return new AutoplayResult(seed, null, 0, 0, 0, 0, why);
        var r = AutoplayMatch.Play(rt, step, seed, maxFrames);
        if (!r.Finished) CloseOpenMatch(platform);
        return r;
    }

    /// <summary>The matches are played in the practice with power-ups (--power-ups).</summary>
    static bool PowerUps;

    static string? PowerUpPractice(PlatformWiring platform)
    {
        var t = platform.Current.Tournaments.FirstOrDefault(t => t.Kind == TournamentKind.Practice && TournexSession.HasPowerUps(t));
        if (t == null) return "the platform has no practice with power-ups";
        if (platform.Current.CurrentPlayer == null && !platform.Current.SignIn(TournexSession.GuestName, "").Ok) return "no player to play the practice with power-ups";
        return platform.Current.StartMatch(t.Id) == null ? "the practice with power-ups could not be started" : null;
    }

    static void CloseOpenMatch(PlatformWiring platform)
    {
        if (platform.Current.CurrentMatch != null) platform.Current.EndReplay();
    }

    /// <summary>The game and its platform on a runtime; the platform's matches take their seed from <paramref name="seed"/>.</summary>
    public static Runtime NewRuntime(string dataDir, Func<int> seed, out PlatformWiring platform) =>
        NewRuntime(dataDir, () => (long)seed(), out platform, verifier: null);

    /// <summary>The game and its platform on a runtime; the platform's matches take their seed from <paramref name="seed"/>
    /// and their scores are checked by <paramref name="verifier"/> (none: taken as they come).</summary>
    /// <param name="endpoint">The tournament server to play on; none (a re-play always) plays on the built-in platform.</param>
    public static Runtime NewRuntime(string dataDir, Func<long> seed, out PlatformWiring platform, IMatchVerifier? verifier, string? endpoint = null)
    {
        var rt = new Runtime(new RuntimeOptions { DataDir = dataDir });
        GameSetup.Install(rt);
        var settings = AppSettings.Load(dataDir);
        // the bot does not wait for a person's pace: the services answer at once
        settings.Set("tournex.response_delay_ms", "0");
        settings.Set("leaderboard.response_delay_ms", "0");
        settings.Set(RemoteWiring.EndpointKey, endpoint ?? "");
        platform = PlatformWiring.Install(rt, dataDir, settings, seed, verifier);
        rt.Scenes.Register(IdleScene, 1000, _ => { });
        return rt;
    }

    /// <summary>Saves the frame on which the match ends (the first with the shot controller over).</summary>
    public sealed class EndFrameCapture(DesktopHost host, string path)
    {
        public bool Saved { get; private set; }

        public bool Step()
        {
            bool running = host.Step();
            if (!Saved && Velmora.Game.shell.UIManager.Instance.GetPanel<Velmora.Game.table.MainPanel>()?.controller is { isOver: true })
            {
                Saved = true;
                if (!host.SaveScreenshot(path)) Log.Error($"the last frame could not be saved to {path}");
            }
            return running;
        }

        /// <summary>Saves the frame shown now (a replay that stopped where it differs from its record).</summary>
        public void SaveNow()
        {
            if (Saved) return;
            Saved = true;
            if (!host.SaveScreenshot(path)) Log.Error($"the last frame could not be saved to {path}");
        }
    }

    /// <summary>Writes the match's record as DIR/seed-N.json; the path, or null when the match kept none.</summary>
    static string? WriteRecord(string dir, int seed, AutoplayResult r)
    {
        if (MatchTape.Record is not { Ending: not null } record || !r.Finished) return null;
        var path = Path.Combine(dir, $"seed-{seed.ToString(CultureInfo.InvariantCulture)}.json");
        try { File.WriteAllText(path, record.ToJson()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"autoplay: the record of seed {seed} could not be written to {path}: {ex.Message}");
            return null;
        }
        return path;
    }

    static int Report(AutoplayResult r, bool json)
    {
        Console.WriteLine(json ? r.ToJson() : r.ToText());
        Console.Out.Flush();
        return r.Finished ? 0 : 1;
    }

    static int Fail(string error)
    {
        Console.Error.WriteLine($"velmora autoplay: {CommandError.Plain(error)}");
        return 2;
    }
}
