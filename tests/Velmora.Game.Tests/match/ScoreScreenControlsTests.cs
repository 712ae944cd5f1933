/*
 * Checks where the result screen's buttons stand and what they open, depending on whether a
 * progression scene is registered. RevealControls plays a finished match through to the visible
 * controls, and Tap then presses at screen coordinates as a player would. The scene registry is
 * changed before the reveal or during it, because the screen follows it while running.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.match;

namespace Velmora.Game.Tests.match;

public class ScoreScreenControlsTests : ScoreScreenTest
{
    const string Menu = "progression_stand_in";

    ScoreScreen RevealControls()
    {
        var screen = LoadMatch();
        Finish(screen, 350, 200, 12.5f);
        // Waits for both the controls and the platform's acceptance of the score, then a little
        // longer so the layout has settled before it is measured.
        Assert.NotNull(RunUntil(() => screen.ControlsShown && screen.IsScoreAccepted, 8));
        Run(0.6);
        return screen;
    }

    static RectTransform RectOf(CanvasGroup? group) => group!.SceneObject.RectTransform!;

    /// <summary>
    /// Press and release need a frame each to be noticed; the third lets a requested scene change
    /// take place.
    /// </summary>
    void Tap(Vector2 at)
    {
        rt.Input.SetPointer(at, true);
        rt.Tick(Frame);
        rt.Input.SetPointer(at, false);
        rt.Tick(Frame);
        rt.Tick(Frame);
    }

    [Fact]
    public void Without_a_progression_scene_treasures_is_left_out_and_continue_sits_centred_under_the_bests()
    {
        rt.Scenes.Unregister("Menu");
        var screen = RevealControls();
        var view = screen.ViewButton!.SceneObject;
        Assert.False(view.ActiveInHierarchy);
        // The rectangle can still be read while the button is hidden, which gives the tap below
        // its spot.
        var treasuresAt = RectOf(screen.ViewButton).ScreenRect.Center;

        var cont = RectOf(screen.SubmitButton).ScreenRect;
        var card = ((RectTransform)screen.scorepanel!).ScreenRect;
        var bests = ((RectTransform)screen.besttoday!).ScreenRect;
        Assert.Equal(card.Center.X, cont.Center.X, 0.5f);
        float above = bests.YMin - cont.YMax, below = cont.YMin - card.YMin;
        Assert.True(above > 40 && below > 40, $"{above} above, {below} below");
        // Centred here means that the gaps above and below differ by at most 30 pixels.
        Assert.InRange(above - below, -30f, 30f);

        Tap(treasuresAt);                                  // nothing is there to press
        Assert.DoesNotContain(log.Warnings, w => w.Contains("build index 2"));
        Assert.Equal("game_main", rt.Scenes.Active.Name);

        rt.Scenes.Register(Menu, ScoreScreen.ProgressionSceneIndex, _ => { });
        rt.Tick(Frame);                                    // a progression scene turns up: so does the control
        Assert.True(view.ActiveInHierarchy);
        // Screen y grows upwards, so a top edge below the other's bottom edge means under it
        // without overlap.
        Assert.True(RectOf(screen.ViewButton).ScreenRect.YMax < RectOf(screen.SubmitButton).ScreenRect.YMin);
    }

    [Fact]
    public void With_a_progression_scene_treasures_shows_under_continue_and_opens_it()
    {
        rt.Scenes.Register(Menu, ScoreScreen.ProgressionSceneIndex, _ => { });
        var screen = RevealControls();
        Assert.True(screen.ViewButton!.SceneObject.ActiveInHierarchy);
        var cont = RectOf(screen.SubmitButton).ScreenRect;
        var view = RectOf(screen.ViewButton).ScreenRect;
        Assert.True(view.YMax < cont.YMin);
        Assert.Equal(cont.Center.X, view.Center.X, 0.5f);

        Tap(view.Center);
        Assert.Equal(Menu, rt.Scenes.Active.Name);
    }
}
