/*
 * Assembles the match HUD's clock badge, notice text, time-over banner, life row and life-lost
 * notice, then hands the pieces to the components that run them. Build creates the visuals first,
 * then the timereffect, then the BallsCouter, which shares the clock's AudioSource. Both
 * components are added to inactive objects and switched on only after their fields are filled, and
 * new fields should be set before that point. The banner goes on the overlay canvas and everything
 * else on the hud.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Services.Haptics;

namespace Velmora.Game.Content;

/// <summary>Builds the match clock and the cue-ball lives in the match scene.</summary>
public static class ClockContent
{
    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay)
    {
        // Both canvases are checked before anything is created, so a missing one leaves no
        // half-built clock behind.
        if (hud == null || overlay == null) { Log.Warning("ClockContent: a canvas is missing; no clock or lives"); return; }
        // Anchors count y upwards, so (0.5, 1) is the middle of the top edge and the negative y
        // offsets below move down from it. This is the reverse of the Pixmap coordinates in
        // ClockArt.
        var top = new Vector2(0.5f, 1f);

        // clock badge, top left
        var badge = UiFactory.Rect("clock", hud.Transform, top, new Vector2(-360, -120), new Vector2(290, 104));
        // The shadow is created before the frame, and the frame before the icon and text, so that
        // later siblings cover earlier ones.
        UiBuilder.Image(UiFactory.Stretch("shadow", badge, -6, new Vector2(0, -8)), SpriteFactory.RoundedPanel(50, new Color(0, 0, 0, 0.4f)), sliced: true);
        UiBuilder.Image(UiFactory.Stretch("frame", badge, 0), SpriteFactory.RoundedPanel(46, Palette.Navy.WithAlpha(0.92f), Palette.Gold, 4f), sliced: true);
        var icon = UiBuilder.Image(UiFactory.Rect("img_clock", badge, new Vector2(0, 0.5f), new Vector2(58, 2), new Vector2(64, 64)), ClockArt.ClockIcon());
        var text = PopupKit.Label(UiFactory.Rect("txt_time", badge, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(190, 90)), "02:00", 64, Color.White);

        // floating notice over the table
        var notice = UiBuilder.ShadowedText("txt_notice", hud.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(980, 140), "", 84, Palette.Gold, 6);

        // time-over banner, above the popups
        var bannerRect = UiFactory.Rect("img_timeover", overlay.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(820, 220));
        var banner = UiBuilder.Image(bannerRect, ClockArt.Banner());
        // The dark copy sits at y 5 and the white text at y 10, which gives a drop shadow 5 units
        // deep. Change both strings together.
        PopupKit.Label(UiFactory.Stretch("txt_timeover_shadow", bannerRect, 0, new Vector2(0, 10 - 5)), "TIME OVER", 92, new Color(0, 0, 0, 0.4f));
        PopupKit.Label(UiFactory.Stretch("txt_timeover", bannerRect, 0, new Vector2(0, 10)), "TIME OVER", 92, Color.White);
        // Both labels are children of the banner, so this one call hides them as well.
        bannerRect.SceneObject.SetActive(false);

        var clockObject = new SceneObject("MatchClock", hud.Transform);
        // Switched off before timereffect is added, so the component does not become active with
        // empty fields. The matching SetActive(true) must stay after the last assignment.
        clockObject.SetActive(false);
        var audio = clockObject.AddComponent<AudioSource>();
        var mixer = AudioMixer.Current;
        // The mixer is read without a null check, so an AudioMixer has to be current before Build
        // is called.
        audio.OutputGroup = mixer.Sfx;
        var clock = clockObject.AddComponent<timereffect>();
        clock.timeText = text;
        clock.timericon = icon;
        clock.RemainingTime = notice;
        clock.TimeoverImage = banner;
        clock.timeraudio = audio;
        // ClockArt keeps the clips in static fields, so building the scene again reuses them,
        // whereas the sprites are painted anew.
        clock.minuteaudio = ClockArt.MinuteClip();
        clock.thirtysecaudio = ClockArt.ThirtyClip();
        clock.TimeOver = ClockArt.TimeOverClip();
        clock.timerhaptic = Haptics.Play;
        clock.waringncolor = Palette.Warning;
        clock.dangercolor = Palette.Danger;
        clockObject.SetActive(true);

        // life icons, top right; the row grows to the left
        var row = UiFactory.Rect("ballscount", hud.Transform, top, new Vector2(350, -120), new Vector2(340, 80));
        // The row is 340 wide: five icons of 60 with four gaps of 10 fill it exactly. Right
        // alignment keeps the last icon in place as the row fills.
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.MiddleRight;
        // With child control and forced expansion off, the icons keep the 60 by 60 size of the
        // template.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;

        // The template is hidden through an inactive parent and is not itself switched off, so its
        // own active flag stays set for copies made from it.
        var holder = new SceneObject("life_icon_template", hud.Transform);
        holder.SetActive(false);
        var iconTemplate = UiFactory.Rect("life_icon", holder.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        // No sprite is given here, because the full and used pictures go to BallsCouter as
        // onSprite and offSprite.
        UiBuilder.Image(iconTemplate, null);

        BuildLifeLostNotice(hud);

        var livesObject = new SceneObject("BallsCouter", hud.Transform);
        livesObject.SetActive(false);
        var lives = livesObject.AddComponent<BallsCouter>();
        lives.ballscount = row;
        lives.ballPrefab = iconTemplate.SceneObject;
        lives.onSprite = ClockArt.LifeBall(false);
        lives.offSprite = ClockArt.LifeBall(true);
        // This source lives on the MatchClock object, so removing that object would take the
        // lives' sound with it.
        lives.audioo = audio;
        livesObject.SetActive(true);
    }

    /// <summary>The notice of a lost life: a red pill over the lower table with the used-life ball, the reason and "-1 LIFE".</summary>
    static void BuildLifeLostNotice(Canvas hud)
    {
        var panel = UiFactory.Rect("life_lost", hud.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(720, 150));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // Keeps the notice from catching presses meant for the table beneath it.
        group.BlocksRaycasts = false;
        UiBuilder.Image(UiFactory.Stretch("shadow", panel, -4, new Vector2(0, -8)), SpriteFactory.RoundedPanel(60, new Color(0, 0, 0, 0.35f)), sliced: true);
        UiBuilder.Image(UiFactory.Stretch("frame", panel, 0), SpriteFactory.RoundedPanel(60, Palette.RedDark.WithAlpha(0.9f), Palette.Red, 4f), sliced: true);
        UiBuilder.Image(UiFactory.Rect("icon", panel, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(92, 92)), ClockArt.LifeBall(true));
        var reason = PopupKit.Label(UiFactory.Rect("txt_reason", panel, new Vector2(0.5f, 0.5f), new Vector2(55, 22), new Vector2(560, 70)), "NO BALL POTTED", 54, Color.White);
        PopupKit.Label(UiFactory.Rect("txt_cost", panel, new Vector2(0.5f, 0.5f), new Vector2(55, -36), new Vector2(560, 44)), "-1 LIFE", 36, Palette.GoldPale);
        // The component sits on an object of its own, because the panel is switched off below and
        // would switch off a component placed on it.
        var notice = new SceneObject("LifeLostNotice", hud.Transform).AddComponent<LifeLostNotice>();
        notice.panel = panel;
        notice.group = group;
        notice.reasonText = reason;
        panel.SceneObject.SetActive(false);
    }
}
