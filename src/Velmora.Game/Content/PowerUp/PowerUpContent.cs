/*
 * Assembles the match scene's power-up interface in code and wires it into one PowerUpManager,
 * which holds the references to the parts built here. Build creates the manager on the hud canvas,
 * gives it its kinds and sounds, and then has BuildBar and BuildScreen fill in the rest of its
 * fields. BuildScreen puts the hidden choice screen on the overlay canvas and calls BuildItem for
 * the card template. Nothing is returned, so the manager component is the link between the two
 * canvases.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.match;
using static Velmora.Game.match.PowerUpManager;

namespace Velmora.Game.Content;

/// <summary>Builds the power-up bar and its choice screen in the match scene.</summary>
public static class PowerUpContent
{
    /// <summary>Pots that fill the bar.</summary>
    public const int Segments = 4;

    /// <summary>
    /// SlotX spaces the slots 345 apart, so cards 310 wide leave a gap of 35. Widening the card
    /// past 345 would make neighbours overlap.
    /// </summary>
    public static readonly Vector2 CardSize = new(310, 450);
    /// <summary>
    /// Horizontal slot centres measured from the middle of the row. BuildScreen makes one slot per
    /// entry, so the length of this array sets how many slots the manager gets.
    /// </summary>
    public static readonly float[] SlotX = [-345, 0, 345];

    /// <summary>
    /// Anchors as fractions of the parent, with y = 1 at the top edge. Offsets from Top are
    /// therefore negative to move down.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay)
    {
        // Both canvases are checked before anything is created, so a missing one leaves no
        // half-built bar behind. The match then has no PowerUpManager from here, only the log
        // entry.
        if (hud == null || overlay == null) { Log.Error("PowerUpContent: the match canvases are missing; no power-ups"); return; }
        // The manager lives on this hud object and not on the choice screen, so switching the
        // screen off does not switch the manager off with it.
        var root = UiFactory.Stretch("PowerUpManager", hud.Transform);
        var m = root.SceneObject.AddComponent<PowerUpManager>();
        m.allPowerUps = Kinds();
        m.slotAnimationDelay = 0.08f;
        m.poweraudio = root.SceneObject.AddComponent<AudioSource>();
        m.poweraudio.OutputGroup = AudioMixer.Current.Sfx;
        m.powershow = PowerUpArt.ShowSound();
        m.powerclick = PowerUpArt.ClickSound();
        m.powerhaptic = "powerup";

        BuildBar(m, root);
        // The three targets get no image; they are small rects that only mark positions, all 120
        // below the top edge. If the score, clock or ball display moves, these offsets have to be
        // moved by hand.
        m.scoreTarget = UiFactory.Rect("PowerUpTarget_Score", root, Top, new Vector2(0, -120), new Vector2(10, 10));
        m.timeTarget = UiFactory.Rect("PowerUpTarget_Time", root, Top, new Vector2(-360, -120), new Vector2(10, 10));
        m.ballsTarget = UiFactory.Rect("PowerUpTarget_Balls", root, Top, new Vector2(330, -120), new Vector2(10, 10));

        BuildScreen(m, overlay);
    }

    /// <summary>The five kinds with their icons and texts.</summary>
    public static List<PowerUp> Kinds() =>
    [
        new() { id = BonusPoints, title = "Bonus Points", actionKey = "AddScore", description = "+100 points right now", icon = PowerUpArt.IconBonusPoints() },
        new() { id = ExtraCueBall, title = "Extra Cue Ball", actionKey = "AddCueBall", description = "+1 cue-ball life", icon = PowerUpArt.IconExtraCueBall() },
        new() { id = TenX, title = "×10 Pockets", actionKey = "ActivateTenXMultiplier", description = "Every pocket pays ×10 on your next shot", icon = PowerUpArt.IconTenX() },
        new() { id = ClearTableBonus, title = "Clear Bonus", actionKey = "ApplyClearTableBonus", description = "+250 points when you clear the table", icon = PowerUpArt.IconClearTable() },
        new() { id = ExtraTime, title = "Extra Time", actionKey = "AddExtraTime", description = "+30 seconds on the clock", icon = PowerUpArt.IconExtraTime() },
    ];

    /// <summary>The thin segmented bar under the score, with a bolt at its left end.</summary>
    static void BuildBar(PowerUpManager m, RectTransform root)
    {
        const float segW = 118, segH = 26, gap = 12;
        // Width of the segments with the gaps between them: 4 * 118 + 3 * 12 = 508. There is one
        // gap fewer than segments, and the bar then adds 40 to the width as a margin.
        float inner = Segments * segW + (Segments - 1) * gap;
        var bar = UiFactory.Rect("PowerUpBar", root, Top, new Vector2(20, -250), new Vector2(inner + 40, segH + 24));
        m.progressBar = bar.SceneObject;
        UiBuilder.Image(UiFactory.Stretch("back", bar), PowerUpArt.BarBack(), sliced: true);
        m.offSprite = PowerUpArt.SegmentOff();
        m.onSprite = PowerUpArt.SegmentOn();
        m.progressImages = new Image[Segments];
        for (int i = 0; i < Segments; i++)
        {
            // Centre of segment i, counted from the middle of the bar. With inner = 508 the first
            // is at -254 + 59 = -195 and each next one is 130 further, giving -195, -65, 65 and
            // 195.
            float x = -inner / 2 + segW / 2 + i * (segW + gap);
            var seg = UiFactory.Rect("segment" + i, bar, Centre, new Vector2(x, 0), new Vector2(segW, segH));
            // Segments are stored from left to right and start with the off sprite, so a new bar
            // shows as empty. The manager gets both sprites as well, to swap them on these images.
            m.progressImages[i] = UiBuilder.Image(seg, m.offSprite, sliced: true);
        }
        UiBuilder.Image(UiFactory.Rect("bolt", bar, new Vector2(0, 0.5f), new Vector2(-34, 0), new Vector2(76, 76)), PowerUpArt.Bolt());
    }

    /// <summary>The choice screen: a dimmed backdrop, a heading, three slots, the item template and the burst.</summary>
    static void BuildScreen(PowerUpManager m, Canvas overlay)
    {
        var screen = UiFactory.Stretch("PowerUpScreen", overlay.Transform);
        var so = screen.SceneObject;
        // The screen carries its own canvas, raycaster and group, so the manager can act on the
        // input and opacity of the whole screen instead of card by card.
        so.AddComponent<Canvas>();
        m.canvasraycast = so.AddComponent<GraphicRaycaster>();
        m.powerUpScreen = so.AddComponent<CanvasGroup>();
        // The backdrop takes raycasts, so a press that misses the cards stops here and does not
        // reach the controls beneath.
        UiBuilder.Image(UiFactory.Stretch("backdrop", screen), PowerUpArt.Backdrop(), raycast: true);

        var glow = UiFactory.Rect("glow", screen, Centre, new Vector2(0, 40), new Vector2(1300, 1000));
        UiBuilder.Image(glow, PowerUpArt.Glow(), new Color(1, 1, 1, 0.55f));

        var heading = UiFactory.Rect("instructions", screen, Centre, new Vector2(0, 380), new Vector2(1000, 120));
        m.instructions = UiBuilder.Text(heading, "CHOOSE A POWER-UP", 72, Palette.Gold);

        var row = UiFactory.Rect("PowerUpRow", screen, Centre, new Vector2(0, 20), new Vector2(1080, 600));
        m.canvasRoot = row;
        m.powerUpSlots = new RectTransform[SlotX.Length];
        for (int i = 0; i < SlotX.Length; i++)
            m.powerUpSlots[i] = UiFactory.Rect("slot" + i, row, Centre, new Vector2(SlotX[i], 0), CardSize);

        // Built after the row so that the burst is drawn over the cards, and switched off so that
        // it does not show as soon as the screen opens.
        var burst = UiFactory.Rect("ClickParticles", screen, Centre, Vector2.Zero, new Vector2(480, 480));
        UiBuilder.Image(burst, PowerUpArt.Burst());
        burst.SceneObject.SetActive(false);
        m.clickParticles = burst;

        m.powerUpPrefab = BuildItem(screen);
        // Hidden last, once the manager has its references; the match starts with the screen
        // closed.
        so.SetActive(false);
    }

    /// <summary>The offered item: a framed card with a glowing icon, a title and a short line.</summary>
    static SceneObject BuildItem(Transform parent)
    {
        var card = UiFactory.Rect("PowerUpItem", parent, Centre, Vector2.Zero, CardSize);
        var o = card.SceneObject;
        o.AddComponent<CanvasGroup>();
        UiBuilder.Image(UiFactory.Stretch("shadow", card, -22), PowerUpArt.CardShadow(), sliced: true);
        var face = UiBuilder.Image(UiFactory.Stretch("face", card), PowerUpArt.Card(), sliced: true, raycast: true);
        // The face is the image passed as a raycast target, so it catches presses for the whole
        // card. With dimWhenDisabled false, a card whose button is disabled keeps its normal look.
        var button = UiBuilder.Pressable(card, face, new Color(1f, 1f, 0.92f), dimWhenDisabled: false);
        UiBuilder.Image(UiFactory.Rect("icon_glow", card, Centre, new Vector2(0, 92), new Vector2(300, 300)), PowerUpArt.Glow());
        var item = o.AddComponent<PowerUpButton>();
        // The icon has no sprite and the texts below are empty because this is a template; the
        // fields of PowerUpButton are where the icon and texts of a kind go in.
        item.image = UiBuilder.Image(UiFactory.Rect("icon", card, Centre, new Vector2(0, 92), new Vector2(210, 210)), null);
        UiBuilder.Image(UiFactory.Rect("rule", card, Centre, new Vector2(0, -36), new Vector2(220, 3)), SpriteFactory.Solid(Color.White), Palette.Gold.WithAlpha(0.5f));
        // The shadow is created before the title so that it lies behind it, 4 units lower.
        var titleShadow = UiBuilder.Text(UiFactory.Rect("title_shadow", card, Centre, new Vector2(0, -77), new Vector2(290, 60)), "", 40, Palette.Shadow);
        var title = UiBuilder.Text(UiFactory.Rect("title", card, Centre, new Vector2(0, -73), new Vector2(290, 60)), "", 40, Color.White);
        // Title and shadow need the same box, text and size limits. If only one of them shrank to
        // fit between 28 and 40, the shadow would no longer line up with the letters.
        title.BestFit = titleShadow.BestFit = true;
        title.MinSize = titleShadow.MinSize = 28;
        title.MaxSize = titleShadow.MaxSize = 40;
        item.titleText = title;
        item.titleShadow = titleShadow;
        var line = UiBuilder.Text(UiFactory.Rect("description", card, Centre, new Vector2(0, -152), new Vector2(260, 110)), "", 29, new Color(0.86f, 0.90f, 1f), bold: false);
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        line.LineSpacing = 1.05f;
        item.descriptionText = line;
        // The template is a child of the screen, so it must stay inactive or it would appear as an
        // extra card in the centre whenever the screen opens.
        o.SetActive(false);
        return o;
    }
}
