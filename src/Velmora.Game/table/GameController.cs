using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Services.Tournex;

namespace Velmora.Game.table;

/// <summary>How a match ended, as the result popup shows it.</summary>
public enum END_TYPE
{
    TimeUp = 0,
    GameFinish = 1,
    GameAllClear = 2,
}

/// <summary>
/// The shot controller: runs one shot from the release of the power slider to the next aim. It fires
/// the cue ball through the table, counts the balls reported by "ball_in", waits for rest and for the
/// score pop-ups, lets the pocket multipliers deal or turn, decides a miss, re-spots a potted cue
/// ball, re-aims and ends the match when the table is clear. The match's other parts are called
/// through their static instances and skipped when absent.
/// </summary>
public class GameController
{
    /// <summary>Sound folder of the controller's sounds.</summary>
    public const string SoundFolder = "BGM";

    /// <summary>The match screen; may be absent.</summary>
    public MainPanel? uiRoot;
    /// <summary>The match is held (the clock does not run).</summary>
    public bool isPause = true;
    /// <summary>A shot has been released and has not finished.</summary>
    public bool isFiring;
    public float roundTimerCounter;
    public int roundTimer;
    /// <summary>The match has ended.</summary>
    public bool isOver;
    /// <summary>Ball 8 dropped during the current shot.</summary>
    public bool isEightBallIn;
    /// <summary>Numbers of the object balls dropped during the current shot, in order.</summary>
    public List<int> pottedBallsThisShot;
    /// <summary>Shots finished since the controller was made (a restart keeps the count).</summary>
    public int NumberofShots;
    /// <summary>The ×10 power-up was picked; every later shot asks the multipliers to end it.</summary>
    public bool isPowerUpActive;
    /// <summary>The table; set by its constructor.</summary>
    public GameScene? gameScene;
    /// <summary>Object balls dropped during the current shot.</summary>
    public int ballInCount;
    /// <summary>The cue ball dropped during the current shot.</summary>
    public bool isWhiteBallIn;
    /// <summary>Every object ball of the rack is down (set by the table).</summary>
    public bool isAllClear;
    /// <summary>The next shot to finish is the first of the rack.</summary>
    public bool isFirstCue = true;

    readonly GameEventHandler ballInHandler;
    Routine? afterFireRoutine;
    // bumped by every settled shot and by a restart; a late multiplier callback of an older one is ignored
    int shotToken;
    bool decided;

    public GameController(MainPanel? uiRoot)
    {
        pottedBallsThisShot = new List<int>();
        this.uiRoot = uiRoot;
        ResetData();
        MatchTape.Begin();
        ballInHandler = onBallIn;
        GlobalEvent.Register("ball_in", ballInHandler);
    }

    /// <summary>Back to the start of a match: flags cleared, the break's multipliers, held and the clock paused.</summary>
    public void ResetData()
    {
        float time = Ball.Config.Time;
        roundTimerCounter = time;
        roundTimer = float.IsFinite(time) ? (int)MathF.Floor(time) : 0;
        isOver = false;
        isWhiteBallIn = false;
        isAllClear = false;
        isFiring = false;
        isFirstCue = true;
        var multipliers = PotMultiplierManager.Instance;
        if (multipliers != null) multipliers.isfirstbreak = true;
        isPause = true;
        Call(timereffect.instance, static c => c.pause(), "timereffect.pause");
    }

    /// <summary>Racks the table: the fixed ball order, and the rack's x as one draw of the match's stream.</summary>
    public void GenerateBall()
    {
        isPause = false;
        isFiring = false;
        var table = gameScene;
        if (table == null) { Log.Error("GameController: no table to rack"); return; }
        var config = Ball.Config;
        bool ten = config.IsTenBall;
        var small_list = ten ? Utils.GenerateRandList(5, 1, 5, 0, null) : Utils.GenerateRandList(4, 1, 4, 0, null);
        var bigger_list = Utils.GenerateRandList(4, 7, 10, 0, null);
        float x0 = MatchRandom.Current.NextFloat(config.minBallPosX, config.maxBallPosX);
        table.PutBall(ten, new Vector3(x0, 0, config.BallPosition.Y), bigger_list, small_list);
    }

    /// <summary>
    /// Builds the match scene again for the running match, dealt from the first draw of its stream (set by
    /// the platform's wiring): a restart is a new match on the same table with a record of its own.
    /// </summary>
    public static Action? Restarter;

    /// <summary>
    /// Restarts the match: through <see cref="Restarter"/> when there is one; else in place, a shot still
    /// being decided dropped, the table racked anew and the match screen started.
    /// </summary>
    public virtual void ResetGame()
    {
        if (Restarter is { } restart)
        {
            CancelPendingShot();
            isOver = true;   // nothing more of this match counts while the scene is built again
            restart();
            return;
        }
        CancelPendingShot();
        ResetData();
        gameScene?.ResetGame();
        GenerateBall();
        Call(uiRoot, static u => u.StartGame(), "MainPanel.StartGame");
    }

    /// <summary>Hides every object ball of the rack and the cue ball.</summary>
    public void HideAllBall()
    {
        var table = gameScene;
        if (table == null) return;
        foreach (var ball in table.ballList) ball.SceneObject.SetActive(false);
        table.whiteBall?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Fires at once, as the power slider's release ends: the cue hidden and the slider put away. For the
    /// bot and the replay when no slider takes their shot.
    /// </summary>
    public void FireAtOnce(MainPanel? panel, float value)
    {
        isFiring = true;
        panel?.imgCue?.SceneObject.SetActive(false);
        panel?.MoveSlider(false);
        Fire(value);
    }

    /// <summary>Fires a shot of <paramref name="value"/> of full strength (greater than 0).</summary>
    public virtual void Fire(float value)
    {
        ballInCount = 0;
        isWhiteBallIn = false;
        gameScene?.Fire(value);
        pottedBallsThisShot.Clear();
    }

    /// <summary>Handler of "ball_in": counts a dropped ball; <c>args[0]</c> is its number (0 the cue ball).</summary>
    public void onBallIn(object?[]? args)
    {
        if (args == null || args.Length == 0 || args[0] is not int num)
        {
            Log.Warning("GameController: \"ball_in\" without a ball number is ignored");
            return;
        }
        PlaySound("ball_into_pocket", 1);
        Call(PowerUpManager.instance, static p => p.PlayHaptic(), "PowerUpManager.PlayHaptic");
        if (num == 0)
        {
            isWhiteBallIn = true;
            return;
        }
        Call(PowerUpManager.instance, static p => p.AddProgress(), "PowerUpManager.AddProgress");
        ballInCount += 1;
        pottedBallsThisShot.Add(num);
        if (pottedBallsThisShot.Count == 2)
        {
            Log.Info("Trickshot Double");
            Call(ScoreManager.instance, static s => s.PlayTrickshotAnimation(null), "ScoreManager.PlayTrickshotAnimation");
        }
        if (num == 8) isEightBallIn = true;
    }

    /// <summary>Called by the table when a fired shot has come to rest and its balls are stopped.</summary>
    public virtual void AfterFire()
    {
        RoutineHost.Stop(afterFireRoutine);
        shotToken++;
        decided = false;
        afterFireRoutine = RoutineHost.Run(WaitForScoreThenContinue());
        NumberofShots += 1;
    }

    /// <summary>The after-shot wait: the score pop-ups, the deal after the break, the multipliers' turn, then the decisions.</summary>
    public IEnumerator WaitForScoreThenContinue()
    {
        int token = shotToken;
        var scorer = ScoreManager.instance;
        if (scorer != null && scorer.isScoreAnimating) Log.Info("[AfterFire] Waiting for score animation to finish...");
        yield return new WaitUntil(() => ScoreManager.instance is not { isScoreAnimating: true });
        if (token != shotToken) yield break;
        if (TableGone())
        {
            Log.Warning("GameController: the table is gone; the shot is not decided");
            yield break;
        }

        var multipliers = PotMultiplierManager.Instance;
        if (isFirstCue)
        {
            isFirstCue = false;
            if (multipliers != null)
            {
                multipliers.isfirstbreak = false;
                Call(multipliers, static m => m.ShuffleAndApplyMultipliers(), "PotMultiplierManager.ShuffleAndApplyMultipliers");
            }
        }

        if (ballInCount > 0 && multipliers != null)
        {
            if (!CheckIfLastBall())
            {
                int times = isEightBallIn ? 3 : 1;
                try
                {
                    multipliers.RotateMultiple(times, () => ContinueOnce(token));
                    yield break;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "PotMultiplierManager.RotateMultiple");
                }
            }
            else Log.Info("Last ball potted — skipping multiplier rotation");
        }
        ContinueOnce(token);
    }

    // the rotation hands back once; a second or late hand-back is dropped
    void ContinueOnce(int token)
    {
        if (token != shotToken || decided) return;
        AfterFire_Continue();
    }

    bool TableGone() => gameScene == null || gameScene.gameObject.IsDestroyed;

    /// <summary>True when no object ball of the rack is still on the table.</summary>
    public bool CheckIfLastBall()
    {
        var table = gameScene;
        if (table == null) return true;
        foreach (var ball in table.ballList)
            if (ball.SceneObject.ActiveSelf && !ball.in_hole) return false;
        return true;
    }

    /// <summary>The after-shot decisions: a miss costs a life, the clock runs again, the cue ball is re-spotted and re-aimed.</summary>
    public void AfterFire_Continue()
    {
        decided = true;
        if (isPowerUpActive) Call(PotMultiplierManager.Instance, static m => m.DeactivateAll10x(), "PotMultiplierManager.DeactivateAll10x");

        var cue = gameScene?.whiteBall;
        bool touchedBall = cue != null && cue.is_collider;
        bool miss = ballInCount == 0 || isWhiteBallIn || !touchedBall;
        if (miss)
        {
            bool firstShot = NumberofShots <= 1;
            if (!firstShot || isWhiteBallIn)
            {
                var reason = LifeLostNotice.ReasonFor(isWhiteBallIn, touchedBall);
                Call(LifeLostNotice.instance, n => n.Show(reason), "LifeLostNotice.Show");
                Call(BallsCouter.instance, static b => b.LoseBall(), "BallsCouter.LoseBall");
            }
            if (!isWhiteBallIn && !firstShot) cue?.GenerateDamage();
            PlaySound("lose_life", 1);
            Call(PowerUpManager.instance, static p => p.ResetProgress(), "PowerUpManager.ResetProgress");
        }

        if (isOver)
        {
            // the last life went with this shot: the ending holds the match and the table, and the
            // slider stays away
            isFiring = false;
            isEightBallIn = false;
            return;
        }

        Call(uiRoot, static u => u.AfterFire(), "MainPanel.AfterFire");
        isPause = false;
        Call(timereffect.instance, static c => c.Unpause(), "timereffect.Unpause");
        isFiring = false;
        if (isWhiteBallIn) gameScene?.ResetWhiteBall();
        gameScene?.AimBall(null);
        Call(uiRoot, static u => u.ResetCue(), "MainPanel.ResetCue");
        isEightBallIn = false;
        if (isAllClear) GameOver();
    }

    /// <summary>Ends the match once: held, over, and the scorer's table-cleared ending. The argument is not used.</summary>
    public virtual void GameOver(END_TYPE end_type = END_TYPE.GameAllClear)
    {
        if (isOver) return;
        isPause = true;
        isOver = true;
        Call(timereffect.instance, static c => c.pause(), "timereffect.pause"); // not one more frame on the clock
        var scorer = ScoreManager.instance;
        if (scorer != null) Call(scorer, static s => s.GameClearAnimation(), "ScoreManager.GameClearAnimation");
        else gameScene?.BlockGameplay(); // no scorer to close the table
    }

    public void SetPause(bool pause) => isPause = pause;

    /// <summary>Takes the "ball_in" handler off the bus.</summary>
    public void UnregisterEvents() => GlobalEvent.Unregister("ball_in", ballInHandler);

    /// <summary>Puts the "ball_in" handler back on the bus after <see cref="UnregisterEvents"/>.</summary>
    public void RegisterEvents() => GlobalEvent.Register("ball_in", ballInHandler);

    void CancelPendingShot()
    {
        RoutineHost.Stop(afterFireRoutine);
        afterFireRoutine = null;
        shotToken++;
        decided = false;
    }

    static void PlaySound(string name, float volume) =>
        AudioManager.Instance?.PlaySound(name, SoundFolder, false, false, 0, volume);

    static void Call<T>(T? target, Action<T> call, string what) where T : class
    {
        if (target == null) return;
        try { call(target); }
        catch (Exception ex) { Log.Exception(ex, $"GameController: {what}"); }
    }
}
