using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Game.shell;

namespace Velmora.Game.table;

/// <summary>How a match ended, as the bot saw it.</summary>
public enum BotEnding { None, TableClear, LivesOut, TimeOut }

/// <summary>The result of a match the bot played.</summary>
public sealed record BotMatchSummary(int Score, int BaseScore, int TrickShotScore, int TimeBonus,
    int Shots, int Pots, int TrickShots, BotEnding Ending);

/// <summary>
/// Plays the match scene like a player: waits until the table accepts a shot (the opening countdown
/// over, no shot running, the match not held or blocked, every ball still), aims the cue, sets the spin
/// and releases the shot as the power slider does. Call <see cref="AfterFrame"/> after every frame.
/// Reading the match (is it over, what is the score) happens only in <see cref="IsOver"/> and
/// <see cref="Summary"/>.
/// </summary>
public sealed class ShotBotPlayer
{
    /// <summary>Frames the table must stay ready before the bot shoots (it aims on the first).</summary>
    public int AimFrames { get; set; } = 6;
    public ShotBot Bot { get; }
    public GameController? Controller { get; private set; }
    public GameScene? Table => Controller?.gameScene;
    /// <summary>The shot being aimed or last played.</summary>
    public BotShot? LastShot { get; private set; }
    public int Shots { get; private set; }
    public int Pots { get; private set; }
    public int TrickShots { get; private set; }

    MainPanel? panel;
    int readyFrames;
    bool listening;
    ScoreScreen? scoreScreen;

    public ShotBotPlayer(ShotBot? bot = null) { Bot = bot ?? new ShotBot(); }

    /// <summary>Plays on this controller instead of the match screen's.</summary>
    public void Attach(GameController controller) => Controller = controller;

    /// <summary>True when a shot may be released now.</summary>
    public bool IsReady
    {
        get
        {
            var c = Controller;
            var t = c?.gameScene;
            if (c == null || t == null || c.isOver || c.isFiring || c.isPause || t.isGameplayBlocked || t.isFire) return false;
            if (ScoreManager.instance is { isScoreAnimating: true }) return false;
            if (PowerUpManager.instance is { IsOfferPending: true, IsDestroyed: false }) return false;
            var cue = t.whiteBall;
            if (cue == null || !cue.SceneObject.ActiveSelf || cue.in_hole) return false;
            return Still(cue) && t.ballList.All(b => b.in_hole || !b.SceneObject.ActiveSelf || Still(b));
        }
    }

    static bool Still(Ball b) => b.rigidbody is not { } body || (body.Speed <= 1 && body.AngularSpeed <= 1);

    /// <summary>True once the match has ended and its score screen is up (or the controller is over and there is no score screen).</summary>
    public bool IsOver
    {
        get
        {
            if (Controller is not { isOver: true }) return false;
            scoreScreen ??= ScoreScreen.instance ?? SceneObject.FindAllOfType<ScoreScreen>(true).FirstOrDefault();
            return scoreScreen == null || scoreScreen.IsShown;
        }
    }

    /// <summary>Looks for the match, and shoots when the table has been ready for <see cref="AimFrames"/> frames;
    /// true on the frame a shot is released.</summary>
    public bool AfterFrame()
    {
        if (Controller == null)
        {
            panel = UIManager.Instance.GetPanel<MainPanel>();
            Controller = panel?.controller;
            if (Controller == null) return false;
        }
        if (!listening)
        {
            GlobalEvent.Register("ball_in", OnBallIn);
            listening = true;
            // and during every step: a ball sunk into another or into a cushion, or not finite, is logged as an error
            Engine.Physics.PhysicsWorld.Of(Runtime.Current).CheckInvariants = true;
        }
        ChoosePowerUp();
        if (!IsReady) { readyFrames = 0; return false; }
        var table = Controller.gameScene!;
        if (readyFrames++ == 0)
        {
            CheckBalls(table);
            var shot = Bot.Choose(table);
            LastShot = shot;
            table.PlayerDrag(shot.AngleDegrees, false, false);
            table.angle = shot.AngleDegrees;
        }
        if (readyFrames <= AimFrames || LastShot is not { } chosen) return false;
        readyFrames = 0;
        table.force_offset = new Vector3(chosen.Spin.X, chosen.Spin.Y, 0);
        Release(chosen.Power);
        Shots++;
        return true;
    }

    /// <summary>An open power-up choice is answered with the first kind offered, as soon as the items can be pressed.</summary>
    void ChoosePowerUp()
    {
        if (PowerUpManager.instance is not { ispowerupscreenshown: true, selectedObject: null, IsDestroyed: false } manager) return;
        if (manager.canvasraycast is { Enabled: false }) return;
        if (PickOffered(manager, null) != null) PowerUpsChosen++;
    }

    /// <summary>Presses the offered item of kind <paramref name="kind"/> (the first one when null); the item pressed, or null.</summary>
    public static SceneObject? PickOffered(PowerUpManager manager, int? kind)
    {
        foreach (var item in manager.spawnedPowerUps.ToList())
        {
            if (!item.IsAlive() || item.GetComponent<PowerUpButton>() is not { powerUpData: { } data }) continue;
            if (kind is int k && data.id != k) continue;
            manager.OnPowerUpSelected(data, item);
            return item;
        }
        return null;
    }

    /// <summary>Power-up choices the bot made.</summary>
    public int PowerUpsChosen { get; private set; }

    /// <summary>Releases the shot through the match screen's power slider (the cue strikes, then it fires);
    /// without a match screen, the same steps at once.</summary>
    void Release(float value)
    {
        if (panel != null && panel.PullAndRelease(value)) return;
        Controller!.FireAtOnce(panel, value);
        AudioManager.Instance?.PlaySound(TableSounds.CueCollision, TableSounds.Folder, false, false, 0, value);
    }

    /// <summary>
    /// Between shots every object ball is on the cloth, or in a pocket and reported as potted; a ball that
    /// is neither (hidden, off the table, or dropped unreported) is logged as an error, once.
    /// </summary>
    void CheckBalls(GameScene table)
    {
        foreach (var b in table.ballList)
        {
            string? fault = null;
            var p = b.Transform.Position;
            if (b.in_hole) { if (!potted.Contains(b.num)) fault = "is in a pocket but was never reported potted"; }
            else if (!b.SceneObject.ActiveSelf) fault = "is hidden but not in a pocket";
            else if (!(MathF.Abs(p.X) <= Content.TableContent.HalfWidth && MathF.Abs(p.Z) <= Content.TableContent.HalfLength
                && MathF.Abs(p.Y - table.Radiu) < 0.01f))
                fault = $"is off the cloth at {p}";
            if (fault != null && faulted.Add(b.num)) Log.Error($"Shot bot: after shot {Shots} ball {b.num} {fault}");
        }
    }

    readonly HashSet<int> potted = new(), faulted = new();

    void OnBallIn(object?[]? data)
    {
        if (data is not [int n, ..] || n == 0) return;
        potted.Add(n);
        Pots++;
        var ball = Table?.ballList.FirstOrDefault(b => b.num == n);
        if (ball is { trickshot: true }) TrickShots++;
    }

    /// <summary>The match's score and its parts as the match reports them, with what the bot counted.</summary>
    public BotMatchSummary Summary()
    {
        var score = ScoreManager.instance;
        scoreScreen ??= ScoreScreen.instance ?? SceneObject.FindAllOfType<ScoreScreen>(true).FirstOrDefault();
        if (scoreScreen is { IsShown: true } s)
            return new BotMatchSummary(s.FinalScore, s.BaseScore, s.RoundsScore, s.TimesScore, Shots, Pots, TrickShots, Ending());
        int trick = score?.trickshotscore ?? 0, baseScore = (score?.finalescore ?? 0) - trick;
        int time = ScoreManager.RoundSeconds(timereffect.instance?.timeRemaining ?? 0);
        return new BotMatchSummary(baseScore + trick + time, baseScore, trick, time, Shots, Pots, TrickShots, Ending());
    }

    BotEnding Ending()
    {
        var c = Controller;
        if (c is not { isOver: true }) return BotEnding.None;
        if (c.isAllClear || (c.gameScene?.CheckComplete() ?? false)) return BotEnding.TableClear;
        if (BallsCouter.instance is { numberOfBalls: <= 0 }) return BotEnding.LivesOut;
        if (timereffect.instance is { timeRemaining: <= 0 }) return BotEnding.TimeOut;
        return BotEnding.None;
    }
}
