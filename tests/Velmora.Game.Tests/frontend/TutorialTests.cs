/*
 * Drives the menu's teaching screens with simulated pointer input: the onboarding pages, the rules
 * card, the animated tutorial and the coins tip. Each test opens the menu, taps or swipes, lets a
 * stated time pass and then compares positions, scales and visibility. Waiting matters, because
 * the screens animate and some input is ignored until an animation ends. Starting positions are
 * read before anything moves, and later checks are made relative to them.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.frontend;

namespace Velmora.Game.Tests.frontend;

public class TutorialTests : MenuTest
{
    TutorialScreen Pages => Obj(Overlay + "Onboarding/viewport/pages")!.GetComponent<TutorialScreen>()!;
    float RowX => Pages.Transform.Position.X;

    /// <summary>
    /// Presses at fromX, moves in equal steps with one frame each, and releases at toX, ten frames
    /// in total by default. From 700 to 600 in eight steps the pointer moves 12.5 px per frame, so
    /// the screen sees a drag and not a jump.
    /// </summary>
    void Swipe(float fromX, float toX, int steps = 8)
    {
        var y = 1000f;
        rt.Input.SetPointer(new Vector2(fromX, y), true);
        rt.Tick(Frame);
        for (int i = 1; i <= steps; i++)
        {
            rt.Input.SetPointer(new Vector2(fromX + (toX - fromX) * i / steps, y), true);
            rt.Tick(Frame);
        }
        rt.Input.SetPointer(new Vector2(toX, y), false);
        rt.Tick(Frame);
    }

    [Fact]
    public void Swipes_turn_the_pages_past_the_threshold_and_snap_back_short_of_it_or_at_either_end()
    {
        Open(launches: 0);
        Run(0.5);
        var pages = Pages;
        // The row starts on page 0, so page n rests at home - n * w; on a 1080 px wide screen page
        // 2 would lie 2160 px to the left.
        float home = RowX, w = rt.ScreenWidth;
        (float From, float To, int Page)[] swipes =
        [
            (700, 600, 0),     // short: snaps back
            (300, 700, 0),     // to the right on the first page
            (800, 300, 1),
            (800, 300, 2),
            (800, 200, 2),     // to the left on the last page
            (300, 650, 1),
        ];
        // The swipes build on each other, each starting on the page the previous one left. A 100
        // px drag snaps back and a 350 px drag turns the page, so the threshold lies between the
        // two.
        foreach (var (from, to, page) in swipes)
        {
            Swipe(from, to);
            Run(0.4);
            Assert.Equal(page, pages.currentPage);
            Assert.Equal(home - page * w, RowX, 1);
            for (int i = 0; i < 3; i++)
                Assert.Equal(i == page ? pages.activeColor : pages.inactiveColor, pages.paginationDots[i].Color);
        }
    }

    [Fact]
    public void A_drag_takes_over_from_a_running_page_move_and_back_to_the_first_is_one_move()
    {
        Open(launches: 0);
        Run(0.5);
        var pages = Pages;
        float home = RowX, w = rt.ScreenWidth;
        pages.NextPage();
        Run(0.1);
        float midway = RowX;
        // Proves that the row is strictly between the first two pages, so the swipe below really
        // interrupts a running move.
        Assert.InRange(midway, home - w + 1, home - 1);
        // NextPage has already made page 1 the target, so a swipe to the left from the halfway
        // position must end on page 2 and not on page 1.
        Swipe(500, 100);          // from where the row is, a page further
        Run(0.4);
        Assert.Equal(2, pages.currentPage);
        Assert.Equal(home - 2 * w, RowX, 1);

        pages.GoToPage1();
        // Going from page 2 to page 0 takes one animationDuration in total: still under way at the
        // half, home just after the end. Two single-page moves in a row would not be finished by
        // then.
        Run(pages.animationDuration / 2);
        Assert.InRange(RowX, home - 2 * w + 1, home - 1);
        Run(pages.animationDuration / 2 + 0.05);
        Assert.Equal(0, pages.currentPage);
        Assert.Equal(home, RowX, 1);
        // On the first page there is nothing to go back to, so the index stays at 0 and does not
        // become -1.
        pages.PreviousPage();
        Assert.Equal(0, pages.currentPage);
    }

    [Fact]
    public void The_rules_close_only_on_a_tap_after_every_line_has_popped_in()
    {
        Open();
        Tap(Home + "btn_rules");
        var info = Obj(Overlay + "Rules")!.GetComponent<infoscreen>()!;
        Assert.True(info.SceneObject.ActiveSelf);
        // The raycaster is off while the lines pop in, which is why the first tap has no effect.
        // It comes back once the card is closed.
        Assert.False(info.screencaster!.Enabled);
        Tap(Overlay + "Rules/card");      // during the pop-in: not waited for
        Assert.True(info.SceneObject.ActiveSelf);
        Run(1.5);
        Assert.True(info.isWaitingForClick);
        // The first entry of childObjects is left out here and below; the remaining ones grow to
        // full scale and must be back at zero after closing.
        Assert.All(info.childObjects.Skip(1), t => Assert.Equal(1f, t.LocalScale.X, 3));
        Tap(Overlay + "Rules/card");
        Assert.False(info.SceneObject.ActiveSelf);
        Assert.True(info.screencaster.Enabled);
        Assert.All(info.childObjects.Skip(1), t => Assert.Equal(0f, t.LocalScale.X));
    }

    [Fact]
    public void Hiding_the_tutorial_puts_its_pictures_back_where_they_were_when_it_opened()
    {
        Open();
        var tuto = Menu.tutoo!;
        // Rest positions are taken before the tutorial opens, as its animation moves these very
        // objects.
        var slide = tuto.secondhand!.LocalPosition;
        var cue = tuto.secondcueRT!.AnchoredPosition;
        var finger = tuto.hand3RT!.AnchoredPosition;
        Tap(Home + "btn_howto");
        Assert.True(Menu.CloseButton!.SceneObject.ActiveSelf);
        // Long enough for the pictures to have left their places. The two checks after it confirm
        // this; without them the later comparison could pass on pictures that had never moved.
        Run(1.3);
        Assert.NotEqual(slide, tuto.secondhand.LocalPosition);
        Assert.NotEqual(0f, tuto.hand4!.LocalEulerAngles.Z);
        Tap(Overlay + "Tutorial/tutorial_panel/btn_close");
        Run(0.5);
        Assert.False(Shown(Overlay + "Tutorial"));
        Assert.Equal(slide, tuto.secondhand.LocalPosition);
        Assert.Equal(cue, tuto.secondcueRT.AnchoredPosition);
        Assert.Equal(finger, tuto.hand3RT.AnchoredPosition);
        Assert.Equal(Quaternion.Identity, tuto.firsthand!.LocalRotation);
        Assert.Equal(Quaternion.Identity, tuto.hand4.LocalRotation);
        Assert.Equal(0, platform.Launches);
    }

    [Fact]
    public void The_coins_tip_pops_up_and_hides_on_a_tap_elsewhere()
    {
        Open();
        var tip = Obj("MenuCanvas/Main/TopBar/coins/tip")!;
        Tap("MenuCanvas/Main/TopBar/coins");
        Run(0.3);
        Assert.True(tip.ActiveSelf);
        Assert.Equal(1f, tip.Transform.LocalScale.X, 3);
        Tap(Home + "tile_MoreGames");
        Assert.False(tip.ActiveSelf);
    }
}
