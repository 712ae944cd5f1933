/*
 * Drives MissionManager and MissionScreen in a live runtime, with progress held in two places: the
 * stored keys and the static PlayerStats. A test seeds those first, then calls Manager(), which
 * ticks one frame so that the manager has read the stored index and set its baseline before
 * CheckMissionProgress runs. Results are read back from the preferences, from a second Prefs
 * opened on the data folder, from the log, or from the UI objects made out of the templates at the
 * bottom.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

public class MissionTests : ProgressionTest
{
    const float Frame = 1 / 60f;
    /// <summary>
    /// Made by the first Manager call and reused by later ones in the same test, so a second
    /// manager pays into the same coin manager.
    /// </summary>
    CoinManager? coins;

    // the coins stored so far, in missions' worth
    int Paid => StoredKeys.TotalCoins.Get() / MissionManager.RewardCoins;

    /// <summary>
    /// The titles double as storage keys: completion is stored under the bare title, the baseline
    /// under the title plus "_InitialValue". The third argument is the PlayerStats name that is
    /// counted, the fourth the target.
    /// </summary>
    static List<Mission> List() =>
    [
        new("Win one", "", "GamesWon", 1),
        new("Score big", "", "TotalScore", 5000),
        new("Tricks", "", "TotalTrickshots", 10),
    ];

    // a match scene's manager, started as its first frame starts it
    MissionManager Manager(List<Mission>? missions = null)
    {
        var m = new SceneObject("missions").AddComponent<MissionManager>();
        m.Missions = missions ?? List();
        m.coinn = coins ??= new SceneObject("coins").AddComponent<CoinManager>();
        rt.Tick(Frame);
        return m;
    }

    /// <summary>
    /// int.MinValue marks a key that was never written, so a stored baseline of 0 can be told from
    /// a missing one.
    /// </summary>
    int Baseline(string title) => rt.Prefs.GetInt(title + "_InitialValue", int.MinValue);

    [Fact]
    public void A_fresh_install_counts_the_first_mission_from_zero_and_a_completion_pays_and_bases_the_next_at_once()
    {
        PlayerStats.GamesWon = 3;   // won before missions existed: the first mission counts them
        PlayerStats.TotalScore = 1200;
        var m = Manager();
        Assert.Equal(0, Baseline("Win one"));

        // 3 wins minus the baseline 0 meet the target of 1, so this single call completes the
        // mission, pays, moves the index on and writes the next baseline.
        m.CheckMissionProgress();
        Assert.Equal(250, OnDisk().GetInt("TotalCoins", 0));   // paid and saved before any card moves
        Assert.Equal(1, OnDisk().GetInt("CurrentMissionIndex", 0));
        Assert.Equal(1, OnDisk().GetInt("Win one", 0));
        Assert.Equal(0, Baseline("Score big"));   // a one-match score has no baseline
        Assert.Contains(log.Lines, l => l.Text == "Mission Completed: Win one");

        (PlayerStats.TotalScore, PlayerStats.TotalTrickshots) = (5000, 40);
        // 5000 equals the target, so reaching it is enough. The second payment brings the total to
        // 500 coins, which makes Paid 2.
        m.CheckMissionProgress();
        Assert.Equal(2, Paid);
        Assert.Equal(40, Baseline("Tricks"));   // a lifetime count starts from where it stood when the mission became current
    }

    [Fact]
    public void Only_one_mission_completes_per_check()
    {
        (PlayerStats.GamesWon, PlayerStats.TotalScore, PlayerStats.TotalTrickshots) = (5, 9000, 0);
        var m = Manager();
        // The score of 9000 already meets the second target of 5000, yet that mission is left for
        // a later check.
        m.CheckMissionProgress();
        Assert.Equal(1, m.currentMissionIndex);
        Assert.Equal(1, Paid);
    }

    [Theory]
    [InlineData(12)]   // past the end (ten missions there once, three now)
    [InlineData(3)]    // every mission done: the list starts over
    [InlineData(-4)]
    public void An_index_outside_the_list_starts_it_over_without_a_free_completion(int stored)
    {
        StoredKeys.CurrentMissionIndex.Set(stored);
        // With this old baseline, 7 wins would count as 7 of 1 and pay at once. The reset has to
        // overwrite it with the current 7.
        rt.Prefs.SetInt("Win one_InitialValue", 0);   // what the first pass left
        PlayerStats.GamesWon = 7;
        var m = Manager();
        Assert.Contains(log.Lines, l => l.Text == "CurrentMissionIndex is out of range! Resetting to 0.");
        Assert.Equal(0, m.currentMissionIndex);
        Assert.Equal(7, Baseline("Win one"));
        m.CheckMissionProgress();
        Assert.Equal(0, Paid);

        PlayerStats.GamesWon = 8;   // a real win completes it
        // The second manager pays only if the reset index 0 was stored and the baseline 7 kept: 8
        // - 7 = 1. Another reset would move the baseline to 8 and pay nothing.
        var again = Manager();
        again.CheckMissionProgress();
        Assert.Equal(1, Paid);
    }

    [Fact]
    public void A_statistic_below_its_baseline_shows_a_negative_progress_and_an_empty_bar()
    {
        StoredKeys.CurrentMissionIndex.Set(2);
        rt.Prefs.SetInt("Tricks_InitialValue", 30);
        PlayerStats.TotalTrickshots = 25;
        var card = CardTemplate();
        var m = Manager();
        m.missionprefab = card;
        m.contentPanel = SceneObject.CreateUI("cards").Transform;
        m.CheckMissionProgress();
        Run(1.8);
        var shown = m.Card!;
        // Child 5 is the label and child 4 the slider, in CardTemplate's order. 25 - 30 gives -5,
        // which the label shows as it is while the bar stays at 0.
        Assert.Equal("-5 / 10", shown.Transform.Children[5].SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(0, shown.Transform.Children[4].SceneObject.GetComponent<Slider>()!.Value);
        Assert.Equal(0, Paid);
    }

    /// <summary>
    /// Fractions are cut toward zero, so -3.7 gives -3 where rounding down would give -4. Won is
    /// set to true here and still reads 0, the same result as for the unknown name Wins.
    /// </summary>
    [Theory]
    [InlineData("TimeSpent", 12.9f, 12)]
    [InlineData("TimeSpent", -3.7f, -3)]
    [InlineData("Won", 1f, 0)]
    [InlineData("Wins", 1f, 0)]
    [InlineData("LifetimeScore", 77f, 77)]
    public void Statistics_are_read_by_name_as_whole_numbers(string name, float value, int expected)
    {
        (PlayerStats.TimeSpent, PlayerStats.Won, PlayerStats.LifetimeScore) = (value, value > 0, (int)value);
        Assert.Equal(expected, MissionManager.GetPlayerStatValue(name));
    }

    [Fact]
    public void The_page_marks_each_mission_done_current_or_locked()
    {
        // Index 1 puts mission 0 behind the player, makes mission 1 current and leaves mission 2
        // locked.
        StoredKeys.CurrentMissionIndex.Set(1);
        var page = new SceneObject("page").AddComponent<MissionScreen>();
        page.Missions = List();
        page.contentPanel = SceneObject.CreateUI("rows").Transform;
        page.missionprefab = RowTemplate();
        page.Build();
        page.Build();   // shown again: rows made anew, not added
        rt.Tick(Frame);
        var rows = page.contentPanel.Children;
        Assert.Equal(3, rows.Count);
        // Children 3 to 5 are RowTemplate's done, current and locked marks. An active one gives
        // its letter and an inactive one a dash, so a finished row at full alpha reads "d--/1".
        string State(Transform row) => string.Concat(Enumerable.Range(3, 3).Select(i => row.Children[i].SceneObject.ActiveSelf ? "dcl"[i - 3] : '-'))
            + "/" + row.SceneObject.GetComponent<CanvasGroup>()!.Alpha;
        Assert.Equal(["d--/1", "-c-/1", "--l/0.5"], rows.Select(State));
    }

    /// <summary>
    /// Rounding matters because the float Frame is slightly more than 1/60: 1.8 / Frame comes out
    /// just under 108, and a plain cast would run 107 frames.
    /// </summary>
    void Run(double seconds) { for (int i = 0; i < (int)Math.Round(seconds / Frame); i++) rt.Tick(Frame); }

    /// <summary>
    /// The order of the children is a contract, since they are looked up by index: face 0, title 1,
    /// subtitle 2, icon 3, slider 4, label 5, badge 6. Inserting one shifts the indices used in the
    /// assertions.
    /// </summary>
    static SceneObject CardTemplate()
    {
        var card = SceneObject.CreateUI("card");
        card.AddComponent<CanvasGroup>();
        SceneObject.CreateUI("face", card.Transform);
        SceneObject.CreateUI("title", card.Transform).AddComponent<Text>();
        SceneObject.CreateUI("subtitle", card.Transform).AddComponent<Text>();
        SceneObject.CreateUI("icon", card.Transform).AddComponent<Image>();
        SceneObject.CreateUI("slider", card.Transform).AddComponent<Slider>();
        SceneObject.CreateUI("label", card.Transform).AddComponent<Text>();
        var badge = SceneObject.CreateUI("badge", card.Transform);
        SceneObject.CreateUI("a", badge.Transform);
        SceneObject.CreateUI("b", badge.Transform);
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Icon, title and subtitle take indices 0 to 2, so the three marks start at 3, where the page
    /// test looks for them.
    /// </summary>
    static SceneObject RowTemplate()
    {
        var row = SceneObject.CreateUI("row");
        row.AddComponent<CanvasGroup>();
        SceneObject.CreateUI("icon", row.Transform).AddComponent<Image>();
        SceneObject.CreateUI("title", row.Transform).AddComponent<Text>();
        SceneObject.CreateUI("subtitle", row.Transform).AddComponent<Text>();
        foreach (var mark in new[] { "done", "current", "locked" }) SceneObject.CreateUI(mark, row.Transform);
        row.SetActive(false);
        return row;
    }
}
