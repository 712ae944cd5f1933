using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.match;

/// <summary>
/// The cue-ball lives of a match and their row of icons. Icons are added as lives grow and never
/// removed: a used life shows the off look.
/// </summary>
public class BallsCouter : Component
{
    /// <summary>Lives left; never below 0.</summary>
    public int numberOfBalls = 4;
    public Sprite? onSprite, offSprite;
    /// <summary>Container of the icons, one child per icon.</summary>
    public Transform? ballscount;
    /// <summary>One icon (an image on its root).</summary>
    public SceneObject? ballPrefab;
    public static BallsCouter? instance;
    /// <summary>Assigned in the scene; the counter itself plays nothing.</summary>
    public AudioSource? audioo;
    public AudioClip? loseball;

    protected override void OnCreate() { instance ??= this; }
    protected override void OnDestroyed() { if (instance == this) instance = null; }

    protected override void OnFirstFrame() => UpdateBallIcons();

    /// <summary>Takes one life; the last one starts the game-over ending once.</summary>
    public virtual void LoseBall()
    {
        if (numberOfBalls <= 0)
        {
            numberOfBalls = 0;
            Log.Info("BallsCouter: no lives left to lose");
            UpdateBallIcons();
            return;
        }
        int before = numberOfBalls;
        numberOfBalls--;
        if (before == 2) timereffect.instance?.ShowRemainingTime(timereffect.LastBallNotice);
        if (numberOfBalls <= 0)
        {
            numberOfBalls = 0;
            var scorer = ScoreManager.instance;
            if (scorer == null) Log.Warning("BallsCouter: no scorer; the game-over ending is skipped");
            else if (scorer.gameController is { isOver: true }) Log.Info("BallsCouter: the match has already ended");
            else scorer.GameOverAnimation();
        }
        UpdateBallIcons();
    }

    public virtual void AddBall()
    {
        numberOfBalls = Math.Max(0, numberOfBalls) + 1;
        UpdateBallIcons();
    }

    /// <summary>Adds icons until there is one per life, then shows held lives on and used ones off.</summary>
    public virtual void UpdateBallIcons()
    {
        if (numberOfBalls < 0) numberOfBalls = 0;
        var row = ballscount;
        if (row == null || row.SceneObject.IsDestroyed) return;
        if (ballPrefab != null)
        {
            while (row.ChildCount < numberOfBalls)
                SceneObject.Instantiate(ballPrefab, row).SetActive(true);
        }
        else if (row.ChildCount < numberOfBalls) Log.Warning("BallsCouter: no icon template; the row stays short");
        for (int i = 0; i < row.ChildCount; i++)
        {
            var img = row.GetChild(i).SceneObject.GetComponent<Image>();
            if (img == null) continue;
            img.Sprite = i < numberOfBalls ? onSprite : offSprite;
        }
    }
}
