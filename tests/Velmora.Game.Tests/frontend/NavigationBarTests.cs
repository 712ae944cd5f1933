/*
 * Checks the bottom bar: how its width is divided, how it looks when the menu opens, and how
 * pages, labels and indicator follow a change of button. The first test calls the width
 * calculation alone; the others load the menu and wait 0.6 seconds for the bar to settle before
 * they compare positions. Button and page share an index, and Home is number 2.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Services.Haptics;

namespace Velmora.Game.Tests.frontend;

public class NavigationBarTests : MenuTest
{
    /// <summary>
    /// The width is divided by the sum of the multipliers: 1080 / (2 + 4 × 0.5) = 270, so the
    /// chosen button gets 2 × 270 = 540 and each other one 0.5 × 270 = 135. A single button takes
    /// the whole bar, and then the width for the others is not checked.
    /// </summary>
    [Theory]
    [InlineData(1080, 5, 2f, 0.5f, 540, 135)]   // the chosen button four times as wide as each other one
    [InlineData(800, 5, 2f, 0.5f, 400, 100)]
    [InlineData(1000, 3, 3f, 1f, 600, 200)]
    [InlineData(500, 1, 2f, 0.5f, 500, 0)]
    public void The_buttons_share_the_bar_in_the_ratio_of_their_multipliers(float width, int count, float active, float other, float wantActive, float wantOther)
    {
        var (a, o) = NavigationBar.ButtonWidths(width, count, active, other);
        Assert.Equal(wantActive, a, 3);
        if (count > 1) Assert.Equal(wantOther, o, 3);
        Assert.Equal(width, a + o * (count - 1), 3);
    }

    const string Nav = "MenuCanvas/Main/NavBar/buttons/nav_";

    float Width(int i) => Bar.navButtons[i].GetComponent<LayoutElement>()!.PreferredWidth;

    [Fact]
    public void The_bar_opens_on_home_with_its_page_centred_and_its_label_alone_shown()
    {
        Open();
        Run(0.6);
        var bar = Bar;
        Assert.Equal(2, bar.activeButtonIndex);
        Assert.Equal(MenuSlots.Home, bar.panels[2].Name);
        Assert.Equal(0f, bar.panels[2].AnchoredPosition.X, 2);
        float step = bar.panelWidth + bar.Panelspacing;
        // Pages lie side by side, one step apart, with the chosen one at zero: page 0 is two steps
        // to the left and page 4 two steps to the right.
        for (int i = 0; i < bar.panels.Length; i++) Assert.Equal((i - 2) * step, bar.panels[i].AnchoredPosition.X, 2);
        Assert.Equal(540f, Width(2), 1);
        Assert.All([0, 1, 3, 4], i => Assert.Equal(135f, Width(i), 1));
        // Child 0 of a button is enlarged and child 1 is active only while that button is chosen.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == 2, bar.navButtons[i].Transform.GetChild(1).SceneObject.ActiveSelf);
            Assert.Equal(i == 2 ? bar.logoscalefactor : 1f, bar.navButtons[i].Transform.GetChild(0).LocalScale.X, 3);
        }
        var indicator = (RectTransform)bar.indicator!.Transform;
        Assert.Equal(540f, indicator.SizeDelta.X, 1);
        Assert.Equal(bar.activeButtonRect!.ScreenRect.Center.X, indicator.ScreenRect.Center.X, 1f);
    }

    [Fact]
    public void A_click_on_the_chosen_button_does_nothing_and_on_another_switches_with_sound_and_haptic()
    {
        Open();
        Run(0.6);
        Tap(Nav + "Home");
        Run(0.6);
        // Home is already chosen, so this tap must not leave even a haptic behind.
        Assert.Empty(Haptics.Played);
        Assert.Equal(2, Bar.activeButtonIndex);

        Tap(Nav + "Trophies");
        Run(1.2);
        Assert.Equal([MenuContent.PressHaptic], Haptics.Played);
        Assert.Equal(3, Bar.activeButtonIndex);
        Assert.Equal(0f, Bar.panels[3].AnchoredPosition.X, 2);
        Assert.Equal(540f, Width(3), 1);
        Assert.Equal(135f, Width(2), 1);
        Assert.Equal(Bar.activeButtonRect!.ScreenRect.Center.X, Bar.indicator!.RectTransform!.ScreenRect.Center.X, 1f);
    }

    [Fact]
    public void A_quick_re_switch_slides_on_from_where_the_pages_are()
    {
        Open();
        Run(0.6);
        var bar = Bar;
        float step = bar.panelWidth + bar.Panelspacing;
        Tap(Nav + "Shop");
        Run(0.05);
        float midway = bar.panels[2].AnchoredPosition.X;
        // On the way to Shop the Home page travels from 0 towards two steps to the right, so a
        // value strictly between them shows that the slide has not ended.
        Assert.InRange(midway, 0.5f, 2 * step - 0.5f);   // under way
        bar.OnNavButtonClicked(4);
        // No frame has run since the click, so any difference here would be a jump made by the
        // click itself.
        Assert.Equal(midway, bar.panels[2].AnchoredPosition.X, 2);   // no jump
        Run(0.6);
        for (int i = 0; i < bar.panels.Length; i++) Assert.Equal((i - 4) * step, bar.panels[i].AnchoredPosition.X, 1);
        Assert.Equal(2, Haptics.Played.Count);
    }
}
