/*
 * Turns the raw text of the shot options into a ShotOptions object, or into null and a reason.
 * From works through angle, power, spin, rack and balls in that order and stops at the first
 * unusable one, so one bad command line yields one message. Number and TryFloat do the parsing for
 * it, and the private init setters mean that an instance exists only after its values have passed
 * these checks.
 */
using System.Globalization;
using System.Numerics;

namespace Velmora;

/// <summary>The options of the shot command, checked before anything is simulated.</summary>
public sealed class ShotOptions
{
    public float AngleDegrees { get; private init; }
    public float Power { get; private init; }
    public Vector2 Spin { get; private init; }
    public float? RackX { get; private init; }
    /// <summary>Only these balls (0 is the cue ball) at these table positions; null for the opening rack.</summary>
    public IReadOnlyList<(int Number, Vector2 Position)>? Balls { get; private init; }
    public bool Json { get; private init; }

    /// <summary>Reads the options; returns null and a one-line reason when they are not usable.</summary>
    public static ShotOptions? From(CommandLine cl, out string? error)
    {
        error = null;
        if (!Number(cl, "angle", required: true, out var angle, ref error)) return null;
        if (!Number(cl, "power", required: true, out var power, ref error)) return null;
        // Zero is refused and 1 is allowed. The message repeats the text as typed, not the parsed
        // number.
        if (!(power > 0 && power <= 1)) { error = $"--power must be greater than 0 and at most 1, not {Text(cl, "power")}"; return null; }
        var spin = Vector2.Zero;
        if (cl.Get("spin") is { } spinText)
        {
            var parts = spinText.Split(',');
            if (parts.Length != 2 || !TryFloat(parts[0], out var sx) || !TryFloat(parts[1], out var sy))
            { error = $"--spin must be X,Y (two numbers), not '{spinText}'"; return null; }
            spin = new Vector2(sx, sy);
            // The squared length is enough for the comparison with 1: "0.8,0.8" gives 0.64 + 0.64
            // = 1.28 and is refused.
            if (spin.LengthSquared() > 1f) { error = $"--spin {spinText} lies outside the unit disc"; return null; }
        }
        float? rackX = null;
        // Presence is tested first so that an absent option stays null, which differs from a rack
        // at 0.
        if (cl.Get("rack-x") != null)
        {
            if (!Number(cl, "rack-x", required: true, out var rx, ref error)) return null;
            rackX = rx;
        }
        List<(int, Vector2)>? balls = null;
        if (cl.Get("balls") is { } ballsText)
        {
            balls = new List<(int, Vector2)>();
            foreach (var item in ballsText.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var colon = item.Split(':');
                // For "3:19.4,43.4" the colon split gives "3" and "19.4,43.4", and the comma split
                // gives the two coordinates. With a wrong number of colons xy is empty, and the
                // length checks below stop before xy[0] is read.
                var xy = colon.Length == 2 ? colon[1].Split(',') : [];
                if (colon.Length != 2 || xy.Length != 2 || !int.TryParse(colon[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                    || !TryFloat(xy[0], out var x) || !TryFloat(xy[1], out var z))
                { error = $"--balls entries are N:x,z separated by ';', not '{item}'"; return null; }
                if (n < 0 || n > 10) { error = $"--balls: there is no ball {n} (0 is the cue ball, 1 to 10 the object balls)"; return null; }
                if (balls.Any(b => b.Item1 == n)) { error = $"--balls: ball {n} is listed twice"; return null; }
                balls.Add((n, new Vector2(x, z)));
            }
            // Text without entries, such as ";", leaves the list empty and is caught here too.
            if (!balls.Any(b => b.Item1 == 0)) { error = "--balls must place the cue ball (0)"; return null; }
        }
        return new ShotOptions { AngleDegrees = angle, Power = power, Spin = spin, RackX = rackX, Balls = balls, Json = cl.Flags.Contains("json") };
    }

    static string Text(CommandLine cl, string name) => cl.Get(name) ?? "";

    /// <summary>
    /// A missing option leaves value at 0 and counts as success only when it is not required; error
    /// is written only on failure.
    /// </summary>
    static bool Number(CommandLine cl, string name, bool required, out float value, ref string? error)
    {
        value = 0;
        var text = cl.Get(name);
        if (text == null)
        {
            if (required) error = $"shot needs --{name}";
            return !required;
        }
        if (!TryFloat(text, out value)) { error = $"--{name} must be a number, not '{text}'"; return false; }
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal sign on every system. The finite check is
    /// needed because float parsing accepts "NaN" and "Infinity".
    /// </summary>
    static bool TryFloat(string s, out float v) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
