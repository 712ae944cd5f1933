using Velmora.Engine;
using Velmora.Game.table;

namespace Velmora.Game.match;

/// <summary>The match score, its pop-ups, the opening countdown and the end banners.</summary>
public class ScoreManager : Component
{
    public static ScoreManager? instance;

    public GameController? gameController;
    public MainPanel? mainPanel;
    public ScoreScreen? scoresummury;
    public int finalescore;
    public int trickshotscore;
    /// <summary>True while score pop-ups are running.</summary>
    public bool isScoreAnimating;

    protected override void OnCreate() { instance ??= this; }
    protected override void OnDestroyed() { if (instance == this) instance = null; }

    public virtual void Scoreshowup(int scoretopass, SceneObject? scoreorigin, bool isTrickshot) { }
    public virtual void PlayTrickshotAnimation(SceneObject? originPosition) { }
    public virtual void StartFirstCountdown() { }
    public virtual void GameOverAnimation() { }
    public virtual void GameClearAnimation() { }
    public virtual void showscorescreen() { }
    public virtual void activate10x() { if (gameController != null) gameController.isPowerUpActive = true; }
}
