using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>
/// The match scene: the boot component, the five panel layers, the table's root, the top-down camera,
/// the event system, the table constants and the sound player.
/// </summary>
public static class MatchSceneContent
{
    /// <summary>The panel layers, back to front.</summary>
    public static readonly string[] Layers = ["Background", "Normal", "Popup", "Tutorial", "Tutorial_Up"];

    public static void Build(Scene scene)
    {
        SceneParts.TopCamera(100, 80);
        new SceneObject("GameScene_Root");
        for (int i = 0; i < Layers.Length; i++) UiBuilder.Canvas(Layers[i], i * 10);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        new SceneObject("Main").AddComponent<Main>();
    }
}
