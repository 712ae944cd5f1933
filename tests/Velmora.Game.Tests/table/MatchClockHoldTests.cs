using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Game.match;
using Velmora.Game.shell;

namespace Velmora.Game.Tests.table;

/// <summary>What holds the match clock: the countdown, the pause and the ending, each without undoing the others.</summary>
public sealed class MatchClockHoldTests : MatchScreenTest
{
    void Pause() => Tap(ScreenCentre(panel.btnPause));

    [Fact]
    public void A_pause_during_the_countdown_neither_ends_its_hold_nor_is_ended_by_it()
    {
        Boot();
        float start = clock.timeRemaining;

        Pause();
        PressKey(Key.Escape);                  // closes the settings screen and leaves the pause
        Assert.Equal(1, settings.Closed);
        Seconds(0.5f);
        Assert.False(clock.timerIsRunning);    // the countdown still holds
        Assert.True(Controller.isPause);

        Pause();
        FinishCountdown();                     // the countdown ends behind the settings screen
        Seconds(0.5f);
        Assert.False(clock.timerIsRunning);
        Assert.True(Controller.isPause);
        Assert.Equal(start, clock.timeRemaining);
        Assert.True(panel.nodeLine!.SceneObject.ActiveSelf);

        PressKey(Key.Escape);
        Seconds(0.5f);
        Assert.True(clock.timerIsRunning);
        Assert.False(Controller.isPause);
        Assert.True(clock.timeRemaining < start);
    }

    [Fact]
    public void A_pause_pressed_mid_shot_is_let_go_by_the_end_of_the_shot()
    {
        Boot();
        FinishCountdown();
        panel.gameScene!.PlayerDrag(180, false, false);   // a soft shot at the side cushion
        Drag(ScreenCentre(panel.imgForce), new Vector2(40, 0));
        Assert.True(Controller.isFiring);
        Pause();
        for (int i = 0; i < 60 * 20 && Controller.isFiring; i++) Tick();
        Assert.False(Controller.isFiring);
        Tick();

        Assert.Equal(1, settings.Shown);
        Assert.Equal(0, settings.Closed);       // the settings screen may still be showing
        Assert.False(Controller.isPause);
        Assert.True(clock.timerIsRunning);
    }

    [Fact]
    public void Leaving_a_pause_while_the_balls_roll_leaves_the_clock_held_until_the_shot_is_decided()
    {
        Boot();
        FinishCountdown();
        panel.gameScene!.PlayerDrag(180, false, false);
        Drag(ScreenCentre(panel.imgForce), new Vector2(120, 0));
        Tick(10);                              // the cue has struck
        Assert.True(panel.gameScene.isFire || Controller.isFiring);
        float atShot = clock.timeRemaining;

        Pause();
        PressKey(Key.Escape);                  // the settings screen closed, the pause left
        Tick();
        Pause();
        GlobalEvent.Brocast("pause_exit", int.MaxValue, []);
        Tick();
        Assert.True(Controller.isFiring);
        Assert.False(clock.timerIsRunning);
        Assert.Equal(atShot, clock.timeRemaining);

        for (int i = 0; i < 60 * 20 && Controller.isFiring; i++) Tick();
        Assert.False(Controller.isFiring);
        Tick();
        Assert.True(clock.timerIsRunning);
    }

    [Fact]
    public void After_the_ending_a_pause_and_resume_leave_the_clock_and_the_time_bonus_alone()
    {
        Boot();
        FinishCountdown();
        clock.timeRemaining = 40.4f;
        scorer!.GameOverAnimation();           // the last life lost: banner, then the score screen
        Tick();

        Pause();                               // during the banner
        PressKey(Key.Escape);
        Seconds(1f);
        Assert.False(clock.timerIsRunning);
        Assert.Equal(40.4f, clock.timeRemaining);

        Seconds(2f);                           // the score screen is up
        var screen = SceneObject.FindAllOfType<ScoreScreen>(true).Single();
        Pause();
        GlobalEvent.Brocast("pause_exit", int.MaxValue, []);
        Seconds(12f);                          // long enough to have crossed 30 s

        Assert.False(clock.timerIsRunning);
        Assert.Equal(40.4f, clock.timeRemaining);
        Assert.DoesNotContain(timereffect.ThirtyNotice, clock.Notices);
        Assert.True(Controller.isPause && Controller.isOver);
        Assert.Equal(40, screen.TimesScore);
    }
}
