/*
 * Tests achievements from the smallest part upwards: one condition against PlayerStats, an
 * achievement that needs all its conditions, the manager that awards them after a match, and the
 * trophy page that lists them. PlayerStats is static, so each test that depends on it sets the
 * values it needs first. An earned achievement is stored in the preferences under its title; the
 * manager writes that key and the page counts it.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

public class AchievementTests : ProgressionTest
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// A condition is met when its statistic is at least the required number, so rows sit on the
    /// limit or just above it: 3 games meet 3 but not 4, and 12.5 s meets 12 but not 13. The
    /// undefined type 42 requires 0 and still fails, so an unknown type is never met by default.
    /// </summary>
    [Theory]
    [InlineData(ConditionType.GamesWon, 3, true)]
    [InlineData(ConditionType.GamesWon, 4, false)]
    [InlineData(ConditionType.TimeSpent, 12, true)]    // 12.5 s left, compared as floats
    [InlineData(ConditionType.TimeSpent, 13, false)]
    [InlineData(ConditionType.Undercut, 0, true)]
    [InlineData(ConditionType.Undercut, 1, false)]
    [InlineData(ConditionType.TotalTrickshots, 9, true)]
    [InlineData(ConditionType.TotalScore, 3001, false)]
    [InlineData(ConditionType.Trickshots, 2, true)]
    [InlineData(ConditionType.LifetimeScore, 80000, false)]
    [InlineData((ConditionType)42, 0, false)]
    public void A_condition_tests_its_statistic(ConditionType type, int required, bool met)
    {
        (PlayerStats.GamesWon, PlayerStats.TimeSpent, PlayerStats.Undercut, PlayerStats.TotalTrickshots) = (3, 12.5f, 0, 9);
        (PlayerStats.TotalScore, PlayerStats.Trickshots, PlayerStats.LifetimeScore) = (3000, 2, 79999);
        Assert.Equal(met, new Condition(type, required).IsMet());
    }

    /// <summary>
    /// One row misses the score by a single point and another has points to spare but no win, so
    /// neither condition can stand in for the other.
    /// </summary>
    [Theory]
    [InlineData(true, 3000, true)]
    [InlineData(true, 2999, false)]
    [InlineData(false, 5000, false)]
    public void A_cleared_table_and_a_score_are_both_needed(bool won, int score, bool earned)
    {
        (PlayerStats.Won, PlayerStats.TotalScore) = (won, score);
        var a = new Achievement { Title = "Perfect", Conditions = [new(ConditionType.Won, requiredBool: true), new(ConditionType.TotalScore, 3000)] };
        Assert.Equal(earned, a.IsUnlocked());
        Assert.True(new Achievement().IsUnlocked());   // no conditions: always
    }

    /// <summary>
    /// Builds a manager with an inactive entry as its template and three achievements: one earned
    /// once, one that can be earned again, and one out of reach at 100 wins.
    /// </summary>
    AchievementManager Manager()
    {
        var m = new SceneObject("trophies").AddComponent<AchievementManager>();
        m.contentPanel = SceneObject.CreateUI("list").Transform;
        var entry = SceneObject.CreateUI("entry");
        entry.AddComponent<Image>();
        SceneObject.CreateUI("label", entry.Transform).AddComponent<Text>();
        entry.SetActive(false);
        m.achievementPrefab = entry;
        m.Achievements =
        [
            new() { Title = "Winner", Conditions = [new(ConditionType.Won, requiredBool: true)] },
            new() { Title = "Showman", Conditions = [new(ConditionType.Trickshots, 3)], multipleearn = true },
            new() { Title = "Far off", Conditions = [new(ConditionType.GamesWon, 100)] },
        ];
        return m;
    }

    [Fact]
    public void An_achievement_pops_up_once_unless_it_may_be_earned_again()
    {
        var m = Manager();
        (PlayerStats.Won, PlayerStats.Trickshots) = (true, 3);
        m.CheckAchievements();
        Assert.Equal(["Winner", "Showman"], m.LastEarned.Select(a => a.Title));
        // Each title doubles as the preference key, so renaming an achievement would make an
        // earned one look unearned.
        Assert.Equal((1, 1, 0), (OnDisk().GetInt("Winner", 0), OnDisk().GetInt("Showman", 0), OnDisk().GetInt("Far off", 0)));
        rt.Tick(Frame);
        Assert.Equal(["Winner", "Showman"], m.contentPanel!.Children.Select(c => c.SceneObject.GetComponentInChildren<Text>()!.Value));

        m.CheckAchievements();   // the next match, the same feats
        rt.Tick(Frame);
        // Winner is already stored as earned and is skipped; Showman is stored too, but
        // multipleearn lets it through.
        Assert.Equal(["Showman"], m.LastEarned.Select(a => a.Title));
        // The earlier popups are cleared before new ones are added; otherwise the list would hold
        // 2 + 1 = 3 entries.
        Assert.Single(m.contentPanel.Children);
    }

    /// <summary>
    /// Assembles the trophy page by hand from inactive templates, then builds it and runs one
    /// frame. The returned buttons belong to that build only, in the order of the achievements.
    /// </summary>
    AchievementScreenScript Page(out List<Button> buttons)
    {
        var page = SceneObject.CreateUI("page");
        var s = page.AddComponent<AchievementScreenScript>();
        s.Achievements = [new() { Title = "Winner", Subtitle = "Win." }, new() { Title = "Far off", Subtitle = "Later." }];
        s.canvas = page.Transform;
        s.contentPanel = SceneObject.CreateUI("grid", page.Transform).Transform;
        var entry = SceneObject.CreateUI("entry", page.Transform);
        entry.RectTransform!.SizeDelta = new Vector2(200, 200);
        entry.AddComponent<Image>();
        entry.AddComponent<Button>();
        SceneObject.CreateUI("label", entry.Transform).AddComponent<Text>();
        entry.SetActive(false);
        s.achievementPrefab = entry;
        var details = SceneObject.CreateUI("details", page.Transform);
        details.AddComponent<CanvasGroup>();
        SceneObject.CreateUI("text", details.Transform).AddComponent<Text>();
        details.SetActive(false);
        s.achievementDetails = details;
        s.TrophiesTextt = SceneObject.CreateUI("count", page.Transform).AddComponent<Text>();
        s.HighScoreText = SceneObject.CreateUI("best", page.Transform).AddComponent<Text>();
        s.Build();
        rt.Tick(Frame);
        buttons = s.contentPanel.Children.Select(c => c.SceneObject.GetComponent<Button>()!).ToList();
        return s;
    }

    [Fact]
    public void The_trophy_page_counts_what_is_earned_the_same_each_time_and_zooms_one_entry_at_a_time()
    {
        rt.Prefs.SetInt("Winner", 1);
        StoredKeys.BestScoreAllTime.Set(12345);
        var s = Page(out var buttons);
        // Building a second time must not add to the count, so it still reads 1 of 2. The buttons
        // are then collected again, as the ones from Page came from the first build.
        s.Build();
        rt.Tick(Frame);
        Assert.Equal(("1 / 2", "12,345"), (s.TrophiesTextt!.Value, s.HighScoreText!.Value));
        buttons = s.contentPanel!.Children.Select(c => c.SceneObject.GetComponent<Button>()!).ToList();

        buttons[0].OnClick.Invoke();
        var first = s.clonedAchievement;
        Assert.NotNull(first);
        buttons[1].OnClick.Invoke();   // still zooming: ignored
        Assert.Same(first, s.clonedAchievement);
        Assert.Equal("Win.", s.clonedAchievementDetails!.Transform.Children[0].SceneObject.GetComponent<Text>()!.Value);
        // Forty frames are about 0.67 s, enough for the zoom to end at twice the original size and
        // for zooming out to be allowed.
        for (int i = 0; i < 40; i++) rt.Tick(Frame);
        Assert.True(s.canZoomOut);
        Assert.Equal(2 * s.originalScale.X, first!.Transform.LocalScale.X, 3);

        // The pointer is held down for one frame and then released, well away from any particular
        // button. After the zoom out, the copy must be destroyed and its field cleared so that
        // another entry can be opened.
        rt.Input.SetPointer(new Vector2(10, 10), true);   // a tap anywhere
        rt.Tick(Frame);
        rt.Input.SetPointer(new Vector2(10, 10), false);
        for (int i = 0; i < 40; i++) rt.Tick(Frame);
        Assert.Null(s.clonedAchievement);
        Assert.True(first.IsDestroyed);
    }
}
