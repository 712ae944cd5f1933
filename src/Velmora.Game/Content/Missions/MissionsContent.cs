/*
 * Builds the mission UI in two places: a card that hangs at the top of the score screen, and a
 * page of rows in the menu. BuildCard puts a MissionManager on a holder and hands it the coins,
 * the sounds and a card template; Build puts a MissionScreen on the page and hands it a header
 * count, a scrolling list and a row template. Both get their missions from Missions(). The
 * templates leave here inactive and with blank texts and icons, and their children are known by
 * position, so the order in which Card and Row create them matters.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Engine.UI.Controls;
using Velmora.Game.match;
using Velmora.Game.progression;

namespace Velmora.Game.Content;

/// <summary>The missions: their list, the card that drops onto the score screen, and the menu's mission page.</summary>
public static class MissionsContent
{
    public const string CardHolderName = "MissionCards", PageTitle = "MISSIONS";
    /// <summary>
    /// Used for the holder and for the card centred in it, so the card at rest covers its holder
    /// exactly.
    /// </summary>
    public static readonly Vector2 CardSize = new(920, 170);
    /// <summary>The card's place, down from the top of the screen.</summary>
    public const float CardY = -104;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The missions in order (the same list for the card and the page: they share the stored index).</summary>
    public static List<Mission> Missions()
    {
        // The icon follows from the stat alone, so the three "TotalScore" missions ask for the
        // same picture.
        Mission M(string title, string subtitle, string stat, int target) =>
            new(title, subtitle, stat, target) { Icon = MissionsArt.IconFor(stat) };
        // Position is identity here: a stored index of 2 means "Table Clearer". Putting a new
        // mission anywhere but at the end makes stored indexes point at different missions.
        return
        [
            M("First Steps", "Score 2,000 points in one match", "TotalScore", 2000),
            M("Trick Shooter", "Make 5 trick shots", "TotalTrickshots", 5),
            M("Table Clearer", "Clear the table once", "GamesWon", 1),
            M("Point Collector", "Gain 25,000 points", "LifetimeScore", 25000),
            M("High Roller", "Score 5,000 points in one match", "TotalScore", 5000),
            M("Clean Sweep", "Clear the table 3 times", "GamesWon", 3),
            M("Trick Artist", "Make 20 trick shots", "TotalTrickshots", 20),
            M("Marathon", "Gain 100,000 points", "LifetimeScore", 100000),
            M("Sharpshooter", "Score 8,000 points in one match", "TotalScore", 8000),
            M("Legend", "Clear the table 10 times", "GamesWon", 10),
        ];
    }

    // ------------------------------------------------------------------ the score screen's card

    /// <summary>The mission card's holder at the top of the score screen and its <see cref="MissionManager"/>, paying through <paramref name="coins"/>.</summary>
    public static MissionManager BuildCard(RectTransform screenRoot, ScoreScreen screen, CoinManager coins)
    {
        // Anchored to the middle of the top edge. With a height of 170 centred at -104, the card
        // spans from 19 to 189 units below the top.
        var holder = UiFactory.Rect(CardHolderName, screenRoot, new Vector2(0.5f, 1), new Vector2(0, CardY), CardSize);
        // The manager and its audio source sit on the holder and not on the card, because the card
        // is switched off at the end of Card and the holder stays active.
        var manager = holder.SceneObject.AddComponent<MissionManager>();
        manager.Missions = Missions();
        manager.contentPanel = holder;
        manager.missionsaudio = holder.SceneObject.AddComponent<AudioSource>();
        manager.swoosh1 = MissionsArt.SwooshIn;
        manager.swoosh2 = MissionsArt.SwooshOut;
        manager.missioncompleted = MissionsArt.DoneSound;
        manager.coinn = coins;
        // The template is built inside the holder, which is also the manager's contentPanel, so
        // that panel already has one inactive child before a mission is shown.
        manager.missionprefab = Card(holder);
        screen.missionmngr = manager;
        return manager;
    }

    /// <summary>The card: 0 face, 1 title, 2 subtitle, 3 icon, 4 progress slider, 5 progress label, 6 badge (two parts); a shine over it.</summary>
    static SceneObject Card(Transform parent)
    {
        // Children are numbered in the order they are created, so a new one put between these
        // steps shifts the numbers given above. The shine comes last and so takes index 7.
        var card = UiFactory.Rect("MissionCard", parent, Centre, Vector2.Zero, CardSize);
        card.SceneObject.AddComponent<CanvasGroup>();
        UiBuilder.Image(UiFactory.Stretch("face", card), MissionsArt.Card(), sliced: true);
        UiBuilder.Text(UiFactory.Rect("title", card, Centre, new Vector2(40, 42), new Vector2(560, 56)), "", 44, Palette.Gold, align: TextAnchor.MiddleLeft);
        UiBuilder.Text(UiFactory.Rect("subtitle", card, Centre, new Vector2(40, -4), new Vector2(560, 40)), "", 30, Palette.Caption, bold: false, align: TextAnchor.MiddleLeft);
        // No sprite yet, since the template belongs to no particular mission.
        UiBuilder.Image(UiFactory.Rect("icon", card, Centre, new Vector2(-362, 0), new Vector2(130, 130)), null);

        var sliderRect = UiFactory.Rect("progress", card, Centre, new Vector2(94, -52), new Vector2(668, 32));
        UiBuilder.Image(UiFactory.Stretch("track", sliderRect), MissionsArt.Track(), sliced: true);
        // The inset of 4 leaves 660 by 24 of the 668 by 32 slider for the fill, so the track shows
        // as a rim around it.
        var fillArea = UiFactory.Stretch("fill_area", sliderRect, 4);
        var fill = UiFactory.Stretch("fill", fillArea);
        UiBuilder.Image(fill, MissionsArt.Fill(), sliced: true);
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The slider only displays progress; the player can't drag it.
        slider.Interactable = false;

        // Shares the title's height on the card. The title's box starts at x -240 and this one at
        // 170, so a title has 410 units before it runs into the label's box.
        UiBuilder.Text(UiFactory.Rect("progress_label", card, Centre, new Vector2(300, 42), new Vector2(260, 56)), "0 / 0", 40, Color.White, align: TextAnchor.MiddleRight);

        var badge = UiFactory.Rect("badge", card, Centre, new Vector2(330, -6), new Vector2(150, 150));
        badge.LocalRotation = Rot.Euler(0, 0, -10);
        UiBuilder.Image(UiFactory.Stretch("rosette", badge), MissionsArt.DoneBadge()).SceneObject.SetActive(false);
        var burst = UiFactory.Rect("sparkles", badge, Centre, Vector2.Zero, new Vector2(10, 10));
        var sparks = burst.SceneObject.AddComponent<Sparkles>();
        sparks.Sprite = ChestArt.Star();
        sparks.Burst = true;
        sparks.Count = 14;
        sparks.Size = 44;
        sparks.Reach = 220;
        sparks.Seed = 9;
        burst.SceneObject.SetActive(false);
        // The badge and both its parts are now off. Activating the badge alone shows nothing: the
        // rosette and the sparkles each need their own SetActive(true).
        badge.SceneObject.SetActive(false);

        var shine = UiFactory.Stretch("shine", card).SceneObject.AddComponent<Shine>();
        shine.Inset = 10;
        shine.BandWidth = 110;
        shine.Color = new Color(1, 1, 1, 0.22f);
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    // ------------------------------------------------------------------ the menu page

    /// <summary>The mission page: its title, how many are done, and every mission as a row (done, current or locked).</summary>
    public static void Build(RectTransform page)
    {
        var screen = page.SceneObject.AddComponent<MissionScreen>();
        screen.Missions = Missions();
        PageKit.Header(page, PageTitle, out var count);
        screen.countText = count;
        // The header's lower edge is 168 below the page top. ScrollList adds 8 to the 176, so the
        // list starts at 184 and leaves a gap of 16.
        var content = PageKit.ScrollList(page, 176, 16);
        screen.contentPanel = content;
        // The row template hangs on the page and not in the list's content, so the content holds
        // no template among its rows.
        screen.missionprefab = Row(page);
    }

    /// <summary>A row: 0 icon, 1 title, 2 subtitle, 3 done, 4 current, 5 locked; a canvas group.</summary>
    static SceneObject Row(Transform parent)
    {
        var row = UiFactory.Rect("MissionRow", parent, Centre, Vector2.Zero, new Vector2(960, 160));
        row.SceneObject.AddComponent<CanvasGroup>();
        var element = row.SceneObject.AddComponent<LayoutElement>();
        // Repeats the rect's height because the list's layout group controls the height of its
        // children and reads it from here. The width of 960 is the content's 980 less 10 of
        // padding on each side.
        element.PreferredHeight = 160;
        // The face is a component of the row itself, not a child as in Card, which is why the
        // numbering starts with the icon.
        var face = row.SceneObject.AddComponent<Image>();
        face.Sprite = MissionsArt.Row();
        face.Type = ImageType.Sliced;
        // Lets presses and drags on a row fall through to the list behind it, which does the
        // scrolling.
        face.RaycastTarget = false;
        UiBuilder.Image(UiFactory.Rect("icon", row, new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(120, 120)), null);
        // The text box runs from 190 to 770 from the left. The icon ends at 156 and the marks
        // begin at 840, so the three columns stay apart.
        UiBuilder.Text(UiFactory.Rect("title", row, new Vector2(0, 0.5f), new Vector2(480, 26), new Vector2(580, 56)), "", 44, Palette.Gold, align: TextAnchor.MiddleLeft);
        UiBuilder.Text(UiFactory.Rect("subtitle", row, new Vector2(0, 0.5f), new Vector2(480, -28), new Vector2(580, 44)), "", 32, Palette.Caption, bold: false, align: TextAnchor.MiddleLeft);
        // The array's order gives the marks their numbers 3, 4 and 5. They lie on the same spot,
        // so only one should be switched on at a time.
        foreach (var (name, sprite) in new[] { ("done", MissionsArt.Tick()), ("current", MissionsArt.CurrentMark()), ("locked", MissionsArt.Padlock()) })
        {
            var mark = UiFactory.Rect(name, row, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(80, 80));
            UiBuilder.Image(mark, sprite);
            mark.SceneObject.SetActive(false);
        }
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }
}
