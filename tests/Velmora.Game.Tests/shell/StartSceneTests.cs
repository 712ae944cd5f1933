/*
 * Boots the game into its start scene and checks that the play button leads to the match, that a
 * tap elsewhere does not, and that a missing button is only logged. Boot and Tap carry the first
 * two cases: one installs the game and loads the scene, the other plays a whole press and release
 * through the input.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Game;
using Velmora.Game.Content;
using Velmora.Game.shell;

namespace Velmora.Game.Tests.shell;

public class StartSceneTests
{
    static Runtime Boot(int w = 1080, int h = 1920)
    {
        // The order is fixed: GameSetup.Install needs the runtime, and the scene is loaded by name
        // only after the install.
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = w, ScreenHeight = h });
        GameSetup.Install(rt);
        rt.Scenes.LoadNow("StartScene");
        return rt;
    }

    static void Tap(Runtime rt, Vector2 at)
    {
        // Press and release need a frame each, or the press would be overwritten before a frame
        // sees it. The extra frame at the end lets the effects of the tap settle before the caller
        // looks.
        rt.Input.SetPointer(at, true);
        rt.Tick(1 / 60.0);
        rt.Input.SetPointer(at, false);
        rt.Tick(1 / 60.0);
        rt.Tick(1 / 60.0);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(540, 960)]
    public void Tapping_play_loads_the_match_scene(int w, int h)
    {
        var rt = Boot(w, h);
        rt.Tick(1 / 60.0);
        Assert.True(rt.ScreenNeverSleeps);
        Assert.Equal(60, rt.Time.TargetFrameRate);
        var button = SceneObject.Find("PlayButton")!.RectTransform!;
        // ButtonY is a fraction of the screen height, so the expected centre scales with each
        // size; one pixel of tolerance absorbs rounding.
        Assert.Equal(StartContent.ButtonY * h, button.ScreenRect.Center.Y, 1f);
        Tap(rt, button.ScreenRect.Center);
        Assert.Equal("game_main", rt.Scenes.Active.Name);
    }

    [Fact]
    public void A_tap_beside_the_button_does_nothing()
    {
        var rt = Boot();
        rt.Tick(1 / 60.0);
        Tap(rt, new Vector2(100, 300));
        Assert.Equal("StartScene", rt.Scenes.Active.Name);
    }

    [Fact]
    public void Without_a_button_the_start_scene_only_logs()
    {
        var rt = new Runtime();
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Warning) warnings.Add(m); };
        // Log sinks are static and outlive the test, so the finally block has to remove this one
        // even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            new SceneObject("start").AddComponent<StartScene>();
            rt.Tick(1 / 60.0);
            Assert.Contains(warnings, w => w.Contains("play button"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
