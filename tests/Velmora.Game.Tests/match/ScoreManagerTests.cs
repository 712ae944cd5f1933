/*
 * Checks when points count, what the score display shows, and how the countdown and the two
 * endings hand over to the rest of the match. The tests call the score manager directly, or pot a
 * ball on the table, then step frames and look at the totals, flags and banners. Many waits stop
 * one frame short of a deadline, check that nothing has happened, then run one more frame, so a
 * change of timing by a single frame fails. Summaries are read from screen.Shown as base points,
 * trick shot points and seconds left.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.match;
using Velmora.Game.progression;

namespace Velmora.Game.Tests.match;

public class ScoreManagerTests : ScoringTest
{
    /// <summary>
    /// The shuffle hands out multipliers first; setting pocket 2 afterwards gives the pot a known
    /// factor, which a later shuffle could replace.
    /// </summary>
    void EndBreakWithSidePocketAt(int multiplier)
    {
        pm.isfirstbreak = false;
        pm.ShuffleAndApplyMultipliers();
        pm.SetMultiplierText(2, multiplier);
    }

    /// <summary>Rolls ball 6 into the right side pocket; returns once it has dropped (that frame is time 0).</summary>
    void PotSix(bool afterCushion)
    {
        Only(6);
        var ball = B(6);
        Put(ball, 12, 0, new Vector3(60, 0, 0));
        ball.touchedWall = afterCushion;
        Assert.True(RunUntil(() => ball.in_hole, 2));
    }

    /// <summary>
    /// Ball 6 in a pocket at 4 gives 6 x 4 = 24. With a cushion touched first, the trick shot adds
    /// 100 for 124.
    /// </summary>
    [Theory]
    [InlineData(false, 24, 0)]
    [InlineData(true, 124, 100)]
    public void A_pot_scores_n_times_m_at_1_5_s_and_a_trick_shot_adds_100_at_2_35_s(bool cushion, int total, int trick)
    {
        EndBreakWithSidePocketAt(4);
        PotSix(cushion);
        Assert.True(sm.isScoreAnimating);

        Frames(F(1.5) - 1);
        Assert.Equal(0, sm.finalescore);
        Frames(1);
        Assert.Equal(24, sm.finalescore);
        // a trick shot's bonus is still in flight, so the shot cycle keeps waiting
        Assert.Equal(cushion, sm.isScoreAnimating);

        // Subtracting the frames already run puts this one frame before 2.35 s, counted from the
        // drop and not from the first landing.
        Frames(F(2.35) - F(1.5) - 1);
        Assert.Equal(24, sm.finalescore);
        Frames(1);
        Assert.Equal(total, sm.finalescore);
        Assert.Equal(trick, sm.trickshotscore);
        // the match counts its trick shot; the lifetime count waits for the platform to accept the score
        Assert.Equal((cushion ? 1 : 0, 0), (PlayerStats.Trickshots, StoredKeys.TotalTrickshots.Get()));

        Frames(F(1.5));
        Assert.False(sm.isScoreAnimating);
        Assert.Equal(total.ToString(), sm.scorepanel!.Value);
        Assert.DoesNotContain(sm.uiCanvas!.Transform.Children, c => c.SceneObject.Name.Contains("Text"));
    }

    [Fact]
    public void The_double_lands_its_100_one_second_after_it_is_asked_for()
    {
        sm.PlayTrickshotAnimation(null);
        Frames(F(1.0) - 1);
        Assert.Equal(0, sm.finalescore);
        Frames(1);
        Assert.Equal(100, sm.finalescore);
        Assert.Equal(100, sm.trickshotscore);
        Assert.Equal(1, PlayerStats.Trickshots);
        Frames(F(0.7));
        Assert.False(sm.isScoreAnimating);
    }

    [Fact]
    public void Overlapping_gains_each_count_and_the_display_ends_on_the_newest_total()
    {
        // A gain lands 1.5 s after its own call: the 10 at 1.5 s, the 30 at 2.0 s. The flag has to
        // stay up until the last one lands, and the panel's text is read only 1.2 s after that.
        sm.Scoreshowup(10, null, false);
        Frames(F(0.5));
        sm.Scoreshowup(30, null, false);
        Frames(F(1.0));
        Assert.Equal(10, sm.finalescore);
        Assert.True(sm.isScoreAnimating); // the second is still flying
        Frames(F(0.5));
        Assert.Equal(40, sm.finalescore);
        Assert.False(sm.isScoreAnimating);
        Frames(F(1.2));
        Assert.Equal("40", sm.scorepanel!.Value);
    }

    [Fact]
    public void A_gain_popping_up_where_another_still_waits_starts_clear_of_it_and_both_count()
    {
        // Relies on a new text being added as the canvas's last child.
        Vector3 Newest() => sm.uiCanvas!.Transform.Children[^1].Position;
        // The step is set in canvas units, while the positions compared are in scaled ones.
        float step = sm.popupStackStep * sm.uiCanvas!.ScaleFactor;

        sm.Scoreshowup(10, null, false);
        var first = Newest();
        Frames(F(0.3));
        sm.PlayTrickshotAnimation(null);                 // the double's +100, from the same screen centre
        var second = Newest();
        Assert.True(MathF.Abs(second.Y - first.Y) >= step * 0.95f, $"the texts start {MathF.Abs(second.Y - first.Y):F0} px apart");
        Assert.Equal(first.X, second.X, 1);

        Frames(F(1.0));                                  // both have left their places
        // With no text waiting there, the gain takes the first one's exact place again instead of
        // stacking further. The sum at the end is 10 + 100 + 5 = 115.
        sm.Scoreshowup(5, null, false);
        Assert.Equal(first, Newest());
        Frames(F(2.0));
        Assert.Equal(115, sm.finalescore);
    }

    [Fact]
    public void A_gain_without_its_text_template_still_counts()
    {
        // The points must not depend on the text being there to carry them.
        sm.scoreTextPrefab = null;
        sm.Scoreshowup(8, null, false);
        Frames(F(1.5));
        Assert.Equal(8, sm.finalescore);
        Assert.False(sm.isScoreAnimating);
    }

    /// <summary>
    /// Both halves go to the even neighbour, 12.5 to 12 and 13.5 to 14. Rounding alone would turn
    /// -0.7 into -1, so the result is also held at 0 or above.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(12.49f, 12)]
    [InlineData(-0.7f, 0)]
    public void The_summary_rounds_the_seconds_left_half_to_even(float left, int seconds)
    {
        new SceneObject("Clock").AddComponent<timereffect>().timeRemaining = left;
        sm.finalescore = 324;
        sm.trickshotscore = 100;
        sm.showscorescreen();
        sm.showscorescreen();
        // finalescore already includes the trick shots, so the base is 324 - 100 = 224. The single
        // entry also shows that the second call added nothing.
        Assert.Equal([(224, 100, seconds)], screen.Shown);
        Assert.True(controller.isOver);
        Assert.True(controller.isPause);
    }

    [Fact]
    public void The_countdown_lasts_3_2_s_and_opens_shot_input_exactly_then()
    {
        sm.StartFirstCountdown();
        Frames(1);
        Assert.True(sm.countdownImage!.SceneObject.ActiveSelf);
        Assert.Same(sm.sprite3, sm.countdownImage.Sprite);
        Frames(F(0.8));
        Assert.Same(sm.sprite2, sm.countdownImage.Sprite);

        // The two waits above took F(0.8) + 1 frames, so this ends one frame before 3.2 s, with GO
        // showing and input still blocked.
        Frames(F(3.2) - F(0.8) - 2);
        Assert.True(table.isGameplayBlocked);
        Assert.True(sm.GoImage!.SceneObject.ActiveSelf);
        Assert.Equal(0, panel.CountdownsFinished);
        Frames(1);
        Assert.False(table.isGameplayBlocked);
        Assert.Equal(1, panel.CountdownsFinished);
        Assert.False(sm.countdownImage.SceneObject.ActiveSelf);
        Assert.False(sm.GoImage.SceneObject.ActiveSelf);

        // a second countdown (a restart) starts from the same places
        var at = sm.countdownImage.RectTransform!.AnchoredPosition;
        sm.StartFirstCountdown();
        Frames(F(3.2));
        Assert.Equal(2, panel.CountdownsFinished);
        Assert.Equal(at, sm.countdownImage.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Without_the_match_screen_no_countdown_runs()
    {
        sm.mainPanel = null;
        sm.StartFirstCountdown();
        // Longer than the 3.2 s countdown, so one that ran anyway would have opened the table by
        // now.
        Frames(F(4));
        Assert.Contains("MainPanel could not be found via UIManager.", log.Warnings);
        Assert.True(table.isGameplayBlocked);
        Assert.False(sm.countdownImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Game_over_blocks_the_table_and_shows_the_summary_once_after_its_banner()
    {
        // Opened first, so that the block seen below can only come from the ending.
        table.UNBlockGameplay();
        sm.GameOverAnimation();
        Assert.True(controller.isOver);
        Assert.True(table.isGameplayBlocked);
        Assert.True(sm.gameOverObject!.SceneObject.ActiveSelf);

        sm.GameClearAnimation(); // a second ending is ignored
        Frames(F(1.9) - 1);
        Assert.Empty(screen.Shown);
        Frames(1);
        Assert.Single(screen.Shown);
        Assert.False(sm.gameOverObject.SceneObject.ActiveSelf);
        Assert.Contains(log.Lines, l => l.Text == "Game Over Animation Complete");
        // Time enough for the ignored ending to show a second summary, had it been started. Won
        // staying false shows that it did not count as a win either.
        Frames(F(3));
        Assert.Single(screen.Shown);
        Assert.False(PlayerStats.Won);
    }

    [Fact]
    public void Table_clear_waits_for_the_power_up_choice_then_counts_its_bonus_before_the_summary()
    {
        var powerUps = new SceneObject("PowerUps").AddComponent<PowerUpManager>();
        // While this is true the ending holds back: after 5 s there is still no banner and the
        // match is not over.
        powerUps.ispowerupscreenshown = true;
        sm.tableclearbonuss = true;
        sm.finalescore = 60;
        sm.GameClearAnimation();

        Frames(F(5));
        Assert.False(controller.isOver);
        Assert.False(sm.gameClearObject!.SceneObject.ActiveSelf);

        powerUps.ispowerupscreenshown = false;
        Frames(F(0.6));
        Assert.True(controller.isOver);
        Assert.True(sm.gameClearObject.SceneObject.ActiveSelf);
        Assert.True(PlayerStats.Won);
        Assert.Equal(0, StoredKeys.GamesWon.Get());   // counted once the platform accepts the score

        Frames(F(2.5));
        // The 60 points have grown by a bonus of 250 to 310, so the bonus must be added before the
        // summary takes its figures.
        Assert.Equal([(310, 0, 0)], screen.Shown);
    }
}
