using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>
/// The match scene: the boot component, the five panel layers, the table's root, the top-down camera,
/// the event system, the table constants, the sound player, and the match's own components on two
/// canvases of their own: "MatchHud" over the match screen and "MatchOverlay" above the popups.
/// </summary>
public static class MatchSceneContent
{
    /// <summary>The panel layers, back to front.</summary>
    public static readonly string[] Layers = ["Background", "Normal", "Popup", "Tutorial", "Tutorial_Up"];

    public const int HudSortingOrder = 5, OverlaySortingOrder = 25;

    public static void Build(Scene scene)
    {
        SceneParts.TopCamera(100, 80);
        new SceneObject("GameScene_Root");
        for (int i = 0; i < Layers.Length; i++) UiBuilder.Canvas(Layers[i], i * 10);
        var hud = UiBuilder.Canvas("MatchHud", HudSortingOrder);
        var overlay = UiBuilder.Canvas("MatchOverlay", OverlaySortingOrder);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var config = new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        TableContent.Configure(config);
        // the table's object-ball guide matches the screen's 300-unit line (12 canvas units per table unit)
        config.TargetWhiteLineLength = config.ColorLineLength / 12f;
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        // coins earned here (the score screen's chests) are stored through it; it shows no flight of its own
        new SceneObject("CoinManager").AddComponent<progression.CoinManager>();
        ScoringContent.Build(hud, overlay);
        ClockContent.Build(hud, overlay);
        PowerUpContent.Build(hud, overlay);
        ScoreScreenContent.Build(hud, overlay);
        SettingsContent.Build(hud, overlay);
        new SceneObject("Main").AddComponent<Main>();
    }
}
