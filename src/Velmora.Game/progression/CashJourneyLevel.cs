using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.progression;

/// <summary>One level of the cash journey: its goal (cash games won within the level) and its pieces on the track.</summary>
public sealed class CashJourneyLevel
{
    public int cashGamesPlayedGoal;
    /// <summary>The level's marker on the track.</summary>
    public Image? leveldiamond;
    /// <summary>Hidden until the goal is reached.</summary>
    public Button? claimButton;
    /// <summary>The level's reward, run on claim.</summary>
    public Action? onClaimReward;
    /// <summary>The level's row; its height is the scroll step.</summary>
    public RectTransform? levelrectangle;
    /// <summary>Glow on the current level.</summary>
    public SceneObject? levelparticles;
}
