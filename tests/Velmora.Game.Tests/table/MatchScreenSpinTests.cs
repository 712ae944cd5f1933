/*
 * Drives the spin popup end to end: the base class boots the match, a tap on btnCircle opens
 * GameAim, and pointer input moves img_aim over the disc. After the release the popup waits
 * CloseDelay, hands the spin to the table's force_offset and the match screen's small dot, then
 * shrinks and closes. Spin is the dot's offset divided by DiscRadius, so its length stays within
 * 1.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

/// <summary>The spin popup opened from the match screen's spin button.</summary>
public sealed class MatchScreenSpinTests : MatchScreenTest
{
    /// <summary>
    /// Waits out the opening animation, because taps made while is_anim is set are ignored. The
    /// extra 0.05 s is three frames of margin.
    /// </summary>
    GameAim OpenSpin()
    {
        Boot();
        FinishCountdown();
        Tap(ScreenCentre(panel.btnCircle));
        Tick(3);
        var aim = UIManager.Instance.GetPanel<GameAim>();
        Assert.NotNull(aim);
        Assert.True(aim.is_anim);
        Seconds(GameAim.AnimSeconds + 0.05f);
        Assert.False(aim.is_anim);
        Assert.Equal(Vector3.One, aim.img_bg!.LocalScale);
        return aim;
    }

    Vector2 DiscCentre(GameAim aim) => ScreenCentre(aim.img_bg);

    [Fact]
    public void A_dot_dragged_beyond_the_disc_stays_on_the_rim_and_sets_that_spin()
    {
        var aim = OpenSpin();
        var c = DiscCentre(aim);
        // The drag is 500 long, so its direction is (0.6, 0.8), and the dot stops at that
        // direction times DiscRadius.
        Drag(c, new Vector2(300, 400), release: false);
        Assert.Equal(new Vector2(0.6f, 0.8f) * GameAim.DiscRadius, aim.img_aim!.AnchoredPosition, new Vec2Near(0.01f));

        rt.Input.SetPointer(c + new Vector2(300, 400), false);
        Tick();
        Seconds(GameAim.CloseDelay + 0.05f);
        var spin = panel.gameScene!.force_offset;
        Assert.Equal(0.6f, spin.X, 3);
        Assert.Equal(0.8f, spin.Y, 3);
        // The small dot moves 25 units per unit of spin, here to (15, 20).
        Assert.Equal(new Vector2(0.6f, 0.8f) * 25, panel.ballSettingPot!.AnchoredPosition, new Vec2Near(0.01f));
        Assert.False(aim.FindChild("txt_des")!.SceneObject.ActiveSelf);

        Seconds(GameAim.AnimSeconds + 0.05f);
        Assert.True(aim.IsClosed);
    }

    [Fact]
    public void A_tap_outside_the_radius_closes_a_tenth_of_a_second_later_with_the_rim_offset()
    {
        var aim = OpenSpin();
        var c = DiscCentre(aim);
        Tap(c + new Vector2(-150, 0)); // on the disc's image, outside the ball face
        Assert.Equal(new Vector2(-GameAim.DiscRadius, 0), aim.img_aim!.AnchoredPosition, new Vec2Near(0.01f));
        Assert.False(aim.is_anim);
        // The dot has already moved, but the table gets the spin only once CloseDelay has run out.
        Assert.Equal(Vector3.Zero, panel.gameScene!.force_offset);

        Seconds(GameAim.CloseDelay);
        Assert.Equal(-1f, panel.gameScene.force_offset.X, 3);
        Assert.Equal(0f, panel.gameScene.force_offset.Y, 3);
        Assert.Equal(new Vector2(-25, 0), panel.ballSettingPot!.AnchoredPosition, new Vec2Near(0.01f));
    }

    [Fact]
    public void A_tap_inside_moves_the_dot_and_the_popup_reopens_on_the_chosen_spin()
    {
        var aim = OpenSpin();
        Tap(DiscCentre(aim) + new Vector2(0, -67));
        Seconds(GameAim.CloseDelay + GameAim.AnimSeconds + 0.1f);
        Assert.True(aim.IsClosed);
        // A 67 unit offset gives 0.5, so the ball face has a radius of 134.
        Assert.Equal(-0.5f, panel.gameScene!.force_offset.Y, 3);

        Tap(ScreenCentre(panel.btnCircle));
        Tick(3);
        var again = UIManager.Instance.GetPanel<GameAim>()!;
        Assert.Equal(new Vector2(0, -67), again.img_aim!.AnchoredPosition, new Vec2Near(0.01f));

        // input is ignored while the disc grows
        Tap(DiscCentre(again) + new Vector2(50, 50));
        // Only a few frames have passed since the popup opened, so the second tap falls inside the
        // animation.
        Assert.Equal(new Vector2(0, -67), again.img_aim.AnchoredPosition, new Vec2Near(0.01f));
    }

    [Fact]
    public void The_match_screen_centres_the_spin_dot_after_a_shot()
    {
        Boot();
        panel.UpdateBallSettingDot(new Vector2(-0.4f, 0.2f));
        Assert.Equal(new Vector2(-10, 5), panel.ballSettingPot!.AnchoredPosition, new Vec2Near(0.001f));
        panel.AfterFire();
        Assert.Equal(Vector2.Zero, panel.ballSettingPot.AnchoredPosition);
        Assert.Equal(MainPanel.SliderHidden, panel.nodeSlider!.AnchoredPosition);
        Seconds(0.55f);
        Assert.Equal(MainPanel.SliderShown, panel.nodeSlider.AnchoredPosition);
    }
}
