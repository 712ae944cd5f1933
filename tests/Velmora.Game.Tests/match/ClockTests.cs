/*
 * Tests the match clock and the lives, and how the two share the ending of a match. Time is
 * advanced in quarter-second frames, or in one long frame where several thresholds must be crossed
 * at once. The clock tests follow the label, the notices, the colours and the time-over banner.
 * The lives tests lose and add balls directly and read the icons and the scorer's counters.
 * Throughout, the point is that warnings and endings happen once, whatever comes later.
 */
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Services.Haptics;

namespace Velmora.Game.Tests.match;

public class ClockTests : ClockTest
{
    /// <summary>
    /// From 60 s upwards the text is minutes and seconds, below that just whole seconds. 605.5
    /// drops its fraction to 605, which is 10 * 60 + 5 and reads "10:05"; 59.9 reads "59".
    /// </summary>
    [Theory]
    [InlineData(120f, "02:00")]
    [InlineData(119.5f, "01:59")]
    [InlineData(60f, "01:00")]
    [InlineData(59.9f, "59")]
    [InlineData(0.4f, "0")]
    [InlineData(0f, "0")]
    [InlineData(605.5f, "10:05")]
    public void Clock_text_rounds_down(float t, string shown) => Assert.Equal(shown, timereffect.FormatTime(t));

    [Fact]
    public void Clock_counts_only_while_running_and_shows_the_previous_frames_value()
    {
        rt.Tick(Frame);
        Assert.Equal(120f, clock.timeRemaining);
        clock.Unpause();
        rt.Tick(Frame);
        // The label is written before the frame's time is taken off, so it trails timeRemaining by
        // one frame.
        Assert.Equal("02:00", ClockText);         // shown before the first counted frame
        Assert.Equal(119.75f, clock.timeRemaining);
        rt.Tick(Frame);
        Assert.Equal("01:59", ClockText);

        clock.timeRemaining = 60.25f;
        var shown = new List<string>();
        // The label shows 60.25, then 60, then 59.75, as each frame writes first and subtracts
        // afterwards. Rounded down, this gives "01:00" twice and then "59".
        for (int i = 0; i < 3; i++) { rt.Tick(Frame); shown.Add(ClockText); }
        Assert.Equal(["01:00", "01:00", "59"], shown);

        clock.pause();
        float held = clock.timeRemaining;
        rt.Tick(Frame);
        Assert.Equal(held, clock.timeRemaining);
    }

    [Fact]
    public void Notices_and_colours_happen_once_per_match()
    {
        clock.timeRemaining = 61;
        clock.Unpause();
        for (int i = 0; i < 4 * 40; i++) rt.Tick(Frame);   // 61 s down to 21 s
        Assert.Equal(["clock_minute", "clock_thirty"], Haptics.Played);
        Assert.Equal([timereffect.MinuteNotice, timereffect.ThirtyNotice], clock.Notices);
        Assert.Equal(Palette.Warning, clock.timeText!.Color);

        // Two more seconds take the clock from 21 to 19, past the point where the warning colour
        // gives way to the danger colour.
        for (int i = 0; i < 4 * 2; i++) rt.Tick(Frame);     // below 20 s
        Assert.Equal(Palette.Danger, clock.timeText.Color);
        Assert.Equal(Palette.Danger, clock.timericon!.Color);

        clock.timeRemaining += 40;                          // extra time back above a minute
        // 19 + 40 is 59, and twenty frames bring it to 54. The colour stays at Danger although the
        // time is far above 20 s again, and neither notice is repeated.
        for (int i = 0; i < 4 * 5; i++) rt.Tick(Frame);
        Assert.Equal(2, Haptics.Played.Count);
        Assert.Equal(2, clock.Notices.Count);
        Assert.Equal(Palette.Danger, clock.timeText.Color);
    }

    [Fact]
    public void One_long_frame_fires_both_notices_and_leaves_the_label_on_the_last()
    {
        clock.timeRemaining = 61;
        // The notice moves its label, so the resting position is read before the clock starts.
        var rest = clock.RemainingTime!.RectTransform!.AnchoredPosition;
        clock.Unpause();
        // 61 - 32 = 29 passes both 60 and 30 in one step. Both notices must fire in order, and the
        // label keeps the later text.
        rt.Tick(32);
        Assert.Equal(29f, clock.timeRemaining);
        Assert.Equal(["clock_minute", "clock_thirty"], Haptics.Played);
        Assert.Equal(timereffect.ThirtyNotice, clock.RemainingTime.Value);

        // Stopping the clock does not stop the notice: its animation runs on to the end within
        // these twelve frames, 3 s.
        clock.pause();
        for (int i = 0; i < 4 * 3; i++) rt.Tick(Frame);    // the notice runs 2.9 s
        Assert.False(clock.RemainingTime.SceneObject.ActiveSelf);
        Assert.Equal(rest, clock.RemainingTime.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Time_over_ends_the_match_once_and_opens_the_score_screen_after_the_banner()
    {
        clock.timeRemaining = 0.5f;
        clock.Unpause();
        rt.Tick(Frame); rt.Tick(Frame);                    // reaches 0
        // Two frames of 0.25 s use up the 0.5 s, and the ending is handled in the frame after zero
        // is reached.
        rt.Tick(Frame);                                     // finishes
        Assert.Equal(0f, clock.timeRemaining);
        Assert.True(clock.isfinished);
        Assert.False(clock.timerIsRunning);
        Assert.True(controller.isOver && controller.isPause);
        Assert.True(clock.TimeoverImage!.SceneObject.ActiveSelf);
        Assert.Equal(0, scorer.ScoreScreens);

        // Eight frames are 2 s, just over the banner's 1.9 s; the score screen opens after the
        // banner and not together with it.
        for (int i = 0; i < 4 * 2; i++) rt.Tick(Frame);    // banner: 0.8 + 0.5 + 0.6 s
        Assert.Equal(1, scorer.ScoreScreens);
        Assert.False(clock.TimeoverImage.SceneObject.ActiveSelf);

        clock.Unpause();                                    // even if something restarts the clock
        for (int i = 0; i < 20; i++) rt.Tick(Frame);
        Assert.Equal(1, scorer.ScoreScreens);
        Assert.Equal(0f, clock.timeRemaining);
        Assert.Equal(1, Count("Time has run out!"));
        Assert.Equal(1, Count("Game Over Animation Complete"));
    }

    [Fact]
    public void Clock_stops_while_the_app_lacks_focus()
    {
        clock.Unpause();
        rt.SetFocus(false);
        rt.Tick(Frame);
        Assert.False(clock.timerIsRunning);
        Assert.Equal(120f, clock.timeRemaining);
        Assert.Equal(1, Count("Application focus lost"));
    }
}

public class LivesTests : ClockTest
{
    [Fact]
    public void Third_loss_warns_fourth_ends_once_and_lives_stay_at_zero()
    {
        Assert.Equal(4, lives.ballscount!.ChildCount);
        // Of four lives two are lost here without a notice. The third loss leaves one and warns,
        // the fourth leaves none and ends the match, and the fifth must neither go below zero nor
        // end it again.
        lives.LoseBall(); lives.LoseBall();
        Assert.Empty(clock.Notices);
        lives.LoseBall();
        Assert.Equal([timereffect.LastBallNotice], clock.Notices);
        Assert.Equal(0, scorer.GameOvers);
        lives.LoseBall();
        Assert.Equal(1, scorer.GameOvers);
        lives.LoseBall();
        Assert.Equal(0, lives.numberOfBalls);
        Assert.Equal(1, scorer.GameOvers);
    }

    [Fact]
    public void Icons_grow_with_lives_and_never_shrink()
    {
        lives.AddBall();
        Assert.Equal(5, lives.ballscount!.ChildCount);
        // Five lives less two leave three, so the first three icons show the on sprite and the
        // last two the off sprite; used-up icons stay in the row.
        lives.LoseBall(); lives.LoseBall();
        rt.Tick(Frame);
        Assert.Equal(5, lives.ballscount.ChildCount);
        var looks = Enumerable.Range(0, 5).Select(i => lives.ballscount.GetChild(i).SceneObject.GetComponent<Velmora.Engine.UI.Image>()!.Sprite).ToArray();
        Assert.Equal([lives.onSprite, lives.onSprite, lives.onSprite, lives.offSprite, lives.offSprite], looks);
    }

    [Fact]
    public void Lives_running_out_first_means_the_clock_ends_nothing_more()
    {
        // The fourth loss ends the match and the scorer marks the controller as over. The clock is
        // then given one frame's worth of time, and its running out must not add a banner, a score
        // screen or a second ending.
        for (int i = 0; i < 4; i++) lives.LoseBall();
        clock.timeRemaining = 0.25f;
        clock.Unpause();
        for (int i = 0; i < 20; i++) rt.Tick(Frame);
        Assert.Equal(1, scorer.GameOvers);
        Assert.Equal(0, scorer.ScoreScreens);
        Assert.False(clock.TimeoverImage!.SceneObject.ActiveSelf);
    }
}
