using System.Numerics;
using Velmora.Services.Tournex;

namespace Velmora.Game.table;

/// <summary>
/// The shot controller: owns the flow of shots on the table. Here: racking the table and hiding its
/// balls; the shot cycle grows on this class.
/// </summary>
public enum END_TYPE
{
    TimeUp = 0,
    GameFinish = 1,
    GameAllClear = 2,
}

public class GameController
{
    /// <summary>The match screen.</summary>
    public MainPanel? uiRoot;
    public bool isOver;
    public bool isWhiteBallIn;
    public bool isEightBallIn;
    public bool isFirstCue = true;
    public bool isPowerUpActive;
    public int ballInCount;
    public int NumberofShots;
    public List<int> pottedBallsThisShot = new();

    public GameController(MainPanel? uiRoot)
    {
        this.uiRoot = uiRoot;
    }

    /// <summary>The match is held (the clock does not run).</summary>
    public bool isPause = true;
    /// <summary>A shot has been released and has not finished.</summary>
    public bool isFiring;
    /// <summary>Every object ball of the rack is down (set by the table).</summary>
    public bool isAllClear;
    /// <summary>The table; set by its constructor.</summary>
    public GameScene? gameScene;

    /// <summary>Racks the table: the fixed ball order, and the rack's x as one draw of the match's stream.</summary>
    public void GenerateBall()
    {
        isPause = false;
        isFiring = false;
        var table = gameScene;
        if (table == null) { Engine.Log.Error("GameController: no table to rack"); return; }
        var config = Ball.Config;
        bool ten = config.IsTenBall;
        var small_list = ten ? Utils.GenerateRandList(5, 1, 5, 0, null) : Utils.GenerateRandList(4, 1, 4, 0, null);
        var bigger_list = Utils.GenerateRandList(4, 7, 10, 0, null);
        float x0 = MatchRandom.Current.NextFloat(config.minBallPosX, config.maxBallPosX);
        table.PutBall(ten, new Vector3(x0, 0, config.BallPosition.Y), bigger_list, small_list);
    }

    /// <summary>Hides every object ball of the rack and the cue ball.</summary>
    public void HideAllBall()
    {
        var table = gameScene;
        if (table == null) return;
        foreach (var ball in table.ballList) ball.SceneObject.SetActive(false);
        table.whiteBall?.SceneObject.SetActive(false);
    }

    /// <summary>Called by the table when a fired shot has come to rest and its balls are stopped.</summary>
    public virtual void AfterFire() { }

    /// <summary>Fires a shot of <paramref name="value"/> of full strength.</summary>
    public virtual void Fire(float value) { gameScene?.Fire(value); }

    public void SetPause(bool pause) => isPause = pause;

    public virtual void ResetGame() { }

    public virtual void GameOver(END_TYPE end_type = END_TYPE.GameAllClear) { }
}
