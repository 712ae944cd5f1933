using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using static Velmora.Engine.UI.UiFactory;
using Velmora.Game.table;
using Art = Velmora.Game.Content.MatchScreenArt;

namespace Velmora.Game.Content;

/// <summary>The templates of the match screen "Panel/MainPanel" and the spin popup "Panel/GameAim".</summary>
public static class MatchScreenContent
{
    /// <summary>Height of the bottom bar in canvas units.</summary>
    public const float BottomBarHeight = 260;
    /// <summary>Left edge of the pause button's free strip: the input mask stops short of it.</summary>
    public const float PauseStripLeft = 350;
    /// <summary>Size of the spin disc's image; the ball face on it has radius <see cref="GameAim.DiscRadius"/>.</summary>
    public const float DiscImageSize = 340;

    static readonly Vector2 Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 0f);

    public static void Register(ResourceStore resources)
    {
        if (resources == null) { Log.Warning("MatchScreenContent: no resource store"); return; }
        resources.RegisterTemplate(MainPanel.TemplatePath, BuildMainPanel);
        resources.RegisterTemplate(GameAim.TemplatePath, BuildGameAim);
    }

    /// <summary>The match screen, back to front: table area, lines, cue, banners, bars, input mask.</summary>
    public static SceneObject BuildMainPanel()
    {
        var root = SceneObject.CreateUI("MainPanel");
        root.RectTransform!.Stretch();
        var t = root.Transform;

        // the table area takes the drags and taps that reach nothing else
        UiBuilder.Image(UiFactory.Stretch("img_drag_area", t), null, Color.Clear, raycast: true);

        var line = UiFactory.Stretch("node_line", t);
        var white = Pivoted("img_white_line", line, Centre, Vector2.Zero, new Vector2(28, 100), new Vector2(0.5f, 0));
        UiBuilder.Image(white, Art.AimLine);
        UiBuilder.Image(Rect("img_ghost", white, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(36, 36)), Art.GhostBall);
        var colour = Pivoted("img_color_line", line, Centre, Vector2.Zero, new Vector2(40, 300), new Vector2(0.5f, 0));
        var glow = UiFactory.Stretch("img_shadow", colour);
        glow.OffsetMin = new Vector2(-22, 0);
        glow.OffsetMax = new Vector2(22, 0);
        UiBuilder.Image(glow, Art.ArrowGlow);
        var arrow = UiBuilder.Image(UiFactory.Stretch("img_arrow", colour), Art.ArrowStrip);
        arrow.UvScale = new Vector2(1, 300f / Art.ArrowPeriod);
        var rim = UiBuilder.Image(UiFactory.Stretch("img_arrow_rim", colour), Art.ArrowRim);
        rim.UvScale = arrow.UvScale;

        // under the bars: the table's things stay below the match's controls
        UiBuilder.Image(Pivoted("img_cue", t, Centre, new Vector2(0, -200), new Vector2(26, 620), new Vector2(0.5f, 1)), Art.Cue);

        var top = UiFactory.Rect("node_top", t, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(1080, 320));
        _ = top;

        BuildBanner(t, "node_timeup", "txt_timeup", "TIME UP");
        BuildBanner(t, "node_end", "txt_end", "ALL CLEAR");

        BuildBottom(t);

        // shown while a shot runs: swallows every press except on the pause button
        var mask = UiFactory.Stretch("img_mask", t);
        var above = UiFactory.Stretch("block_table", mask);
        above.OffsetMin = new Vector2(0, BottomBarHeight);
        UiBuilder.Image(above, null, Color.Clear, raycast: true);
        var bar = SceneObject.CreateUI("block_bar", mask).RectTransform!;
        bar.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.Pivot = Vector2.Zero;
        bar.OffsetMin = Vector2.Zero;
        bar.OffsetMax = new Vector2(-(540 - PauseStripLeft), BottomBarHeight);
        UiBuilder.Image(bar, null, Color.Clear, raycast: true);
        mask.SceneObject.SetActive(false);
        ShopContent.DressCue(root);
        return root;
    }

    static void BuildBanner(Transform parent, string name, string textName, string caption)
    {
        var node = UiFactory.Rect(name, parent, Centre, new Vector2(0, 80), new Vector2(820, 240));
        UiBuilder.Image(UiFactory.Stretch("img_banner", node), Art.Banner, sliced: true);
        UiBuilder.ShadowedText(textName, node, Centre, new Vector2(0, 4), new Vector2(780, 160), caption, 120, Color.White, 7);
        node.SceneObject.SetActive(false);
    }

    static void BuildBottom(Transform parent)
    {
        var bottom = SceneObject.CreateUI("node_bottom", parent).RectTransform!;
        bottom.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bottom.Pivot = BottomCentre;
        bottom.SizeDelta = new Vector2(0, BottomBarHeight);
        bottom.AnchoredPosition = Vector2.Zero;
        var glass = UiFactory.Stretch("img_bar", bottom);
        glass.OffsetMin = new Vector2(-6, -6);
        glass.OffsetMax = new Vector2(6, 0);
        UiBuilder.Image(glass, Art.BottomBar, sliced: true);

        // spin button with the dot that shows the chosen cue-tip position
        var circle = Rect("btn_circle", bottom, BottomCentre, new Vector2(-400, 130), new Vector2(140, 140));
        var face = UiBuilder.Image(circle, Art.SpinButton, raycast: true);
        circle.SceneObject.AddComponent<Button>().TargetGraphic = face;
        UiBuilder.Image(Rect("ball_setting_pot", circle, Centre, Vector2.Zero, new Vector2(30, 30)), Art.SpinDot);
        UiBuilder.ShadowedText("txt_spin", circle, BottomCentre, new Vector2(0, -16), new Vector2(200, 40), "SPIN", 30, Palette.Gold, 3);

        // power slider: the dark mask over the gradient lifts as the knob is pulled
        var slider = Pivoted("node_slider", bottom, BottomCentre, new Vector2(-2, 4), new Vector2(600, 220), BottomCentre);
        UiBuilder.Image(Rect("img_track", slider, Centre, new Vector2(0, -6), new Vector2(600, 96)), Art.SliderTrack, sliced: true);
        UiBuilder.ShadowedText("txt_power", slider, Centre, new Vector2(0, 74), new Vector2(600, 40), "PULL TO SHOOT", 30, new Color(1, 1, 1, 0.85f), 3);
        var sliderMask = Rect("node_mask", slider, Centre, new Vector2(0, -6), new Vector2(580, 130));
        UiBuilder.Image(Rect("img_power", sliderMask, Centre, Vector2.Zero, new Vector2(560, 60)), Art.PowerFill);
        UiBuilder.Image(Rect("img_force_mask", sliderMask, Centre, Vector2.Zero, new Vector2(560, 60)), Art.RoundedWhite,
            new Color(0, 0, 0, MainPanel.MaskAlpha), sliced: true);
        UiBuilder.Image(Rect("img_cue", sliderMask, Centre, new Vector2(-MainPanel.SliderTravel / 2, 0), new Vector2(72, 120)), Art.Knob, raycast: true);

        // fine wheel: placed beside the table every frame by the panel
        var trim = Rect("img_trim", bottom, BottomCentre, new Vector2(450, 830), new Vector2(90, 640));
        UiBuilder.Image(trim, Art.WheelFrame, sliced: true, raycast: true);
        var ribs = UiBuilder.Image(UiFactory.Stretch("img_ribs", trim, 9), Art.WheelRibs);
        ribs.UvScale = new Vector2(1, 622f / Art.WheelRibPeriod);
        UiBuilder.Image(UiFactory.Stretch("img_shade", trim, 9), Art.WheelShade);

        var pause = Rect("btn_pause", bottom, BottomCentre, new Vector2(420, 130), new Vector2(130, 130));
        var pauseFace = UiBuilder.Image(pause, Art.PauseButton, raycast: true);
        pause.SceneObject.AddComponent<Button>().TargetGraphic = pauseFace;
    }

    /// <summary>The spin popup: a dim backdrop, the disc with its dot, and a hint.</summary>
    public static SceneObject BuildGameAim()
    {
        var root = SceneObject.CreateUI("GameAim");
        root.RectTransform!.Stretch();
        var t = root.Transform;
        UiBuilder.Image(UiFactory.Stretch("img_mask", t), Art.White, new Color(0.01f, 0.02f, 0.05f, 0.62f), raycast: true);

        var disc = Rect("img_bg", t, Centre, new Vector2(0, 120), new Vector2(DiscImageSize, DiscImageSize));
        UiBuilder.Image(disc, Art.SpinDisc, raycast: true);
        UiBuilder.Image(Rect("img_aim", disc, Centre, Vector2.Zero, new Vector2(44, 44)), Art.SpinDot);

        var hint = UiFactory.Rect("txt_des", t, Centre, new Vector2(0, -110), new Vector2(900, 70));
        UiBuilder.ShadowedText("label", hint, Centre, Vector2.Zero, new Vector2(900, 70), "Drag to set spin", 52, Color.White, 4);
        return root;
    }

    /// <summary>A rect at one point of its parent with a pivot of its own: the lines and the cue grow from one end.</summary>
    static RectTransform Pivoted(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var r = UiFactory.Rect(name, parent, anchor, position, size);
        r.Pivot = pivot;
        return r;
    }
}
