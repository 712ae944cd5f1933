/*
 * Builds the pause popup's object tree from PopupKit pieces and registers the builder under
 * GamePause.TemplatePath. No handlers are attached here, so the object names are what other code
 * has to find the controls by.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>The template of the shell's pause popup, "Panel/GamePause".</summary>
public static class GamePauseContent
{
    /// <summary>
    /// Passes the method itself, so registering builds no objects.
    /// </summary>
    public static void Register(ResourceStore resources) => resources.RegisterTemplate(GamePause.TemplatePath, BuildPause);

    /// <summary>A dimmed screen, a "PAUSED" card with the sound and music sliders, home and restart, and a close cross.</summary>
    public static SceneObject BuildPause()
    {
        var root = SceneObject.CreateUI("GamePause");
        root.RectTransform!.Stretch();
        // Added before the card so that it lies behind it; the other order would cover the buttons
        // and take their pointer input.
        PopupKit.Dim(root.Transform);
        var card = PopupKit.Card(root.Transform, "node_info", new Vector2(900, 860), "PAUSED");

        Row(card, "node_sound", new Vector2(0, 150), "Sound");
        Row(card, "node_music", new Vector2(0, -40), "Music");

        PopupKit.PillButton(card, "btn_home", new Vector2(0.5f, 0f), new Vector2(-205, 110), new Vector2(350, 128), "HOME", Palette.Grey, Palette.GreyDark);
        PopupKit.PillButton(card, "btn_restart", new Vector2(0.5f, 0f), new Vector2(205, 110), new Vector2(350, 128), "RESTART", Palette.Green, Palette.GreenDark);
        PopupKit.IconButton(card, "btn_close", new Vector2(1f, 1f), new Vector2(-20, -20), 96, PopupKit.Cross(), Palette.Red, Palette.RedDark);
        return root;
    }

    /// <summary>A labelled row holding a volume slider named "slider_music".</summary>
    static void Row(RectTransform card, string name, Vector2 position, string caption)
    {
        var row = UiFactory.Rect(name, card, new Vector2(0.5f), position, new Vector2(760, 160));
        // Centred at -60 and 640 wide, the caption starts at -60 - 320 = -380, the left edge of
        // the 760-wide row.
        PopupKit.Label(UiFactory.Rect("txt_name", row, new Vector2(0.5f, 1f), new Vector2(-60, -30), new Vector2(640, 60)), caption, 46, new Color(1, 1, 1, 0.92f), TextAnchor.MiddleLeft);
        // Both rows use this same name, so a slider can only be told apart through its parent,
        // node_sound or node_music.
        PopupKit.Slider(row, "slider_music", new Vector2(0.5f, 0f), new Vector2(0, 50), 680);
    }
}
