using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>The templates of the shell's pause and result popups, "Panel/GamePause" and "Panel/GameResult".</summary>
public static class PopupTemplates
{
    public static void Register(ResourceStore resources)
    {
        if (resources == null) { Log.Warning("PopupTemplates: no resource store"); return; }
        resources.RegisterTemplate(GamePause.TemplatePath, BuildPause);
        resources.RegisterTemplate(GameResult.TemplatePath, BuildResult);
    }

    /// <summary>A dimmed screen, a "PAUSED" card with the sound and music sliders, home and restart, and a close cross.</summary>
    public static SceneObject BuildPause()
    {
        var root = SceneObject.CreateUI("GamePause");
        root.RectTransform!.Stretch();
        RulesClockArt.Dim(root.Transform);
        var card = RulesClockArt.Card(root.Transform, "node_info", new Vector2(900, 860), "PAUSED");

        Row(card, "node_sound", new Vector2(0, 150), "Sound");
        Row(card, "node_music", new Vector2(0, -40), "Music");

        RulesClockArt.PillButton(card, "btn_home", new Vector2(0.5f, 0f), new Vector2(-205, 110), new Vector2(350, 128), "HOME", Palette.Grey, Palette.GreyDark);
        RulesClockArt.PillButton(card, "btn_restart", new Vector2(0.5f, 0f), new Vector2(205, 110), new Vector2(350, 128), "RESTART", Palette.Green, Palette.GreenDark);
        RulesClockArt.IconButton(card, "btn_close", new Vector2(1f, 1f), new Vector2(-20, -20), 96, RulesClockArt.Cross(), Palette.Red, Palette.RedDark);
        return root;
    }

    /// <summary>A dimmed screen and a card with the end state, home and restart.</summary>
    public static SceneObject BuildResult()
    {
        var root = SceneObject.CreateUI("GameResult");
        root.RectTransform!.Stretch();
        RulesClockArt.Dim(root.Transform, 0.72f);
        var card = RulesClockArt.Card(root.Transform, "node_info", new Vector2(900, 720), "RESULT");

        var glow = UiFactory.Rect("glow", card, new Vector2(0.5f), new Vector2(0, 40), new Vector2(720, 200));
        UiBuilder.Image(glow, Velmora.Engine.Rendering.Art.SpriteFactory.SoftShadow(100, 0.9f), Palette.Gold.WithAlpha(0.22f));
        RulesClockArt.Label(UiFactory.Rect("txt_state", card, new Vector2(0.5f), new Vector2(0, 40), new Vector2(800, 150)), "GAME OVER", 110, Palette.Gold);

        RulesClockArt.PillButton(card, "btn_home", new Vector2(0.5f, 0f), new Vector2(-205, 110), new Vector2(350, 128), "HOME", Palette.Grey, Palette.GreyDark);
        RulesClockArt.PillButton(card, "btn_restart", new Vector2(0.5f, 0f), new Vector2(205, 110), new Vector2(350, 128), "RESTART", Palette.Green, Palette.GreenDark);
        return root;
    }

    /// <summary>A labelled row holding a volume slider named "slider_music".</summary>
    static void Row(RectTransform card, string name, Vector2 position, string caption)
    {
        var row = UiFactory.Rect(name, card, new Vector2(0.5f), position, new Vector2(760, 160));
        RulesClockArt.Label(UiFactory.Rect("txt_name", row, new Vector2(0.5f, 1f), new Vector2(-60, -30), new Vector2(640, 60)), caption, 46, new Color(1, 1, 1, 0.92f), TextAnchor.MiddleLeft);
        RulesClockArt.Slider(row, "slider_music", new Vector2(0.5f, 0f), new Vector2(0, 50), 680);
    }
}
