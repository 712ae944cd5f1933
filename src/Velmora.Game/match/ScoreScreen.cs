using Velmora.Engine;

namespace Velmora.Game.match;

/// <summary>The end-of-match screen: time bonus, statistics, best scores, submission, the reveal.</summary>
public class ScoreScreen : Component
{
    public int BaseScore;
    public int RoundsScore;
    public int TimesScore;

    public virtual void ShowScore() { }
}
