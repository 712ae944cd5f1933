using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora;

/// <summary>The commands on match records: <c>verify</c>, <c>replay</c> and <c>export-match</c>.</summary>
public static class MatchCommands
{
    /// <summary>Re-plays a record headless: 0 when it holds, 1 when it does not, 2 when the file is not a record.</summary>
    public static int Verify(CommandLine cl)
    {
        bool json = cl.Flags.Contains("json");
        var path = cl.Argument!;
        var record = MatchVerification.Load(path, out var error);
        if (record == null)
        {
            if (json) Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new { holds = false, record = false, reason = error }));
            Console.Error.WriteLine($"velmora verify: {CommandError.Plain(error ?? "")}");
            return 2;
        }
        Log.MinLevel = LogLevel.Warning;
        MatchVerdict verdict;
        if (KnownToPlatform(cl, record) is { } unknown) verdict = MatchVerdict.Refused(unknown);
        else
        {
            // the re-play's own errors are its verdict's business, not the terminal's
            Log.ToConsole = false;
            verdict = MatchVerification.Run(record);
        }
        Console.WriteLine(json ? MatchVerification.ToJson(verdict)
            : (verdict.Holds ? "holds: " : "does not hold: ") + verdict.Reason
              + string.Format(CultureInfo.InvariantCulture, " ({0:F0} ms)", verdict.Milliseconds));
        return verdict.Holds ? 0 : 1;
    }

    /// <summary>With a data folder named, the record's match must be one its platform dealt, on the same seed.</summary>
    static string? KnownToPlatform(CommandLine cl, MatchRecord record)
    {
        if (!DataFolder.TryResolveGiven(cl.Get("data-dir"), out var dir, out var error)) throw new CommandError(error!);
        if (dir == null) return null;
        if (!File.Exists(Path.Combine(dir, "tournex.db"))) return $"the data folder '{dir}' holds no platform to check the record's match against";
        using var platform = new LocalTournex(new LocalTournexOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero });
        var match = record.MatchId != 0 ? platform.GetMatch(record.MatchId) : null;
        if (match == null)
            return record.MatchId == 0 ? $"the record names no match of the platform (seed {record.Seed})"
                                       : $"the platform knows no match {record.MatchId} (the record's seed is {record.Seed})";
        return record.MismatchWith(match);
    }

    /// <summary>Writes the record the platform keeps for a match.</summary>
    public static int Export(CommandLine cl)
    {
        if (!long.TryParse(cl.Argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id <= 0)
            throw new CommandError($"export-match needs the number of a match, not '{cl.Argument}'");
        var outPath = cl.Get("out") ?? throw new CommandError("export-match needs --out FILE");
        // read where the game keeps its data, without taking the folder from a window that has it
        if (!DataFolder.TryResolve(cl.Get("data-dir"), out var dir, out var error)) throw new CommandError(error!);
        if (!File.Exists(Path.Combine(dir!, "tournex.db"))) throw new CommandError($"the data folder '{dir}' holds no platform database");
        StoredMatchRecord? stored;
        using (var platform = new LocalTournex(new LocalTournexOptions { DataDir = dir!, ResponseDelay = TimeSpan.Zero }))
        {
            if (platform.GetMatch(id) == null) throw new CommandError($"export-match: the platform has no match {id}");
            stored = platform.GetMatchRecord(id);
        }
        if (stored == null) throw new CommandError($"export-match: match {id} has no record (it never reached its score)");
        string full;
        try
        {
            full = Path.GetFullPath(outPath);
            DataFolder.WriteAtomic(full, System.Text.Encoding.UTF8.GetBytes(stored.Json));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandError($"--out '{outPath}' cannot be written: {ex.Message}");
        }
        string verdict = !stored.Holds ? "its re-play did not hold: " + stored.Verdict
            : stored.Verdict == LocalTournex.UncheckedVerdict ? "kept without a re-play" : "its re-play held";
        Console.WriteLine($"match {id}: record written to {full} ({verdict})");
        return 0;
    }

    /// <summary>Shows a record again in the window at normal speed, with each shot's aim; Space pauses, F (held) or --speed speeds it up.</summary>
    public static int Replay(CommandLine cl, Func<CommandLine, HostOptions> windowOptions)
    {
        var record = MatchVerification.Load(cl.Argument!, out var error);
        if (record == null) throw new CommandError(error!);
        if (record.BrokenRule() is { } rule) throw new CommandError($"'{cl.Argument}' cannot be replayed: it breaks a rule: {rule}");
        if (!cl.TryGetInt("speed", 1, 16, 1, out var speed, out var speedError)) throw new CommandError(speedError!);
        var outPath = cl.Get("out");
        if (outPath != null && !outPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new CommandError("--out must name a .png file");
        var options = windowOptions(cl);
        Program.RequireDisplay();

        // the verdict is the headless re-play's, the one verify and the platform give; the window shows it
        var (level, toConsole) = (Log.MinLevel, Log.ToConsole);
        (Log.MinLevel, Log.ToConsole) = (LogLevel.Warning, false);
        var verdict = MatchVerification.Run(record);
        (Log.MinLevel, Log.ToConsole) = (level, toConsole);

        // the replay plays on a folder of its own: the player's statistics and bests stay as they are
        string dir = DataFolder.MakePrivateTemp();
        Log.ToConsole = true;
        var rt = AutoplayCommand.NewRuntime(dir, () => record.Seed, out var platform, verifier: null);
        try
        {
            using (platform)
            using (var host = Program.OpenWindow(rt, options))
            {
                if (MatchVerification.StartReplayMatch(platform, record) is { } failure) throw new CommandError(failure);
                var player = new RecordPlayer(record) { AimFrames = 50 };
                MatchTape.Replay = player;
                rt.Scenes.LoadNow(AutoplayMatch.Scene);
                // a saved last frame is the table alone, to compare with the original's
                var banner = outPath == null ? ReplayBanner.Show(rt) : null;
                var capture = outPath != null ? new AutoplayCommand.EndFrameCapture(host, Path.GetFullPath(outPath)) : null;
                bool paused = false;
                int doneFrames = 0;
                while (capture != null ? capture.Step() : host.Step())
                {
                    var input = rt.Input;
                    if (input.GetKeyDown(Key.Space)) paused = !paused;
                    int fast = input.GetKey(Key.F) ? 4 : 1;
                    rt.Time.TimeScale = paused ? 0 : speed * fast;
                    if (!paused) player.AfterFrame();
                    banner?.Say(player, record, verdict, paused, speed * fast);
                    if (player.Done && ++doneFrames > 30 && capture != null) break;
                }
                rt.Time.TimeScale = 1;
                // a re-play that stopped where it differs leaves that table
                if (capture != null && player.Divergence != null) capture.SaveNow();
                // both re-plays run the same match code on the same record; a difference is the game's fault, not the record's
                if (player.Done && player.Holds != verdict.Holds)
                    Log.Error("the window's replay " + (player.Holds ? "held" : "differs (" + player.Divergence + ")") + " against the verdict: " + verdict.Reason);
                MatchTape.Replay = null;
                rt.Scenes.LoadNow(AutoplayCommand.IdleScene);
                if (capture is { Saved: false }) throw new CommandError($"the replay closed before its match ended; nothing was saved to {outPath}");
                if (verdict.Holds)
                {
                    Console.WriteLine(player.Done ? "the replay ended as recorded" : "the replay was closed before its end; the record holds");
                    return 0;
                }
                Console.WriteLine("does not hold: " + verdict.Reason);
                return 1;
            }
        }
        finally
        {
            MatchTape.Replay = null;
            try { Directory.Delete(dir, true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>A strip along the bottom of a replay: which shot, and how to pause and speed up.</summary>
public sealed class ReplayBanner : Component
{
    Text text = null!;
    /// <summary>
    /// The text last shown; Say compares against it so that a call on every frame touches the label
    /// only when the words change.
    /// </summary>
    string last = "";

    public static ReplayBanner Show(Runtime rt)
    {
        rt.MakeCurrent();
        var root = SceneObject.CreateUI("ReplayBanner");
        // One step below FolderNotice's 30,000, so a folder warning is drawn over this strip.
        root.AddComponent<Canvas>().SortingOrder = 29_000;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        SceneObject.KeepAcrossLoads(root);
        var band = SceneObject.CreateUI("Band", root.Transform).RectTransform!;
        band.AnchorMin = new Vector2(0, 0);
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = new Vector2(0.5f, 0);
        // just above the match screen's control bar, clear of the slider
        band.AnchoredPosition = new Vector2(0, 262);
        // The width is relative to the stretched anchors: -120 leaves 60 units free on each side.
        // With the pivot at the bottom, the strip spans heights 262 to 326.
        band.SizeDelta = new Vector2(-120, 64);
        band.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.09f, 0.16f, 0.82f);
        var textRect = UiFactory.Stretch("Text", band);
        var banner = band.SceneObject.AddComponent<ReplayBanner>();
        banner.text = UiFactory.Label(textRect, "Replay", 28, Color.White, bold: true);
        return banner;
    }

    public void Say(RecordPlayer player, MatchRecord record, MatchVerdict verdict, bool paused, int speed)
    {
        string s = player.Done
            ? (verdict.Holds ? "Replay ended as recorded" : "Replay differs: " + verdict.Reason)
            : string.Format(CultureInfo.InvariantCulture, "Replay · shot {0} of {1}{2} · Space {3} · hold F ×4",
                Math.Max(1, player.ShotsPlayed), record.Shots.Count, speed > 1 ? $" · ×{speed}" : "", paused ? "resumes" : "pauses");
        if (paused && !player.Done) s = "Paused · " + s;
        if (s == last) return;
        last = s;
        text.Value = s;
    }
}
