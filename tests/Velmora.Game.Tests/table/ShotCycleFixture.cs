using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.table;

public sealed class LivesStandIn : BallsCouter
{
    public int Lost;
    /// <summary>Runs when a life goes (the match's ending when the last one does).</summary>
    public Action? OnLose;
    public override void LoseBall() { Lost++; OnLose?.Invoke(); }
}

public sealed class PowerUpStandIn : PowerUpManager
{
    public int Added, Resets, Haptics;
    public override void AddProgress() => Added++;
    public override void ResetProgress() => Resets++;
    public override void PlayHaptic() => Haptics++;
}

public sealed class MultiplierStandIn : PotMultiplierManager
{
    public readonly List<int> Rotations = new();
    public int Shuffles, Deactivations;
    /// <summary>When set the turn's hand-backs are kept here instead of run at once.</summary>
    public List<Action>? HeldCallbacks;
    public override void ShuffleAndApplyMultipliers() => Shuffles++;
    public override void DeactivateAll10x() => Deactivations++;
    public override void RotateMultiple(int times, Action? onComplete)
    {
        Rotations.Add(times);
        if (HeldCallbacks != null) { if (onComplete != null) HeldCallbacks.Add(onComplete); }
        else onComplete?.Invoke();
    }
}

public sealed class ScorerStandIn : ScoreManager
{
    public int Trickshots, Clears;
    public override void PlayTrickshotAnimation(SceneObject? originPosition) => Trickshots++;
    public override void GameClearAnimation() => Clears++;
}

/// <summary>The match screen's calls, counted; it is never initialised.</summary>
public sealed class ScreenStandIn : MainPanel
{
    public int AfterFires, ResetCues, Starts, WhiteLines, ColorLines;
    public override void AfterFire() => AfterFires++;
    public override void ResetCue() => ResetCues++;
    public override void StartGame() => Starts++;
    public override void UpdateWhiteLine(Vector3 start_pos, Vector3 end_pos, Vector2 ray_dir) => WhiteLines++;
    public override void UpdateColorLine(Vector3 start_pos, Vector3 end_pos, int ball_num) => ColorLines++;
}

/// <summary>
/// The real table with a real shot controller and counting stand-ins for the match's lives, power-ups,
/// multipliers, scorer and clock; input open, as after the opening countdown.
/// </summary>
public abstract class ShotCycleTest : TableTest
{
    protected readonly GameController shot;
    protected readonly ScreenStandIn screen = new();
    protected readonly LivesStandIn lives;
    protected readonly LifeLostNotice notice;
    protected readonly PowerUpStandIn powerUps;
    protected readonly MultiplierStandIn multipliers;
    protected readonly ScorerStandIn scorer;
    protected readonly timereffect clock;

    protected ShotCycleTest()
    {
        ResetInstances();
        var match = new SceneObject("match");
        lives = match.AddComponent<LivesStandIn>();
        notice = match.AddComponent<LifeLostNotice>();
        powerUps = match.AddComponent<PowerUpStandIn>();
        multipliers = match.AddComponent<MultiplierStandIn>();
        scorer = match.AddComponent<ScorerStandIn>();
        clock = match.AddComponent<timereffect>();

        MatchRandom.Current = random;
        shot = new GameController(screen);
        table = GameScene.New(shot)!;
        driver.table = table;
        table.UNBlockGameplay();
        rt.Tick(Frame);
    }

    static void ResetInstances()
    {
        BallsCouter.instance = null;
        PowerUpManager.instance = null;
        PotMultiplierManager.Instance = null;
        ScoreManager.instance = null;
        timereffect.instance = null;
    }

    public override void Dispose()
    {
        ResetInstances();
        base.Dispose();
    }

    /// <summary>Takes every ball but <paramref name="keep"/> off the table as potted balls.</summary>
    protected void PotAllBut(params int[] keep)
    {
        foreach (var b in table.ballList)
        {
            if (keep.Contains(b.num)) continue;
            b.in_hole = true;
            b.SceneObject.SetActive(false);
        }
    }

    /// <summary>Sends ball <paramref name="n"/> rolling into corner pocket <paramref name="corner"/> (0 to 3).</summary>
    protected void RollIntoCorner(int n, int corner)
    {
        var (sx, sz) = corner switch { 0 => (-1, 1), 1 => (1, 1), 2 => (1, -1), _ => (-1, -1) };
        Put(B(n), sx * 17f, sz * 41f, new Vector3(sx * 12f, 0, sz * 12f));
    }

    /// <summary>Aims, releases and runs the shot until the controller has decided it.</summary>
    protected void Shoot(float angle, float power, Action? afterFire = null)
    {
        table.PlayerDrag(angle, false, false);
        shot.isFiring = true;
        shot.Fire(power);
        afterFire?.Invoke();
        Assert.True(RunUntil(() => !shot.isFiring, 30), "the shot was never decided");
    }

    protected int SoundsPlayed(string clip) =>
        AudioManager.Instance!.soundAudioSourceList.Count(s => s.Clip?.Name == clip);

    protected static Rigidbody Body(Ball b) => b.GetComponent<Rigidbody>()!;
}
