using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora;

/// <summary>One match the bot played: its summary, or why it could not finish.</summary>
public sealed record AutoplayResult(int Seed, BotMatchSummary? Summary, long Frames, double MsPerFrame, double BotMs,
    int LogErrors, string? Error)
{
    /// <summary>Where the match's record was written (with --records), or null.</summary>
    public string? Record { get; init; }
    /// <summary>What its headless re-play found, when it was re-played.</summary>
    public MatchVerdict? RecordVerdict { get; init; }

    public bool Finished => Error == null;

    public string ToText()
    {
        var inv = CultureInfo.InvariantCulture;
        if (Summary is not { } s || Error != null)
            return string.Format(inv, "seed {0}: error: {1} (after {2} frames, {3} shots)", Seed, Error, Frames, Summary?.Shots ?? 0);
        return string.Format(inv,
            "seed {0}: score {1} (base {2}, trick shots {3}, time {4}) shots {5} pots {6} trick shots {7} ending {8} frames {9} {10:F3} ms/frame bot {11:F0} ms{12}",
            Seed, s.Score, s.BaseScore, s.TrickShotScore, s.TimeBonus, s.Shots, s.Pots, s.TrickShots, EndingName(s.Ending),
            Frames, MsPerFrame, BotMs, LogErrors > 0 ? $" log errors {LogErrors}" : "")
            + (RecordVerdict is { } v ? string.Format(inv, " record holds ({0:F0} ms)", v.Milliseconds) : Record != null ? " record written" : "");
    }

    public string ToJson() => JsonSerializer.Serialize(new
    {
        seed = Seed,
        score = Summary?.Score,
        @base = Summary?.BaseScore,
        trick_shot_points = Summary?.TrickShotScore,
        time_bonus = Summary?.TimeBonus,
        shots = Summary?.Shots,
        pots = Summary?.Pots,
        trick_shots = Summary?.TrickShots,
        ending = Summary is { } s && Error == null ? EndingName(s.Ending) : null,
        frames = Frames,
        ms_per_frame = Math.Round(MsPerFrame, 4),
        bot_ms = Math.Round(BotMs, 1),
        log_errors = LogErrors,
        error = Error,
        record = Record,
        record_holds = RecordVerdict?.Holds,
        record_ms = RecordVerdict is { } v ? Math.Round(v.Milliseconds, 1) : (double?)null,
    });

    public static string EndingName(BotEnding e) => e switch
    {
        BotEnding.TableClear => "table-clear",
        BotEnding.LivesOut => "lives-out",
        BotEnding.TimeOut => "time-out",
        _ => "unknown",
    };
}

/// <summary>
/// Plays one match of the real match scene with the shot bot, one frame per call of the host's step,
/// until the match is over or the frame cap is reached.
/// </summary>
public static class AutoplayMatch
{
    /// <summary>The match scene.</summary>
    public const string Scene = "game_main";
    /// <summary>Frames a match may take before it is called stuck (15 minutes of play at 60 frames a second).</summary>
    public const int DefaultMaxFrames = 60 * 60 * 15;
    /// <summary>Frames the match screen has to make its controller after the scene loads.</summary>
    public const int StartFrames = 60 * 20;
    /// <summary>Frames the score screen has to come up once the controller is over.</summary>
    public const int EndFrames = 60 * 20;
    /// <summary>Real seconds the platform may take to accept a score once the frames after the ending are spent.</summary>
    public const double AcceptSeconds = 10;

    /// <summary>
    /// Loads the match scene on <paramref name="rt"/> (the game set up on it) with the stream of
    /// <paramref name="seed"/> and plays it; <paramref name="step"/> runs one frame and answers false when
    /// the host has stopped.
    /// </summary>
    public static AutoplayResult Play(Runtime rt, Func<bool> step, int seed, int maxFrames = DefaultMaxFrames, ShotBot? bot = null)
    {
        int errors = 0, extraEndings = 0;
        void Count(LogLevel level, string text)
        {
            if (level >= LogLevel.Error) errors++;
            else if (level == LogLevel.Warning && text.Contains("ending is ignored", StringComparison.Ordinal)) extraEndings++;
        }
        Log.AddSink(Count);
        try
        {
            rt.MakeCurrent();
            // a match already started on the platform (one that deals its own seeds) is played on its own seed
            MatchRandom.Current = new SeededMatchRandom(TournexPlatform.Current?.CurrentMatch is { State: MatchState.Running } started ? started.Seed : seed);
            rt.Scenes.LoadNow(Scene);
            var player = new ShotBotPlayer(bot ?? new ShotBot());
            var frameClock = new Stopwatch();
            var frameCpu = TimeSpan.Zero;
            bool cpuKnown = true;
            var botClock = new Stopwatch();
            long frames = 0, overAt = -1;
            string? error = null;
            while (true)
            {
                var cpuBefore = ThreadCpu.Now();
                frameClock.Start();
                bool running = step();
                frameClock.Stop();
                if (cpuBefore is { } before && ThreadCpu.Now() is { } after) frameCpu += after - before;
                else cpuKnown = false;
                frames++;
                if (!running) { error = "the host stopped"; break; }
                botClock.Start();
                player.AfterFrame();
                botClock.Stop();
                if (player.IsOver) break;
                if (player.Controller is { isOver: true } && overAt < 0) overAt = frames;
                if (player.Controller == null && frames >= StartFrames) { error = "the match screen never made its shot controller"; break; }
                if (overAt >= 0 && frames - overAt >= EndFrames) { error = "the match ended but its score screen never came up"; break; }
                if (frames >= maxFrames) { error = $"the match did not end within {maxFrames} frames"; break; }
            }
            // trick shots as the player's statistics count them (a double counts twice), so the report and the stored lifetime count agree
            var summary = player.Controller != null ? player.Summary() with { TrickShots = PlayerStats.Trickshots } : null;
            // let the score screen submit and release its controls, as a match does before the platform takes over
            // (the platform answers from its own thread: give it real time too, not only frames)
            if (error == null)
            {
                var waited = Stopwatch.StartNew();
                for (int i = 0; ScoreScreen.instance is { } s && !(s.ControlsShown && s.IsScoreAccepted); i++)
                {
                    if (i >= EndFrames && waited.Elapsed.TotalSeconds > AcceptSeconds) { error = "the platform never accepted the score"; break; }
                    if (i >= EndFrames) Thread.Sleep(1);
                    TapAnOpenChest(rt);
                    if (!step()) break;
                }
            }
            if (error == null && extraEndings > 0) error = $"the match ended {1 + extraEndings} times";
            if (error == null && summary is { Ending: BotEnding.None }) error = "the match ended in no known way";
            // the game thread's CPU time where the system tells it: a window's frame also waits for the display
            double spent = cpuKnown ? frameCpu.TotalMilliseconds : frameClock.Elapsed.TotalMilliseconds;
            double perFrame = frames > 0 ? spent / frames : 0;
            return new AutoplayResult(seed, summary, frames, perFrame, botClock.Elapsed.TotalMilliseconds, errors, error);
        }
        finally { Log.RemoveSink(Count); }
    }

    /// <summary>A chest opened by the match waits for taps, as a player gives them: press while it waits, let go the next frame.</summary>
    static void TapAnOpenChest(Runtime rt)
    {
        var centre = new System.Numerics.Vector2(rt.ScreenWidth / 2f, rt.ScreenHeight / 2f);
        bool waiting = rt.Scenes.FindFirstOfType<Velmora.Game.progression.ChestOpen>(false) is { canDetectTap: true };
        rt.Input.SetPointer(centre, waiting && !rt.Input.PointerHeld);
    }
}
