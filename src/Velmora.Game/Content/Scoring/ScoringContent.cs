using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.match;

namespace Velmora.Game.Content;

/// <summary>Builds ScoreManager and PotMultiplierManager with their HUD: score display, flying gains, countdown, banners, pocket labels in the match scene.</summary>
public static class ScoringContent
{
    public const string ScoreTextPath = "Match/ScoreText";
    public const string TrickshotTextPath = "Match/TrickshotText";

    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1f);

    /// <summary>Registers the scoring's sounds and the templates of its flying texts.</summary>
    public static void Register(ResourceStore resources)
    {
        ScoringSounds.Register(resources);
        resources.RegisterTemplate(ScoreTextPath, BuildScoreText);
        resources.RegisterTemplate(TrickshotTextPath, BuildTrickshotText);
    }

    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay)
    {
        var resources = Runtime.Current.Resources;
        BuildScoreManager(hud, overlay, resources);
        BuildMultipliers(hud);
    }

    static AudioClip? Clip(ResourceStore resources, string path) => resources.Load<AudioClip>(path);

    static AudioSource Sfx(SceneObject o)
    {
        var source = o.AddComponent<AudioSource>();
        source.OutputGroup = AudioMixer.Current.Sfx;
        return source;
    }

    static void BuildScoreManager(Canvas hud, Canvas overlay, ResourceStore resources)
    {
        // the score display: a pill at the top centre with its caption and the running score
        var pill = UiFactory.Rect("ScorePanel", hud.Transform, TopCentre, new Vector2(0, -120), new Vector2(460, 170));
        UiBuilder.Image(pill, ScoringArt.ScorePill());
        UiBuilder.Text(UiFactory.Rect("caption", pill, Centre, new Vector2(0, 36), new Vector2(300, 40)), "SCORE", 30, Palette.Gold);
        var number = UiBuilder.Text(UiFactory.Rect("score", pill, Centre, new Vector2(0, -18), new Vector2(400, 90)), "0", 70, Color.White);

        var countdown = UiBuilder.Image(UiFactory.Rect("countdown", overlay.Transform, Centre, new Vector2(0, 80), new Vector2(240, 320)), ScoringArt.Digit(3));
        countdown.SceneObject.SetActive(false);
        var go = UiBuilder.Image(UiFactory.Rect("countdown_go", overlay.Transform, Centre, new Vector2(0, 80), new Vector2(520, 320)), ScoringArt.Go());
        go.SceneObject.SetActive(false);
        var over = Banner(overlay, "banner_gameover", "GAME OVER", ScoringArt.Banner("banner_gameover", new Color(0.85f, 0.22f, 0.22f), Palette.ScoringRedDeep));
        var clear = Banner(overlay, "banner_clear", "TABLE CLEAR!", ScoringArt.Banner("banner_clear", new Color(0.22f, 0.74f, 0.30f), new Color(0.05f, 0.40f, 0.16f)));

        // the gains fly on a canvas just under the HUD: they pass under the score display, which stays readable
        var flights = UiBuilder.Canvas("ScoreFlights", hud.SortingOrder - 1);

        var o = new SceneObject("ScoreManager");
        o.SetActive(false);
        var audio = Sfx(o);
        var sm = o.AddComponent<ScoreManager>();
        sm.uiCanvas = flights;
        sm.scorepanel = number;
        sm.scorePanel = pill;
        sm.scoreTextPrefab = resources.Load<SceneObject>(ScoreTextPath);
        sm.trickshotPrefab = resources.Load<SceneObject>(TrickshotTextPath);
        sm.countdownImage = countdown;
        sm.sprite3 = ScoringArt.Digit(3);
        sm.sprite2 = ScoringArt.Digit(2);
        sm.sprite1 = ScoringArt.Digit(1);
        sm.GoImage = go;
        sm.gameOverObject = over;
        sm.gameClearObject = clear;
        sm.audioss = audio;
        sm.GameClearAudio = Clip(resources, ScoringSounds.ClearFanfare);
        sm.GameOverAudio = Clip(resources, ScoringSounds.OverFanfare);
        sm.NormalScore = Clip(resources, ScoringSounds.ScoreTick);
        sm.TrickshotScore = Clip(resources, ScoringSounds.TrickshotChime);
        sm.countfirst = Clip(resources, ScoringSounds.CountBeep);
        sm.countsecond = Clip(resources, ScoringSounds.CountGo);
        o.SetActive(true);
    }

    /// <summary>A banner image with a caption that follows its fade.</summary>
    static Image Banner(Canvas overlay, string name, string caption, Sprite sprite)
    {
        var r = UiFactory.Rect(name, overlay.Transform, Centre, new Vector2(0, 60), new Vector2(960, 260));
        var image = UiBuilder.Image(r, sprite);
        var shadow = UiBuilder.Text(UiFactory.Rect("caption_shadow", r, Centre, new Vector2(0, -6), new Vector2(720, 120)), caption, 88, Palette.Shadow);
        var text = UiBuilder.Text(UiFactory.Rect("caption", r, Centre, new Vector2(0, 0), new Vector2(720, 120)), caption, 88, Color.White);
        Link(shadow, image, Palette.Shadow.A);
        Link(text, image, 1);
        r.SceneObject.SetActive(false);
        return image;
    }

    static void Link(Graphic g, Graphic source, float baseAlpha)
    {
        var link = g.SceneObject.AddComponent<ScoringAlphaLink>();
        link.source = source;
        link.baseAlpha = baseAlpha;
    }

    /// <summary>The pocket labels' canvas: over the table, under the match screen's aim lines and ghost ball.</summary>
    public const int BadgeSortingOrder = -1;

    static void BuildMultipliers(Canvas hud)
    {
        var holder = UiBuilder.Canvas("MultiplierLabels", BadgeSortingOrder).RectTransform!;
        var badge = ScoringArt.Badge();
        var labels = new List<RectTransform>();
        for (int i = 0; i < TableContent.PocketCentres.Length; i++)
        {
            var label = UiFactory.Rect($"multiplier{i + 1}", holder, Centre, Vector2.Zero, ScoringArt.BadgeSize);
            // the face clears to see-through while a ball or the aim is under it
            var face = UiFactory.Stretch("face", label);
            face.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            UiBuilder.Image(face, badge);
            UiBuilder.Text(UiFactory.Rect("value", face, Centre, new Vector2(0, 1), ScoringArt.BadgeSize), "x10", 36, Color.White);
            label.SceneObject.AddComponent<MultiplierBadgeSight>();
            labels.Add(label);
        }
        var turn = UiBuilder.Image(UiFactory.Rect("multiplier_turn", hud.Transform, Centre, Vector2.Zero, new Vector2(240, 240)), ScoringArt.TurnIndicator());
        turn.SceneObject.SetActive(false);

        var o = new SceneObject("PotMultiplierManager");
        o.SetActive(false);
        var audio = Sfx(o);
        var pm = o.AddComponent<PotMultiplierManager>();
        for (int i = 0; i < TableContent.PocketCentres.Length; i++)
            pm.potMultipliers.Add(new PotMultiplier { holeName = $"trigger{i + 1}", restPosition = TableContent.PocketCentres[i] });
        pm.multiplierTexts = labels;
        pm.ballroation = turn;
        pm.audios = audio;
        pm.spinaudio = Runtime.Current.Resources.Load<AudioClip>(ScoringSounds.Spin);
        o.SetActive(true);
    }

    // ----- text templates -----

    /// <summary>A gain's flying number: bold gold on its root.</summary>
    static SceneObject BuildScoreText()
    {
        var root = SceneObject.CreateUI("ScoreText");
        root.RectTransform!.SizeDelta = new Vector2(320, 120);
        UiBuilder.Text(root.RectTransform, "0", 84, Palette.Gold);
        return root;
    }

    /// <summary>The trick-shot bonus: "+100" on its root, the caption on its first child.</summary>
    static SceneObject BuildTrickshotText()
    {
        var root = SceneObject.CreateUI("TrickshotText");
        root.RectTransform!.SizeDelta = new Vector2(360, 110);
        UiBuilder.Text(root.RectTransform, "+100", 84, Palette.Gold);
        // under the number, so both end hidden behind the score display
        UiBuilder.Text(UiFactory.Rect("caption", root.Transform, Centre, new Vector2(0, -60), new Vector2(480, 56)), "TRICK SHOT!", 40, Color.White);
        return root;
    }
}
