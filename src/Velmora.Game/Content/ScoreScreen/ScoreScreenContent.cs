/*
 * Builds the score screen in its hidden state and hands its parts to the ScoreScreen component
 * that reveals them. Build makes the root first, then the card's blocks, storing groups, texts and
 * sounds in the screen's fields; the private helpers each make one kind of block and return the
 * pieces the screen needs. Hidden means zero alpha, zero scale or an inactive object depending on
 * the part, so code that reveals a part must undo that same state. Rows, boxes and controls sit at
 * fixed offsets from the card's centre, so moving one means checking its neighbours.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.progression;

namespace Velmora.Game.Content;

/// <summary>
/// Builds the end-of-match score screen on the overlay canvas: a dimmed backdrop, a navy card framed in
/// gold with the three score lines, the final score, the two best-score boxes with their badges and the
/// two controls, and the <see cref="ScoreScreen"/> that drives them.
/// </summary>
public static class ScoreScreenContent
{
    public const string RootName = "ScoreScreen";
    /// <summary>
    /// Half the height, 620, limits the offsets from the centre: TREASURES at -564 and 84 high ends
    /// at -606, 14 above the bottom edge. Changing the height does not move the blocks.
    /// </summary>
    public const float CardWidth = 920, CardHeight = 1240;

    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay)
    {
        // The lifetime counters the screen adds to are loaded fresh at the start of every match.
        new SceneObject("PlayerStatsEditor").AddComponent<PlayerStatsEditor>();
        // Checked after the stats object exists, so a match without an overlay still gets its
        // counters.
        if (overlay == null) { Log.Error("ScoreScreenContent: no overlay canvas; the score screen is not built"); return; }
        var root = UiFactory.Stretch(RootName, overlay.Transform);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        // Zero alpha hides the whole tree, and not blocking raycasts keeps the full-screen dim
        // image below from swallowing clicks while the screen is hidden.
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var audio = root.SceneObject.AddComponent<AudioSource>();
        var screen = root.SceneObject.AddComponent<ScoreScreen>();
        screen.scorescreencanvas = group;
        screen.scoresummryaudio = audio;
        // Reading these properties synthesises the clips here, on the first build in the process;
        // later builds get the same cached clips.
        screen.Bubblesounds = ScoreScreenArt.BubbleSound;
        screen.countersounds = ScoreScreenArt.CounterSound;
        screen.sayyes = ScoreScreenArt.FanfareSound;
        screen.ScoreSummuryenablesound = ScoreScreenArt.OpenSound;

        UiBuilder.Image(UiFactory.Stretch("dim", root), SpriteFactory.Solid(Color.White), new Color(0.01f, 0.02f, 0.05f, 0.74f), raycast: true);
        var vignette = UiFactory.Stretch("vignette", root).SceneObject.AddComponent<RawImage>();
        vignette.Texture = ScoreScreenArt.Vignette();
        vignette.RaycastTarget = false;

        var card = UiFactory.Rect("scorepanel", root, Center, new Vector2(0, 10), new Vector2(CardWidth, CardHeight));
        // Zero scale collapses the card with its children, so nothing on it shows until it is
        // scaled up.
        card.LocalScale = Vector3.Zero;
        screen.scorepanel = card;
        var shadow = UiFactory.Stretch("shadow", card, -46, new Vector2(0, -28));
        UiBuilder.Image(shadow, ScoreScreenArt.CardShadow(), sliced: true);
        UiBuilder.Image(UiFactory.Stretch("frame", card), ScoreScreenArt.Card(), sliced: true);

        var ribbon = UiFactory.Rect("ribbon", card, Top, new Vector2(0, -4), new Vector2(620, 124));
        UiBuilder.Image(ribbon, ScoreScreenArt.Ribbon(), sliced: true);
        UiBuilder.Text(UiFactory.Stretch("title_light", ribbon, 0, new Vector2(0, 2)), "MATCH RESULTS", 58, new Color(1, 1, 1, 0.35f));
        UiBuilder.Text(UiFactory.Stretch("title", ribbon, 0, new Vector2(0, 5)), "MATCH RESULTS", 58, new Color(0.22f, 0.12f, 0.02f));

        (screen.basescoreobject, screen.basescoretext) = Line(card, "base", "BASE SCORE", 430);
        (screen.roundsscoreobject, screen.roundsscoretext) = Line(card, "rounds", "TRICK SHOTS", 318);
        (screen.timescoreobject, screen.timesscoretext) = Line(card, "time", "TIME BONUS", 206);
        // The rows above step down by 112 with slots 92 high, leaving gaps of 20. The last slot
        // ends at 160 and the final score's box starts at 131, so the rule at 132 parts them.
        UiBuilder.Image(UiFactory.Rect("rule", card, Center, new Vector2(0, 132), new Vector2(740, 5)), ScoreScreenArt.Rule());

        var final = UiFactory.Rect("finaltextcanvas", card, Center, new Vector2(0, -4), new Vector2(860, 270));
        var finalGroup = final.SceneObject.AddComponent<CanvasGroup>();
        // The group hides glow, caption and number together, by alpha here and by scale below;
        // both must be raised before the final score is visible.
        finalGroup.Alpha = 0;
        final.LocalScale = Vector3.Zero;
        screen.finaltextcanvas = finalGroup;
        UiBuilder.Image(UiFactory.Rect("glow", final, Center, new Vector2(0, -30), new Vector2(760, 300)), ScoreScreenArt.Glow());
        UiBuilder.ShadowedText("caption", final, Center, new Vector2(0, 88), new Vector2(860, 100), "FINAL SCORE", 76, Palette.Gold, 5);
        screen.Finalsscoretext = Shadowed(final, "Finalsscoretext", Center, new Vector2(0, -40), new Vector2(860, 170), "0", 150, Color.White, 8);

        (screen.besttoday, screen.BestDailyscoretext, screen.newtoday) = Best(card, "besttoday", "BEST TODAY", -214);
        (screen.bestalltime, screen.bestAlltimescoretext, screen.newalltime) = Best(card, "bestalltime", "BEST EVER", 214);
        Refusal(card, screen);

        var cont = Control(card, "SubmitButton", ContinueWithTreasures, new Vector2(580, 130), "CONTINUE", 64, ScoreScreenArt.GreenButton(), Color.White);
        cont.Button.OnClick.AddListener(screen.ReturnToTournexUI);
        screen.SubmitButton = cont.Group;
        var view = Control(card, "ViewButton", new Vector2(0, -564), new Vector2(420, 84), "TREASURES", 44, ScoreScreenArt.NavyButton(), Palette.Gold);
        view.Button.OnClick.AddListener(screen.LoadSceneProgression);
        screen.ViewButton = view.Group;
        var layout = card.SceneObject.AddComponent<ScoreControlsLayout>();
        layout.continueRect = cont.Group.SceneObject.RectTransform;
        layout.treasures = view.Group.SceneObject;
        // Places the controls before the first frame. Both references must be set first: Apply
        // remembers its last result and returns early while it is unchanged, so an empty reference
        // would leave its control untouched until the result flips.
        layout.Apply();
        // Comes last so that what the rewards add to the root follows the card and draws over it.
        ScoreScreenRewards.Build(overlay, root, screen);
    }

    /// <summary>Where CONTINUE sits above TREASURES, and alone, centred in the band under the best-score boxes.</summary>
    public static readonly Vector2 ContinueWithTreasures = new(0, -442), ContinueAlone = new(0, -475);

    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>One score line: its slot, the caption on the left and the number on the right.</summary>
    static (Text Caption, Text Number) Line(RectTransform card, string name, string caption, float y)
    {
        UiBuilder.Image(UiFactory.Rect(name + "_slot", card, Center, new Vector2(0, y), new Vector2(800, 92)), ScoreScreenArt.RowSlot(), sliced: true);
        // The text boxes overlap, the caption spanning -360 to 140 and the number -70 to 370;
        // opposite alignment keeps them apart while the texts are short.
        var c = UiBuilder.Text(UiFactory.Rect(name + "scoreobject", card, Center, new Vector2(-110, y), new Vector2(500, 92)),
            caption, 46, Palette.Caption, align: TextAnchor.MiddleLeft);
        var n = UiBuilder.Text(UiFactory.Rect(name + "scoretext", card, Center, new Vector2(150, y), new Vector2(440, 92)),
            "0", 58, Color.White, align: TextAnchor.MiddleRight);
        // Only alpha is cleared, so a fade-in raises alpha alone and the colour is kept. The slot
        // is not cleared and shows as an empty bar until then.
        c.Color = c.Color with { A = 0 };
        n.Color = n.Color with { A = 0 };
        return (c, n);
    }

    /// <summary>A best-score box with its caption, number and hidden "NEW!" badge.</summary>
    static (Transform Box, Text Number, SceneObject Badge) Best(RectTransform card, string name, string caption, float x)
    {
        var box = UiFactory.Rect(name, card, Center, new Vector2(x, -250), new Vector2(400, 180));
        box.LocalScale = Vector3.Zero;
        UiBuilder.Image(UiFactory.Stretch("bg", box), ScoreScreenArt.BestBox(), sliced: true);
        UiBuilder.Text(UiFactory.Rect("caption", box, Top, new Vector2(0, -42), new Vector2(380, 60)), caption, 38, Palette.Gold);
        var number = Shadowed(box, "score", Center, new Vector2(0, -24), new Vector2(380, 100), "0", 78, Color.White, 4);

        var badge = UiFactory.Rect("new", box, new Vector2(1, 1), new Vector2(-26, -4), new Vector2(150, 68));
        badge.LocalRotation = Rot.Euler(0, 0, -12);
        UiBuilder.Image(badge, ScoreScreenArt.NewBadge());
        UiBuilder.Text(UiFactory.Stretch("label", badge, 0, new Vector2(0, 4)), "NEW!", 38, Color.White);
        // The badge has its own switch, apart from the box's scale, so a box can appear without
        // claiming a new record.
        badge.SceneObject.SetActive(false);
        return (box, number, badge.SceneObject);
    }

    /// <summary>Where the refusal panel sits and how big it is: the band of the two best-score boxes, which it replaces.</summary>
    public static readonly Vector2 RefusalPosition = new(0, -250), RefusalSize = new(828, 196);

    /// <summary>The panel of a refused score, hidden until the platform refuses it: its caption, why it does not count, and the entry's fate.</summary>
    static void Refusal(RectTransform card, ScoreScreen screen)
    {
        // The two boxes span -414 to 414, which is 828 wide, and are 180 high. This panel matches
        // their width and centre and, at 196 high, overhangs them by 8 above and below.
        var panel = UiFactory.Rect("refusal", card, Center, RefusalPosition, RefusalSize);
        UiBuilder.Image(UiFactory.Stretch("bg", panel), ScoreScreenArt.BestBox(), sliced: true);
        UiBuilder.Image(UiFactory.Stretch("tint", panel, 6), ScoreScreenArt.RowSlot(), Palette.Red.WithAlpha(0.22f), sliced: true);
        UiBuilder.Text(UiFactory.Rect("caption", panel, Top, new Vector2(0, -34), new Vector2(780, 48)), ScoreScreen.RefusedCaption, 38, Palette.Red);
        // Starts empty and is filled through refusaltext. Wrapping and best fit let a long reason
        // shrink from 32 to 22 to stay within the 80-high box.
        var message = UiBuilder.Text(UiFactory.Rect("refusaltext", panel, Center, new Vector2(0, -6), new Vector2(760, 80)), "", 32, Color.White, bold: false);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        message.BestFit = true;
        message.MaxSize = 32;
        message.MinSize = 22;
        screen.refusaltext = message;
        screen.refusalentry = UiBuilder.Text(UiFactory.Rect("refusalentry", panel, new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(760, 40)), "", 30, Palette.Gold);
        panel.SceneObject.SetActive(false);
        screen.refusalbox = panel.SceneObject;
    }

    /// <summary>A control: a pill button under its own canvas group, inert and hidden until the screen reveals it.</summary>
    static (CanvasGroup Group, Button Button) Control(RectTransform card, string name, Vector2 position, Vector2 size, string caption,
        float fontSize, Sprite face, Color captionColor)
    {
        var r = UiFactory.Rect(name, card, Center, position, size);
        var group = r.SceneObject.AddComponent<CanvasGroup>();
        // Zero alpha alone would leave a button that still takes clicks, so interaction and
        // raycasts are off too. Revealing the control means restoring all three on the returned
        // group, and the scale below.
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        r.LocalScale = Vector3.Zero;
        var img = UiBuilder.Image(r, face, sliced: true, raycast: true);
        var button = UiBuilder.Pressable(r, img, dimWhenDisabled: false);
        UiBuilder.Text(UiFactory.Stretch("label_shadow", r, 0, new Vector2(0, 0)), caption, fontSize, new Color(0, 0, 0, 0.35f));
        UiBuilder.Text(UiFactory.Stretch("label", r, 0, new Vector2(0, 6)), caption, fontSize, captionColor);
        return (group, button);
    }

    /// <summary>A text over a dark copy of itself, which follows its value and scale.</summary>
    static Text Shadowed(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color, float drop)
    {
        // Made before the text so that it lies behind it, shifted down by drop.
        var shade = UiBuilder.Text(UiFactory.Rect(name + "_shadow", parent, anchor, position + new Vector2(0, -drop), size), value, fontSize, Palette.Shadow);
        var text = UiBuilder.Text(UiFactory.Rect(name, parent, anchor, position, size), value, fontSize, color);
        // The mirror carries later changes over to the shade, so callers write only to the
        // returned text, even for a running count.
        var mirror = text.SceneObject.AddComponent<TextMirror>();
        mirror.source = text;
        mirror.copy = shade;
        return text;
    }
}
