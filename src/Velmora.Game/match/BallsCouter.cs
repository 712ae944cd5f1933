using Velmora.Engine;

namespace Velmora.Game.match;

/// <summary>The cue-ball lives of a match.</summary>
public class BallsCouter : Component
{
    public static BallsCouter? instance;

    public int numberOfBalls = 4;

    protected override void OnCreate() { instance ??= this; }
    protected override void OnDestroyed() { if (instance == this) instance = null; }

    public virtual void LoseBall() { }
    public virtual void AddBall() { }
    public virtual void UpdateBallIcons() { }
}
