using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora.Game.match;

/// <summary>Gives a re-played match the recorded values at the points where the match applies them.</summary>
public interface IMatchReplay
{
    /// <summary>The values of shot <paramref name="n"/> (from 1), or null to keep the table's own.</summary>
    RecordedShot? Shot(int n);

    /// <summary>The recorded power-up choice applied after <paramref name="shots"/> shots, or null.</summary>
    RecordedPowerUp? Choice(int shots);
}

/// <summary>
/// The record of the match being played, kept as it is played: each shot at the moment its impulse is
/// applied, each power-up choice at the moment it takes effect, and the ending when the score screen
/// opens. While <see cref="Replay"/> is set, those same points take the recorded values instead of the
/// table's, so a re-play applies exactly what the original did.
/// </summary>
public static class MatchTape
{
    /// <summary>The record of the current match; null before the first match.</summary>
    public static MatchRecord? Record { get; private set; }

    /// <summary>Set to re-play a record; the match's own values are replaced by the recorded ones.</summary>
    public static IMatchReplay? Replay { get; set; }

    /// <summary>A new match starts: an empty record for the platform's running match (or the stream's seed when none runs).</summary>
    public static void Begin()
    {
        var match = TournexPlatform.Current?.CurrentMatch;
        long seed = match?.Seed ?? (MatchRandom.Current as SeededMatchRandom)?.Seed ?? 0;
        bool powerUps = match != null && TournexSession.HasPowerUps(match.Tournament);
        Record = new MatchRecord
        {
            Seed = seed,
            MatchId = match?.Id ?? 0,
            Tournament = match?.Tournament.Id ?? "",
            PowerUps = powerUps,
            EntryFeeCents = match?.Tournament.EntryFeeCents,
            StartClock = MatchRecord.StartClockSeconds,
        };
    }

    /// <summary>A shot's impulse is about to be applied: recorded, or replaced by the re-played one.</summary>
    public static void Shot(GameScene table, ref Vector3 dir, ref float strength, ref Vector2 spin)
    {
        var record = Record;
        if (record == null || record.Ending != null) return;
        int n = record.Shots.Count + 1;
        var clock = timereffect.instance;
        if (Replay?.Shot(n) is { } r)
        {
            dir = new Vector3(r.DirX, 0, r.DirZ);
            strength = r.Strength;
            spin = new Vector2(r.SpinX, r.SpinY);
            table.angle = r.Angle;
            if (clock != null) clock.timeRemaining = r.Clock;
        }
        record.Shots.Add(new RecordedShot(n, table.angle, dir.X, dir.Z, strength, spin.X, spin.Y,
            clock?.timeRemaining ?? 0, Fingerprint(table), ScoreManager.instance?.finalescore ?? 0, BallsCouter.instance?.numberOfBalls ?? 0));
    }

    /// <summary>A chosen power-up is about to take effect.</summary>
    public static void PowerUp(PowerUpManager manager, PowerUpManager.PowerUp chosen)
    {
        var record = Record;
        if (record == null || record.Ending != null) return;
        var clock = timereffect.instance;
        int shots = record.Shots.Count;
        if (Replay?.Choice(shots) is { } r && clock != null) clock.timeRemaining = r.Clock;
        record.Choices.Add(new RecordedPowerUp(shots, manager.selectedPowerUps.Select(p => p.id).ToArray(), chosen.id, clock?.timeRemaining ?? 0));
    }

    /// <summary>The score screen opens with the match's result.</summary>
    public static void Ended(ScoreScreen screen, GameController? controller)
    {
        var record = Record;
        if (record == null || record.Ending != null) return;
        var table = controller?.gameScene;
        record.Ending = new RecordedEnding(EndingOf(controller), screen.FinalScore, screen.BaseScore, screen.RoundsScore, screen.TimesScore,
            timereffect.instance?.timeRemaining ?? 0, table != null ? Fingerprint(table) : "", record.Shots.Count);
        Log.Info("[MatchTape] match recorded: " + record.Shots.Count.ToString(CultureInfo.InvariantCulture) + " shots, "
            + record.Choices.Count.ToString(CultureInfo.InvariantCulture) + " power-up choices, " + record.Ending.Kind);
    }

    /// <summary>Which of the three endings ran.</summary>
    public static string EndingOf(GameController? c)
    {
        if (c != null && (c.isAllClear || (c.gameScene?.CheckComplete() ?? false))) return MatchRecord.TableClear;
        if (BallsCouter.instance is { numberOfBalls: <= 0 }) return MatchRecord.LivesOut;
        if (timereffect.instance is { timeRemaining: <= 0 }) return MatchRecord.TimeOut;
        return "unknown";
    }

    /// <summary>
    /// The balls' places on the cloth, bit for bit, as 16 hex digits: every object ball by number and the
    /// cue ball, each as its x and z or as "down" when it is in a pocket.
    /// </summary>
    public static string Fingerprint(GameScene table)
    {
        ulong h = 14695981039346656037UL;
        void Mix(uint v)
        {
            for (int i = 0; i < 4; i++) { h ^= (v >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
        }
        void Ball(Ball? b, int num)
        {
            Mix((uint)num);
            if (b == null || b.in_hole || !b.SceneObject.ActiveSelf) { Mix(0xFFFFFFFF); return; }
            var p = b.Transform.Position;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
        }
        foreach (var b in table.ballList.OrderBy(b => b.num)) Ball(b, b.num);
        Ball(table.whiteBall, 0);
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
