using System.Numerics;
using Velmora.Game.Content;

namespace Velmora.Game.table;

/// <summary>A shot the bot has chosen: angle (degrees, 0 along +x, 90 along +z), strength 0..1, spin offset.</summary>
public readonly record struct BotShot(float AngleDegrees, float Power, Vector2 Spin, int Ball, int Pocket, float Score)
{
    /// <summary>Pocket index of a shot that is not aimed at a pocket.</summary>
    public const int NoPocket = -1;
    /// <summary>Set when the shot was tried on the bot's own table copy and potted a ball there.</summary>
    public bool Proven { get; init; }
}

/// <summary>
/// Chooses shots for the cue ball: ghost-ball aiming at every (ball, pocket) pair whose paths are clear,
/// ranked by cut angle, distances and the pocket's opening; the best few are tried on a copy of the
/// table (<see cref="ShotBotTable"/>) and the first that pots is taken. With no clear pot it plays the
/// nearest ball at moderate strength. Deterministic: the same table gives the same shot.
/// </summary>
public sealed class ShotBot
{
    const float R = TableContent.BallRadius;
    const float MaxX = TableContent.HalfWidth - R, MaxZ = TableContent.HalfLength - R;
    /// <summary>Cue speed of a full-strength shot (impulse 35 on a ball of mass 0.14).</summary>
    public const float FullSpeed = 250;
    /// <summary>Largest cut angle the bot plays, in degrees.</summary>
    public const float MaxCutDegrees = 72;

    /// <summary>How many of the best geometric candidates are tried on the table copy (0: none).</summary>
    public int Trials { get; set; }
    /// <summary>Full-strength impulse of the table the shots are played on.</summary>
    public float MaxForce { get; set; } = 35;

    ShotBotTable? lab;

    public ShotBot(int trials = 6) { Trials = Math.Max(0, trials); }

    /// <summary>Aim points of the six pockets (<see cref="TableContent.PocketCentres"/> order): a corner's
    /// throat starts at the corner of the playing surface, a side pocket's just past the rail line.</summary>
    public static readonly Vector2[] PocketTargets = TableContent.PocketCentres
        .Select((c, i) => i is 2 or 5
            ? new Vector2(MathF.Sign(c.X) * (TableContent.HalfWidth + 0.8f), 0)
            : new Vector2(MathF.Sign(c.X) * TableContent.HalfWidth, MathF.Sign(c.Z) * TableContent.HalfLength))
        .ToArray();

    /// <summary>The direction a ball must travel to drop cleanly into each pocket.</summary>
    static readonly Vector2[] PocketAxes = PocketTargets
        .Select((t, i) => i is 2 or 5 ? new Vector2(MathF.Sign(t.X), 0) : Vector2.Normalize(new Vector2(MathF.Sign(t.X), MathF.Sign(t.Y))))
        .ToArray();

    /// <summary>Cushion ends beside each pocket: the points a ball must clear to drop.</summary>
    static readonly Vector2[][] Knuckles = PocketTargets.Select((t, i) =>
    {
        float sx = MathF.Sign(t.X), sz = MathF.Sign(t.Y);
        const float w = TableContent.HalfWidth, l = TableContent.HalfLength, cut = TableContent.CornerCut, side = TableContent.SideHalfMouth;
        return i is 2 or 5
            ? new[] { new Vector2(sx * w, side), new Vector2(sx * w, -side) }
            : new[] { new Vector2(sx * w, sz * (l - cut)), new Vector2(sx * (w - cut), sz * l) };
    }).ToArray();

    /// <summary>Chooses a shot on a live table (between frames: a trial runs a table copy of its own).</summary>
    public BotShot Choose(GameScene table)
    {
        var cue = table.whiteBall;
        var balls = new List<(int, Vector2)>();
        foreach (var b in table.ballList)
            if (!b.in_hole && b.SceneObject.ActiveSelf) balls.Add((b.num, Flat(b.Transform.Position)));
        MaxForce = table.maxForce > 0 ? table.maxForce : MaxForce;
        return Choose(cue == null ? Vector2.Zero : Flat(cue.Transform.Position), balls, PocketMultipliers(table));
    }

    /// <summary>The multiplier each pocket shows now (<see cref="PocketTargets"/> order), or null when the match has none.</summary>
    public static int[]? PocketMultipliers(GameScene table)
    {
        var pots = match.PotMultiplierManager.Instance;
        if (pots == null) return null;
        var values = new int[PocketTargets.Length];
        for (int k = 0; k < values.Length; k++)
            values[k] = table.transform.Find($"node_hole/trigger{k + 1}") is { } hole ? pots.GetMultiplierForHole(hole) : 1;
        return values;
    }

    /// <summary>Chooses a shot for the cue ball at <paramref name="cue"/> among the object balls given (table x, z).</summary>
    /// <param name="multipliers">What each pocket pays now; a ball of more points in a pocket that pays more is
    /// preferred among shots about as likely to drop.</param>
    public BotShot Choose(Vector2 cue, IReadOnlyList<(int Number, Vector2 Position)> balls, int[]? multipliers = null)
    {
        if (balls.Count == 0) return new BotShot(90, 0.5f, Vector2.Zero, 0, BotShot.NoPocket, 0);
        var candidates = Candidates(cue, balls, multipliers);
        if (Trials > 0)
        {
            lab ??= new ShotBotTable();
            lab.MaxForce = MaxForce;
            // the best geometric shots at their own strength, then a little firmer
            foreach (var scale in (ReadOnlySpan<float>)[1f, 1.35f])
                for (int i = 0; i < Math.Min(Trials, candidates.Count); i++)
                {
                    var c = candidates[i] with { Power = MathF.Min(1, candidates[i].Power * scale) };
                    if (lab.Try(cue, balls, c).Good) return c with { Proven = true };
                }
            // nothing clean: a fan of angles at the nearest balls may still find a pot (a kiss or a cushion)
            foreach (var c in Fan(cue, balls))
                if (lab.Try(cue, balls, c).Good) return c with { Proven = true };
        }
        return candidates.Count > 0 ? candidates[0] : Nearest(cue, balls);
    }

    /// <summary>Every clear pot, best first (ties keep ball and pocket order).</summary>
    public static List<BotShot> Candidates(Vector2 cue, IReadOnlyList<(int Number, Vector2 Position)> balls, int[]? multipliers = null)
    {
        int best = 1;
        if (multipliers != null) foreach (var m in multipliers) best = Math.Max(best, m);
        var list = new List<BotShot>();
        float minCos = MathF.Cos(MaxCutDegrees * MathF.PI / 180);
        foreach (var (n, p) in balls)
            for (int k = 0; k < PocketTargets.Length; k++)
            {
                var target = PocketTargets[k];
                var toPocket = target - p;
                float objDist = toPocket.Length();
                if (objDist < 1e-3f) continue;
                var objDir = toPocket / objDist;
                // the ball must come at the pocket along its throat, not along the rail
                float entry = Vector2.Dot(objDir, PocketAxes[k]);
                if (entry < (k is 2 or 5 ? 0.6f : 0.72f)) continue;
                var ghost = p - objDir * 2 * R;
                if (MathF.Abs(ghost.X) > MaxX + 0.05f || MathF.Abs(ghost.Y) > MaxZ + 0.05f) continue;
                var toGhost = ghost - cue;
                float cueDist = toGhost.Length();
                if (cueDist < 1e-3f) continue;
                var cueDir = toGhost / cueDist;
                float cut = Vector2.Dot(cueDir, objDir);
                if (cut < minCos) continue;
                if (!Clear(cue, ghost, balls, n, 2 * R - 0.05f)) continue;
                if (!Clear(p, target, balls, n, 2 * R + 0.1f)) continue;
                if (!ClearOfKnuckles(p, target, Knuckles[k])) continue;

                // a thin cut and a long ball both widen the miss; a corner pocket is more forgiving head-on
                float score = MathF.Pow(cut, 1.6f) * MathF.Exp(-(cueDist * 0.35f + objDist) / 70f) * (0.55f + 0.45f * entry);
                if (multipliers != null && k < multipliers.Length)
                    score *= 0.6f + 0.4f * (n * Math.Max(1, multipliers[k])) / (10f * best);
                float power = PowerFor(cueDist, objDist, cut);
                float angle = MathF.Atan2(cueDir.Y, cueDir.X) * 180 / MathF.PI;
                list.Add(new BotShot(GameScene.KeepAngle(angle), power, Vector2.Zero, n, k, score));
            }
        list.Sort((a, b) => b.Score.CompareTo(a.Score));
        return list;
    }

    /// <summary>The nearest ball, straight at its centre at moderate strength.</summary>
    public static BotShot Nearest(Vector2 cue, IReadOnlyList<(int Number, Vector2 Position)> balls)
    {
        var (n, p) = balls.MinBy(b => Vector2.DistanceSquared(b.Position, cue));
        var d = p - cue;
        float angle = d.LengthSquared() < 1e-8f ? 90 : MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        return new BotShot(GameScene.KeepAngle(angle), 0.5f, Vector2.Zero, n, BotShot.NoPocket, 0);
    }

    static readonly float[] FanCuts = [0f, -0.4f, 0.4f, -0.75f, 0.75f], FanPowers = [0.45f, 0.8f];

    /// <summary>Shots at the three nearest balls: straight and with a few cuts either side, at two strengths.</summary>
    static IEnumerable<BotShot> Fan(Vector2 cue, IReadOnlyList<(int Number, Vector2 Position)> balls)
    {
        foreach (var (n, p) in balls.OrderBy(b => Vector2.DistanceSquared(b.Position, cue)).Take(3))
        {
            var d = p - cue;
            float dist = d.Length();
            if (dist < 2 * R) continue;
            float centre = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            float half = MathF.Asin(MathF.Min(1, 2 * R / dist)) * 180 / MathF.PI;
            foreach (var f in FanCuts)
                foreach (var power in FanPowers)
                    yield return new BotShot(GameScene.KeepAngle(centre + f * half), power, Vector2.Zero, n, BotShot.NoPocket, 0);
        }
    }

    /// <summary>
    /// Strength to send the object ball <paramref name="objDist"/> and arrive with some pace, after the cue
    /// ball has rolled <paramref name="cueDist"/> and passed on cos(cut) of its speed.
    /// </summary>
    public static float PowerFor(float cueDist, float objDist, float cut)
    {
        float objStart = SpeedToCover(objDist, 25);
        float cueAtContact = objStart / (0.975f * MathF.Max(cut, 0.2f));
        float cueStart = SpeedToCover(cueDist, cueAtContact) / 0.9f;
        return Math.Clamp(cueStart / FullSpeed, 0.15f, 1f);
    }

    /// <summary>Speed a rolling ball needs to cover <paramref name="distance"/> and still move at <paramref name="endSpeed"/>
    /// (the cloth: 8 u/s² plus a drag of 0.6 per second).</summary>
    static float SpeedToCover(float distance, float endSpeed)
    {
        // dv/ds = −(a + k v) / v, run backwards from the end
        const float a = 8, k = 0.6f, step = 0.5f;
        float v = MathF.Max(endSpeed, 1);
        for (float s = 0; s < distance; s += step) v += (a + k * v) / v * step;
        return v;
    }

    /// <summary>True when no other ball (not <paramref name="skip"/>) lies within <paramref name="gap"/> of the path a → b.</summary>
    static bool Clear(Vector2 a, Vector2 b, IReadOnlyList<(int Number, Vector2 Position)> balls, int skip, float gap)
    {
        foreach (var (n, q) in balls)
            if (n != skip && DistanceToSegment(q, a, b) < gap) return false;
        return true;
    }

    static bool ClearOfKnuckles(Vector2 a, Vector2 b, Vector2[] knuckles)
    {
        foreach (var q in knuckles)
            if (DistanceToSegment(q, a, b) < R + 0.25f) return false;
        return true;
    }

    static float DistanceToSegment(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1);
        return Vector2.Distance(q, a + ab * t);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
