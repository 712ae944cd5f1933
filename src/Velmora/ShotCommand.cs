/*
 * Simulates a single shot from command-line options and reports it as text or JSON. Run parses the
 * options and seed, hands them to ShotLab.Simulate and passes the result to one of two formatters.
 * A bad option or a refused simulation goes through Fail, which writes to standard error and
 * yields exit code 2, so standard output receives no report.
 */
using System.Globalization;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Game.table;
using static Velmora.Game.table.ShotLab;

namespace Velmora;

/// <summary>The shot command: checks its options, simulates one shot headless and prints what happened.</summary>
public static class ShotCommand
{
    public static int Run(CommandLine cl)
    {
        var options = ShotOptions.From(cl, out var error);
        if (options == null) return Fail(error!);
        int seed = 0;
        // Without --seed the parse is skipped and seed stays 0, so the default is a fixed seed.
        if (cl.Get("seed") is { } seedText && !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
            return Fail($"--seed must be a whole number, not '{seedText}'");
        Log.MinLevel = LogLevel.Warning;
        Log.ToConsole = true;

        var result = ShotLab.Simulate(new ShotRequest(options.AngleDegrees, options.Power, options.Spin, options.RackX, options.Balls, seed), out error);
        if (result == null) return Fail(error!);
        Console.WriteLine(options.Json ? ToJson(result, seed) : ToText(result, seed));
        return 0;
    }

    static int Fail(string error)
    {
        Console.Error.WriteLine($"velmora shot: {CommandError.Plain(error)}");
        return 2;
    }

    static string ToText(Result r, int seed)
    {
        var s = new System.Text.StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // A null RackX marks a shot on chosen balls, which has no rack position to print.
        s.AppendLine(r.RackX is float x
            ? string.Format(inv, "seed {0}, rack x {1:F3}", seed, x)
            : string.Format(inv, "seed {0}, chosen balls (no rack)", seed));
        foreach (var e in r.Events)
        {
            // Positions and Speeds run parallel to Balls, so index i must exist in all three. Ball
            // 3 at 1.5, -0.25 with speed 2 prints as "3@(1.50,-0.25) v=2.0".
            var balls = string.Join(" ", e.Balls.Select((b, i) => string.Format(inv, "{0}@({1:F2},{2:F2}) v={3:F1}", b, e.Positions[i][0], e.Positions[i][1], e.Speeds[i])));
            s.AppendLine(string.Format(inv, "{0,8:F3}s  {1,-9} {2}", e.Time, e.Kind, balls));
        }
        // A null RestTime means that balls were still moving when the simulation reached its limit
        // of MaxSeconds.
        s.AppendLine(r.RestTime is double t ? string.Format(inv, "rest after {0:F3} s", t) : string.Format(inv, "not at rest after {0} s", MaxSeconds));
        foreach (var b in r.Balls)
            s.AppendLine(string.Format(inv, "ball {0,2}: {1}", b.Number, b.Potted ? "potted" : string.Format(inv, "({0:F2}, {1:F2})", b.X, b.Z)));
        s.Append(string.Format(inv, "cpu {0:F2} ms for {1} frames", r.CpuMs, r.Frames));
        return s.ToString();
    }

    /// <summary>
    /// The anonymous members' names are the JSON keys, so renaming one changes the output for its
    /// readers. Missing rack_x and rest_time values are written as null, not left out.
    /// </summary>
    static string ToJson(Result r, int seed) => JsonSerializer.Serialize(new
    {
        seed,
        rack_x = r.RackX,
        events = r.Events.Select(e => new { time = e.Time, kind = e.Kind, balls = e.Balls, positions = e.Positions, speeds = e.Speeds }),
        rest_time = r.RestTime,
        balls = r.Balls.Select(b => new { number = b.Number, x = b.X, z = b.Z, potted = b.Potted }),
        cpu_ms = Math.Round(r.CpuMs, 3),
        frames = r.Frames,
    });
}
