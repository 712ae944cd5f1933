/*
 * Drives the real game window by setting keys on the engine's input and stepping frames, then
 * checks focus, pixels, the recorded shot and the window's size. The window comes from a shared
 * fixture and outlives each test. So every test first loads the scene it needs, and the one that
 * changes window options puts them back. All of them are skipped where there is no display.
 */
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Raylib;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.table;
using Velmora.Services.Tournex.Screens;
using RL = Raylib_cs.Raylib;

namespace Velmora.Desktop.Tests;

/// <summary>The real window played without a mouse: keys and a gamepad set on the engine's input, as the pointer tests set the pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests(SharedMatchWindow shared) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this is created and disposed per
    /// test while the shared window stays open.
    /// </summary>
    readonly Shots shots = new("keyboard-window");

    public void Dispose() => shots.Dispose();

    /// <summary>
    /// Holds the key for one frame, then releases it and steps two more so the release is seen
    /// before the next press. Alt goes down first, so both keys are held in the same frame.
    /// </summary>
    static void Press(MatchWindow w, Key key, bool alt = false)
    {
        if (alt) w.Rt.Input.SetKey(Key.LeftAlt, true);
        w.Rt.Input.SetKey(key, true);
        w.Step();
        w.Rt.Input.SetKey(key, false);
        w.Rt.Input.SetKey(Key.LeftAlt, false);
        w.Step(2);
    }

    /// <summary>
    /// Null when there is no navigator or nothing has focus, so callers can compare names without a
    /// check.
    /// </summary>
    static string? Focused => FocusNavigator.Current?.Focused?.Name;

    [SkippableFact]
    public void The_menu_is_used_with_tab_and_enter_and_esc_closes_the_how_to_play_card()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        Assert.True(w.Game.Platform.Tournex.SignIn("Ada", TournexArt.AvatarUrl(2)).Ok);
        StoredKeys.AppLaunchCountRate.Set(3); // no welcome pages
        StoredKeys.TutolaunchCount.Set(1);
        w.Rt.Scenes.LoadNow(MenuContent.SceneName);
        w.Step(60);

        // Tabs until the button has focus, at most 40 times; the assertion after it then names the
        // control where it stopped.
        for (int i = 0; i < 40 && Focused != "btn_howto"; i++) Press(w, Key.Tab);
        Assert.Equal("btn_howto", Focused);
        // the ring is drawn around the focused control, in the window's pixels
        var rect = SceneObject.Find("MenuCanvas/Main/Pages/Home/btn_howto")!.RectTransform!.ScreenRect;
        var shown = w.Host.CaptureShown()!.Value;
        var picture = new Picture(shown.Width, shown.Height, shown.Rgba);
        // ScreenRect has y up while the picture counts from the top, so Height - YMax is the
        // control's top edge and taking dy off moves above it. Ten rows are sampled so the ring's
        // exact distance does not matter.
        var above = Enumerable.Range(1, 10)
            .Select(dy => picture.At(rect.Center.X / shown.Width, (shown.Height - rect.YMax - dy) / shown.Height)).ToList();
        Assert.True(above.Any(c => c.R > 200 && c.G > 160 && c.B < 120), $"no gold ring above the focused control: {string.Join(" ", above)}");

        Press(w, Key.Enter);
        w.Step(30);
        var card = SceneObject.Find("OverlayCanvas/Tutorial");
        Assert.True(card is { ActiveInHierarchy: true }, "Enter did not open the how-to-play card");
        Assert.True(w.Host.SaveScreenshot(shots["how-to-play.png"]));
        var keys = card!.Transform.Find("tutorial_panel/controls");
        Assert.NotNull(keys);
        var texts = keys.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("F11 or Alt+Enter", texts);
        Assert.Contains("right trigger", texts);

        Press(w, Key.Escape);
        w.Step(40);
        Assert.False(card.ActiveInHierarchy, "Esc did not close the card");
    }

    [SkippableFact]
    public void A_shot_aimed_with_the_arrows_and_pulled_with_a_held_space_is_recorded_as_it_was_applied()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        // Leaves whatever scene an earlier test left behind before the match is loaded.
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        w.Rt.Scenes.LoadNow(Velmora.PlatformWiring.MatchScene);
        Assert.True(w.RunUntil(() => w.Ready, 20), "the table never took a shot");
        var table = w.Table!;
        float angle = table.angle;
        w.Rt.Input.SetKey(Key.Left, true);
        w.Step(30);
        w.Rt.Input.SetKey(Key.Left, false);
        w.Step();
        // 30 frames are half a second at 60 a second. The formula brings the difference into -180
        // to 180, so a turn from 350 to 10 gives (-340 + 540) % 360 - 180 = 20.
        Assert.Equal(MainPanel.KeyTurnSpeed * 0.5f, (table.angle - angle + 540) % 360 - 180, 1);

        w.Rt.Input.SetKey(Key.Space, true);
        w.Step(90);
        // Read while Space is still down, because letting go fires the shot. The recorded strength
        // must equal this value exactly.
        float pulled = w.Panel!.PulledFraction;
        Assert.InRange(pulled, 0.7f, 0.8f);
        w.Rt.Input.SetKey(Key.Space, false);
        Assert.True(w.RunUntil(() => MatchTape.Record is { Shots.Count: > 0 }, 3), "letting go of Space fired nothing");
        var shot = Assert.Single(MatchTape.Record!.Shots);
        Assert.Equal(pulled, shot.Strength);
        Assert.Equal(table.angle, shot.Angle);
    }

    [SkippableFact]
    public void F11_fills_the_screen_with_the_letterboxed_game_alt_enter_gives_the_window_back_and_the_window_file_keeps_it()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.LoadNow("StartScene");
        w.Step(5);
        var dir = Desktop.TempDir("velmora-fullscreen");
        var file = Path.Combine(dir, "window.json");
        var windowed = (RL.GetScreenWidth(), RL.GetScreenHeight());
        // Points the host at a temporary file, where the test can read the fullscreen flag after
        // each switch.
        w.Host.Options.SizeFile = file;
        try
        {
            Press(w, Key.F11);
            w.Step(20);
            Assert.True(w.Host.IsFullscreen);
            int monitor = RL.GetCurrentMonitor();
            var screen = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            Assert.Equal(screen, (RL.GetScreenWidth(), RL.GetScreenHeight()));
            // The game area must be fitted to the whole monitor again, not kept from the windowed
            // size.
            Assert.Equal(Letterbox.Fit(screen.Item1, screen.Item2, 9f / 16f), w.Host.GameRect);
            Assert.True(WindowSize.Read(file).Fullscreen);

            Press(w, Key.Enter, alt: true);
            w.Step(20);
            Assert.False(w.Host.IsFullscreen);
            Assert.Equal(windowed, (RL.GetScreenWidth(), RL.GetScreenHeight()));
            Assert.False(WindowSize.Read(file).Fullscreen);
        }
        finally
        {
            // Runs after a failed assertion too, so later tests get the shared window back
            // windowed. SizeFile is cleared before its folder is deleted.
            w.Host.SetFullscreen(false);
            w.Host.Options.SizeFile = null;
            Directory.Delete(dir, true);
        }
    }
}
