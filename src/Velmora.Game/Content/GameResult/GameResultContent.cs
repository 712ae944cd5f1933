/*
 * Builds the result popup's object tree and registers the builder under GameResult.TemplatePath.
 * The tree is static: it holds placeholder text and buttons without handlers, to be reached by
 * object name.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>The template of the shell's result popup, "Panel/GameResult".</summary>
public static class GameResultContent
{
    public static void Register(ResourceStore resources) => resources.RegisterTemplate(GameResult.TemplatePath, BuildResult);

    /// <summary>A dimmed screen and a card with the end state, home and restart.</summary>
    public static SceneObject BuildResult()
    {
        var root = SceneObject.CreateUI("GameResult");
        root.RectTransform!.Stretch();
        PopupKit.Dim(root.Transform, 0.72f);
        var card = PopupKit.Card(root.Transform, "node_info", new Vector2(900, 720), "RESULT");

        // Created before txt_state and centred on the same point, so the gold haze sits behind the
        // words; both must move together.
        var glow = UiFactory.Rect("glow", card, new Vector2(0.5f), new Vector2(0, 40), new Vector2(720, 200));
        UiBuilder.Image(glow, Velmora.Engine.Rendering.Art.SpriteFactory.SoftShadow(100, 0.9f), Palette.Gold.WithAlpha(0.22f));
        PopupKit.Label(UiFactory.Rect("txt_state", card, new Vector2(0.5f), new Vector2(0, 40), new Vector2(800, 150)), "GAME OVER", 110, Palette.Gold);

        // The two button centres are 410 apart and each face is 350 wide, which leaves a gap of 60
        // between them.
        PopupKit.PillButton(card, "btn_home", new Vector2(0.5f, 0f), new Vector2(-205, 110), new Vector2(350, 128), "HOME", Palette.Grey, Palette.GreyDark);
        PopupKit.PillButton(card, "btn_restart", new Vector2(0.5f, 0f), new Vector2(205, 110), new Vector2(350, 128), "RESTART", Palette.Green, Palette.GreenDark);
        return root;
    }
}
