/*
 * Provides the message box as a template that the resource store can build by path. Register hands
 * over Build, which puts together a detached tree: a dimming mask, then the card with its header,
 * title, message and two buttons. Button and Label are the helpers for the repeated parts.
 * Siblings are created from back to front, so moving a step changes what covers what.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.shell;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// The message box template: a dimmed screen with a navy card framed in gold, a gold title over a thin
/// rule, the message, and two rounded buttons (a muted "Cancel" on the left, a green "OK" on the right).
/// </summary>
public static class MsgBoxContent
{

    /// <summary>
    /// Passes Build as a function, so no tree is made here. Without a store it logs a warning and
    /// leaves the template unregistered.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        if (store == null) { Log.Warning("MsgBoxContent: no resource store"); return; }
        store.RegisterTemplate(MsgBoxPanel.TemplatePath, Build);
    }

    /// <summary>Builds the detached template tree.</summary>
    public static SceneObject Build()
    {
        var root = SceneObject.CreateUI("message_box");
        root.RectTransform!.Stretch();

        var mask = Stretch("mask", root.Transform, 0);
        // Takes raycasts over the whole screen, so presses beside the card don't reach what lies
        // behind the box.
        UiBuilder.Image(mask, SpriteFactory.Solid(Color.White), new Color(0.01f, 0.02f, 0.05f, 0.66f), raycast: true);

        var card = Rect("node_info", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640));
        // Reaches 10 beyond the card on each side and sits 16 lower, so it shows around the frame
        // that covers it.
        UiBuilder.Image(Stretch("shadow", card, -10, new Vector2(0, -16)), SpriteFactory.RoundedPanel(56, Palette.Shadow), sliced: true);
        UiBuilder.Image(Stretch("frame", card, 0), SpriteFactory.RoundedPanel(48, Palette.Navy, Palette.Gold, 5f), sliced: true);
        var header = Rect("header", card, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(860, 150));
        UiBuilder.Image(header, SpriteFactory.RoundedPanel(40, Palette.NavyLight), sliced: true);

        // Has the same centre as the header plate, -92, and has to move with it. The plate ends at
        // 167, and the divider follows at 174.
        var title = Label(Rect("txt_title", card, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(800, 110)), "Notice", 66, Palette.Gold);
        title.Bold = true;
        UiBuilder.Image(Rect("divider", card, new Vector2(0.5f, 1f), new Vector2(0, -176), new Vector2(700, 4)), SpriteFactory.Solid(Color.White), Palette.Gold.WithAlpha(0.55f));

        var content = Rect("txt_content", card, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(780, 230));
        var text = Label(content, "", 46, new Color(1, 1, 1, 0.92f));
        text.Bold = false;
        // Label lets text overflow, which suits short captions; a message has to wrap within the
        // 780 width.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.LineSpacing = 1.1f;

        // At -205 and 205 with a width of 350, the buttons leave 60 between them and 70 to each
        // side of the card.
        Button(card, "btn_no", new Vector2(-205, 104), "Cancel", Palette.Grey, Palette.GreyDark);
        Button(card, "btn_yes", new Vector2(205, 104), "OK", Palette.Green, Palette.GreenDark);
        return root;
    }

    /// <summary>
    /// The name goes into the sprite's name as well, so the grey and the green pill don't share
    /// one.
    /// </summary>
    static void Button(RectTransform card, string name, Vector2 position, string caption, Color top, Color bottom)
    {
        var r = Rect(name, card, new Vector2(0.5f, 0f), position, new Vector2(350, 128));
        var img = UiBuilder.Image(r, UiBuilder.Pill("msgbox_" + name, 350, 128, top, bottom), raycast: true);
        UiBuilder.Pressable(r, img);
        // Created before the label so that it lies beneath it, 7 units lower: -3 against +4.
        var shadow = Label(Stretch("label_shadow", r, 0, new Vector2(0, -3)), caption, 56, new Color(0, 0, 0, 0.35f));
        shadow.Bold = true;
        var label = Label(Stretch("label", r, 0, new Vector2(0, 4)), caption, 56, Color.White);
        label.Bold = true;
    }

    /// <summary>
    /// Texts ignore raycasts, so a press on a caption reaches the button's image under it.
    /// </summary>
    static Text Label(RectTransform r, string value, float size, Color color)
    {
        var t = r.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }
}
