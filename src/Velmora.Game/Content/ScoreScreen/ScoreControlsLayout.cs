using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.match;

namespace Velmora.Game.Content;

/// <summary>
/// Shows TREASURES only while there is a progression scene to open; without it CONTINUE stands alone,
/// centred where the two controls were.
/// </summary>
public sealed class ScoreControlsLayout : Component
{
    public RectTransform? continueRect;
    public SceneObject? treasures;
    bool? withTreasures;

    protected override void OnFrame() => Apply();

    public void Apply()
    {
        bool has = ScoreScreen.HasProgressionScene();
        if (withTreasures == has) return;
        withTreasures = has;
        treasures?.SetActive(has);
        if (continueRect != null) continueRect.AnchoredPosition = has ? ScoreScreenContent.ContinueWithTreasures : ScoreScreenContent.ContinueAlone;
    }
}
