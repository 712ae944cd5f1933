/*
 * Tests what the leaderboard page shows: medals, names, the player's own row, the scroll to it and
 * the season countdown. Most tests post scores with Others and Me, call Open and inspect the rows
 * in the list and in the separate slot below it. Others pass made-up entries straight to RenderTop
 * or bind a single row, which needs no stored scores. The service counts ranks from 0 and the page
 * shows them from 1.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Services.Leaderboard;

namespace Velmora.Game.Tests.frontend;

public class LeaderboardTopTests : FrontendTest
{
    [Theory]
    [InlineData(1, "first")]
    [InlineData(2, "second")]
    [InlineData(3, "third")]
    [InlineData(4, null)]
    [InlineData(30, null)]
    public void Ranks_one_to_three_show_a_medal_and_no_number_and_from_four_on_the_number(long rank, string? medal)
    {
        Open();
        // Built beside the list instead of in it, so it is bound by hand and the loaded entries do
        // not matter. Bind takes the rank as shown, counted from 1.
        var row = LeaderboardContent.Row(lb.content!.Parent!, "probe");
        row.Bind(rank, "Ivy", 12345);
        var expected = medal switch { "first" => row.firstPlaceSprite, "second" => row.secondPlaceSprite, "third" => row.thirdPlaceSprite, _ => null };
        Assert.Equal(medal != null, row.rankIcon!.SceneObject.ActiveSelf);
        Assert.Equal(medal == null, row.rank!.SceneObject.ActiveSelf);
        if (medal != null) Assert.Same(expected, row.rankIcon.Sprite);
        else Assert.Equal(rank.ToString(), row.rank.Value);
        // Formatted here in the same way rather than written out, because the group separator
        // depends on the machine's culture.
        Assert.Equal(12345.ToString("N0"), row.score!.Value);
    }

    /// <summary>
    /// The cut is made at the last "#", so "a#b#0007" keeps "a#b". An empty name shows the first
    /// six characters of the id, or the whole id if it is shorter. A name of blanks goes to
    /// "Player" even though an id is there.
    /// </summary>
    [Theory]
    [InlineData("Ann#4412", "lbXYZ", "Ann")]
    [InlineData("a#b#0007", "lbXYZ", "a#b")]
    [InlineData("#4412", "lbXYZ", "#4412")]       // a name that starts with its only "#" shows whole
    [InlineData("", "lb12345678", "lb1234")]
    [InlineData("", "lb12", "lb12")]
    [InlineData("", "", "Player")]
    [InlineData("   ", "lbXYZ", "Player")]        // blanks are no name
    public void Names_lose_their_discriminator_and_a_missing_one_falls_back_to_the_id_or_Player(string serviceName, string id, string shown)
    {
        Open();
        // An id that matches no entry keeps the row from being taken for the player's own.
        lb._myPlayerId = "someone-else";
        lb.RenderTop([new LeaderboardEntry(id, serviceName, 6, 100, DateTime.UtcNow)]);
        var row = Assert.Single(ListRows());
        Assert.Equal(shown, row.name!.Value);
        Assert.Equal("7", row.rank!.Value);
    }

    [Fact]
    public void A_player_in_the_top_30_is_highlighted_in_the_list_with_no_row_of_their_own_and_reopening_keeps_it_so()
    {
        // Guests score 5000 down to 4610. With 4785 the player has guests 0 to 21 above, which
        // gives index 22 and the shown rank 23.
        Others(40);
        var me = Me(4785);       // between Guest 21 (4790) and Guest 22 (4780)
        Open();
        // The second pass repeats every check after a reload, so a row that is doubled or loses
        // its highlight would show.
        for (int open = 0; open < 2; open++)
        {
            var rows = ListRows();
            Assert.Equal(30, rows.Count);
            Assert.Equal(new[] { 22 }, rows.Select((r, i) => (r, i)).Where(x => x.r.IsHighlighted).Select(x => x.i));
            Assert.Same(rows[22], lb._myTopRowInstance);
            Assert.Equal(("Ann", "23"), (rows[22].name!.Value, rows[22].rank!.Value));
            Assert.Empty(SlotRows());
            Assert.False(lb.noScoreHint!.ActiveSelf);
            Reopen();
        }
        Assert.Equal(me, lb._myPlayerId);
    }

    [Fact]
    public void A_player_outside_the_top_30_gets_one_highlighted_row_below_with_the_real_rank_whatever_the_reloads()
    {
        Others(40);
        // All 40 guests score above 10, so the player's rank is 41, outside the 30 rows of the
        // list.
        Me(10);
        Open();
        for (int open = 0; open < 3; open++)
        {
            Assert.Equal(30, ListRows().Count);
            Assert.DoesNotContain(ListRows(), r => r.IsHighlighted);
            // Single also guards against reloads that add a new row to the slot without removing
            // the former one.
            var mine = Assert.Single(SlotRows());
            Assert.True(mine.IsHighlighted);
            Assert.Equal(("Ann", "41", "10"), (mine.name!.Value, mine.rank!.Value, mine.score!.Value));
            Assert.Null(lb._myTopRowInstance);
            Reopen();
        }

        // The same player posts again, and 6000 beats the best guest's 5000.
        Me(6000);                  // now first: the row moves into the list and the slot empties
        Reopen();
        Assert.Empty(SlotRows());
        Assert.True(lb._myTopRowInstance.IsAlive());
        Assert.Same(ListRows()[0], lb._myTopRowInstance);
        Assert.True(lb._myTopRowInstance!.rankIcon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_player_without_a_score_sees_the_board_and_a_hint_and_the_scroll_is_skipped()
    {
        Others(5);
        Open();
        Assert.Equal(5, ListRows().Count);
        Assert.Empty(SlotRows());
        Assert.True(lb.noScoreHint!.ActiveSelf);
        lb.ShowInfo();
        // Runs past the one-second wait before the scroll, the point at which the missing row is
        // noticed and logged.
        Run(1.2);
        Assert.Contains(log.Lines, l => l.Text == "My row is not available in the top leaderboard.");
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Switching the object off and on makes the page load again. Open must have run before.
    /// </summary>
    void Reopen()
    {
        lb.SceneObject.SetActive(false);
        lb.SceneObject.SetActive(true);
        Settle();
    }

    /// <summary>
    /// An expected value of -1 is only a marker for the test to work out the position itself.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1f)]         // the list fits: top
    [InlineData(30, 0, 1f)]        // the first row: top
    [InlineData(30, 29, 0f)]       // the last row: clamped to the bottom
    [InlineData(30, 15, -1f)]      // a middle row: the offset that brings it to the middle
    public void The_scroll_target_is_clamped_to_the_ends_of_the_list(int entries, int target, float expected)
    {
        Open();
        lb.RenderTop(Enumerable.Range(0, entries).Select(i => new LeaderboardEntry("p" + i, "P" + i, i, 1000 - i, DateTime.UtcNow)).ToList());
        // Gives the layout a frame to size the new rows before their heights are read.
        rt.Tick(Frame);
        var content = (RectTransform)lb.content!;
        var row = (RectTransform)ListRows()[target].Transform;
        float v = lb.scrollRect!.Viewport!.Rect.Height, c = content.Rect.Height;
        if (expected < 0)
        {
            float rowTop = (LeaderboardContent.RowHeight + LeaderboardContent.RowSpacing) * target + 12;
            float o = rowTop - v / 2;                 // the row's top at the viewport's middle
            // Position 1 is the top and 0 the bottom, and the content can travel c - v. An offset
            // of 0 therefore gives 1, and an offset of c - v gives 0.
            expected = 1 - o / (c - v);
            // Makes sure the middle case is not clamped; otherwise it would not test the formula.
            Assert.InRange(expected, 0.05f, 0.95f);
        }
        Assert.Equal(expected, LeaderboardTop.ComputeVerticalNormalizedPosition(lb.scrollRect, content, row), 3);
    }

    [Fact]
    public void Opening_scrolls_smoothly_in_real_time_to_the_players_row_one_second_later()
    {
        Others(40);
        // The score falls between guest 19 (4810) and guest 20 (4800). A row in the middle of the
        // list gives a target away from both ends, so the movement can be measured.
        Me(4805);                  // rank 21 of 41
        Open();
        var sr = lb.scrollRect!;
        float target = LeaderboardTop.ComputeVerticalNormalizedPosition(sr, (RectTransform)lb.content!, (RectTransform)lb._myTopRowInstance!.Transform);
        Assert.InRange(target, 0.05f, 0.95f);
        lb.ShowInfo();
        // Stops two frames short of the second, which leaves room for rounding in the summed frame
        // times.
        Run(1.0 - 2 * Frame);
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);   // not before the second is up
        Run(2 * Frame + lb.scrollDuration / 2);
        // Halfway through, the position must have covered between 10 and 90 percent of the way; a
        // target of 0.4 allows 0.46 to 0.94. The wide band accepts different easing curves but not
        // a jump.
        Assert.InRange(sr.VerticalNormalizedPosition, target + 0.1f * (1 - target), 1 - 0.1f * (1 - target));
        Run(lb.scrollDuration);
        Assert.Equal(target, sr.VerticalNormalizedPosition, 4);
    }

    /// <summary>
    /// Hours are cut, not rounded, so 30 minutes left reads "0d 00h". The exact moment of the end
    /// already counts as ended.
    /// </summary>
    [Theory]
    [InlineData("2026-12-28T19:00:00", "2027-01-01T00:00:00", "Time Remaining : 3d 05h")]
    [InlineData("2026-12-31T23:30:00", "2027-01-01T00:00:00", "Time Remaining : 0d 00h")]
    [InlineData("2026-11-01T00:00:00", "2027-01-01T00:00:00", "Time Remaining : 61d 00h")]
    [InlineData("2027-01-01T00:00:00", "2027-01-01T00:00:00", "Season ended")]
    [InlineData("2027-03-05T08:00:00", "2027-01-01T00:00:00", "Season ended")]
    public void The_countdown_runs_to_the_seasons_end_and_then_says_the_season_has_ended(string now, string end, string text)
    {
        // Dispose in the base class resets the page's clock but not this static date, so the test
        // restores it even when an assertion fails.
        var saved = LeaderboardTop.SeasonEndUtc;
        try
        {
            // The parsed text carries no time zone; SpecifyKind marks it as UTC without shifting
            // the hours. Both values are set before Open, so the first countdown text already uses
            // them.
            LeaderboardTop.SeasonEndUtc = DateTime.SpecifyKind(DateTime.Parse(end), DateTimeKind.Utc);
            LeaderboardTop.UtcNow = () => DateTime.SpecifyKind(DateTime.Parse(now), DateTimeKind.Utc);
            Open();
            Assert.Equal(text, lb.countdownText!.Value);
        }
        finally { LeaderboardTop.SeasonEndUtc = saved; }
    }
}
