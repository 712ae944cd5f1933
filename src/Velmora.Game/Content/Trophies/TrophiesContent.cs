/*
 * Defines the trophies and builds the two places that show them: the pop-up row on the score
 * screen and the trophy page of the menu. BuildPopups and Build each lay out a view, attach the
 * component that drives it, and give that component a trophy list, a container and an inactive
 * template entry to fill it with. The templates come from Popup and Entry and hang outside the
 * containers, so the layout groups do not count them. Pictures and sound come from TrophiesArt.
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

/// <summary>The trophies: their list, the pop-ups on the score screen, and the menu's trophy page.</summary>
public static class TrophiesContent
{
    public const string PopupListName = "TrophyPopups", PageTitle = "TROPHIES";
    /// <summary>The pop-up row's place, down from the top of the screen.</summary>
    public const float PopupY = -262;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The trophies in order; their titles are their stored keys.</summary>
    public static List<Achievement> Achievements()
    {
        static Condition At(ConditionType t, int v) => new(t, v);
        static Condition Won() => new(ConditionType.Won, requiredBool: true);
        // Since the title doubles as the stored key, rewording one cuts it off from what was saved
        // under the old wording.
        Achievement A(string title, string subtitle, Sprite icon, bool again, params Condition[] conditions) =>
            new() { Title = title, Subtitle = subtitle, Icon = icon, multipleearn = again, Conditions = conditions.ToList() };
        // Each call makes new objects, so the pop-ups and the page hold separate lists and a
        // change to an entry in one is not seen in the other. The thresholds appear both in the
        // subtitles and in the conditions; change them together.
        return
        [
            A("First Win", "Clear the table for the first time.", TrophiesArt.WinMedal(), false, At(ConditionType.GamesWon, 1)),
            A("Trickster", "Make 10 trick shots.", TrophiesArt.TrickMedal(), false, At(ConditionType.TotalTrickshots, 10)),
            A("Big Score", "Score 3,000 points in one match.", TrophiesArt.ScoreMedal(), false, At(ConditionType.TotalScore, 3000)),
            A("Perfect Rack", "Clear the table with 3,000 points or more.", TrophiesArt.PerfectMedal(), false, Won(), At(ConditionType.TotalScore, 3000)),
            A("Speed Demon", "Clear the table with a minute still on the clock.", TrophiesArt.SpeedMedal(), false, Won(), At(ConditionType.TimeSpent, 60)),
            A("Trick Show", "Make 3 trick shots in one match. Earned every time!", TrophiesArt.TrickMedal(), true, At(ConditionType.Trickshots, 3)),
            A("Veteran", "Clear the table 10 times.", TrophiesArt.VeteranMedal(), false, At(ConditionType.GamesWon, 10)),
            A("Point Hoarder", "Gain 50,000 points over all matches.", TrophiesArt.HoardMedal(), false, At(ConditionType.LifetimeScore, 50000)),
            A("Trick Legend", "Make 100 trick shots.", TrophiesArt.TrickMedal(), false, At(ConditionType.TotalTrickshots, 100)),
        ];
    }

    // ------------------------------------------------------------------ the score screen's pop-ups

    /// <summary>The row of trophy pop-ups at the top of the score screen and its <see cref="AchievementManager"/>.</summary>
    public static AchievementManager BuildPopups(RectTransform screenRoot, ScoreScreen screen)
    {
        var view = UiFactory.Rect(PopupListName, screenRoot, new Vector2(0.5f, 1), new Vector2(0, PopupY), new Vector2(1040, 130));
        view.SceneObject.AddComponent<RectMask2D>();
        var content = UiFactory.Rect("content", view, Centre, Vector2.Zero, new Vector2(1040, 130));
        var layout = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // A title hangs from 3 to 233 units past its icon's right edge (centre 118, width 230), so
        // a spacing of 240 leaves 7 units before the next icon.
        layout.Spacing = 240;
        layout.Padding = new RectOffset(0, 230, 0, 0);   // the last entry's title reaches past its icon
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Entries keep the size set in Popup; the group only places them.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The fitter lets the row grow to its full width, then RowFit scales it into the view.
        // Three entries need 3 × 104 + 2 × 240 + 230 = 1022 units and fit in 1040; four need 1366
        // and are drawn at about 0.76.
        content.SceneObject.AddComponent<RowFit>();
        var manager = view.SceneObject.AddComponent<AchievementManager>();
        manager.Achievements = Achievements();
        manager.contentPanel = content;
        manager.scrollview = view.SceneObject;
        // Parented to the view, not to the row, so the template takes no place among the entries.
        manager.achievementPrefab = Popup(view);
        // The row starts hidden; the manager keeps the view as its scrollview.
        view.SceneObject.SetActive(false);
        screen.achievementmanager = manager;
        return manager;
    }

    // the icon is the entry's own image; the plate and title sit to its right
    static SceneObject Popup(Transform parent)
    {
        var entry = UiFactory.Rect("TrophyPopup", parent, Centre, Vector2.Zero, new Vector2(104, 114));
        entry.SceneObject.AddComponent<Image>().RaycastTarget = false;
        // Anchored to the icon's right edge, so it lies outside the 104 units of width that the
        // layout group counts.
        var label = UiFactory.Rect("title", entry, new Vector2(1, 0.5f), new Vector2(118, -2), new Vector2(230, 64));
        var t = UiBuilder.Text(label, "", 34, Color.White, align: TextAnchor.MiddleLeft);
        // A long title shrinks from 34 to no less than 22 to stay in its box.
        t.BestFit = true; t.MinSize = 22; t.MaxSize = 34;
        var caption = UiFactory.Rect("caption", entry, new Vector2(1, 0.5f), new Vector2(118, 36), new Vector2(230, 30));
        UiBuilder.Text(caption, "NEW TROPHY", 24, Palette.Gold, align: TextAnchor.MiddleLeft);
        // The template stays inactive, so a copy has to be switched on before it shows.
        entry.SceneObject.SetActive(false);
        return entry.SceneObject;
    }

    // ------------------------------------------------------------------ the menu page

    /// <summary>The trophy page: title and count, the best score ever, and a grid of medals that zoom when tapped.</summary>
    public static void Build(RectTransform page)
    {
        var screen = page.SceneObject.AddComponent<AchievementScreenScript>();
        screen.Achievements = Achievements();
        screen.achivementlocked = TrophiesArt.Locked();
        screen.canvas = page;
        screen.audiosoo = page.SceneObject.AddComponent<AudioSource>();
        screen.zoomSound = TrophiesArt.ZoomSound;
        // The header makes the count's text and hands it back, and the screen component keeps it
        // to write to.
        PageKit.Header(page, PageTitle, out var count);
        screen.TrophiesTextt = count;

        // This strip covers 22 to 118 units below the header, which leaves 12 units before the
        // grid view starts at 130.
        var best = UiFactory.Rect("best", page, new Vector2(0.5f, 1), new Vector2(0, -PageKit.HeaderHeight - 70), new Vector2(1000, 96));
        // The caption is aligned right and the value left, their boxes 20 units apart near the
        // middle, so the gap between them stays put however many digits the score has.
        UiBuilder.Text(UiFactory.Rect("caption", best, Centre, new Vector2(-224, 0), new Vector2(460, 80)), "BEST SCORE", 46, Palette.Caption, align: TextAnchor.MiddleRight);
        screen.HighScoreText = UiBuilder.Text(UiFactory.Rect("value", best, Centre, new Vector2(256, 0), new Vector2(460, 90)), "0", 64, Palette.Gold, align: TextAnchor.MiddleLeft);

        var view = UiFactory.Stretch("grid_view", page);
        view.OffsetMax = new Vector2(-20, -PageKit.HeaderHeight - 130);
        view.OffsetMin = new Vector2(20, 16);
        // Invisible, but it gives the view a surface that takes touches, so a drag that starts
        // between medals still scrolls.
        view.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        view.SceneObject.AddComponent<RectMask2D>();
        var grid = UiFactory.Rect("grid", view, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1000, 0));
        // Pinned by its top edge, so the grid grows downwards as the fitter sets its height from
        // the initial 0.
        grid.Pivot = new Vector2(0.5f, 1);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Three columns take 3 × 264 + 2 × 40 = 872 of the grid's 1000 units, and the centred
        // alignment splits the rest.
        layout.CellSize = new Vector2(264, 360);
        layout.Spacing = new Vector2(40, 24);
        layout.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Padding = new RectOffset(0, 0, 16, 30);
        // The scroll range follows the number of entries: nine trophies make three rows, 3 × 360 +
        // 2 × 24 + 16 + 30 = 1174 units.
        grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = grid;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        screen.contentPanel = grid;
        // Parented to the page, since under the grid the template would be a child of the layout
        // group.
        screen.achievementPrefab = Entry(page);

        // Created after the grid so that it draws over it, and before the detail panel so that the
        // panel draws over the backdrop. It takes raycasts, which keeps taps from reaching the
        // medals behind it.
        var backdrop = UiFactory.Stretch("achinfo", page);
        UiBuilder.Image(backdrop, SpriteFactory.Solid(Color.White), new Color(0.01f, 0.02f, 0.06f, 0.8f), raycast: true);
        var group = backdrop.SceneObject.AddComponent<CanvasGroup>();
        // Hidden twice over, by alpha and by being inactive; showing it takes both activation and
        // a raised alpha.
        group.Alpha = 0;
        backdrop.SceneObject.SetActive(false);
        screen.achinfo = group;
        screen.achievementDetails = Details(page);
    }

    /// <summary>A grid entry: the medal (image and button) with the title as its one child.</summary>
    static SceneObject Entry(Transform parent)
    {
        var entry = UiFactory.Rect("Trophy", parent, Centre, Vector2.Zero, new Vector2(264, 360));
        // No picture yet: the template is shared, and each copy needs its own medal or the locked
        // one.
        var image = UiBuilder.Image(entry, null, raycast: true);
        UiBuilder.Pressable(entry, image);
        // The label covers 6 to 62 units above the entry's bottom, within the medal picture's
        // clear band of 64 × 1.2 = 77 units. At 290 it is wider than the 264 cell, but columns are
        // 304 apart, so neighbouring titles stay 14 units clear.
        var label = UiFactory.Rect("title", entry, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(290, 56));
        var t = UiBuilder.Text(label, "", 36, Color.White);
        t.BestFit = true; t.MinSize = 24; t.MaxSize = 36;
        entry.SceneObject.SetActive(false);
        return entry.SceneObject;
    }

    /// <summary>The detail panel hung under a zoomed medal (drawn at half size: the medal doubles).</summary>
    static SceneObject Details(Transform parent)
    {
        var panel = UiFactory.Rect("details", parent, Centre, new Vector2(0, -150), new Vector2(330, 110));
        // Lets the panel and its text be faded as one.
        panel.SceneObject.AddComponent<CanvasGroup>();
        UiBuilder.Image(panel, TrophiesArt.Details(), sliced: true);
        var text = UiBuilder.Text(UiFactory.Stretch("text", panel, 12), "", 26, Color.White, bold: false);
        // Wraps inside the 12 unit inset, so a subtitle too long for one line continues on the
        // next.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
