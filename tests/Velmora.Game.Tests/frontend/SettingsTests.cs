/*
 * Checks the settings popup in two surroundings: alone on a canvas, and inside the loaded match
 * scene where it doubles as the pause screen. The first class writes StoredKeys before it calls
 * Build, since stored values are applied while the popup is created, and then compares the mixer,
 * Haptics and the store after each change. The second loads "game_main" in its constructor and
 * drives the popup through focus changes and the close button. Both advance time by hand through
 * rt, so animation lengths are counted in frames. They share process-wide statics with other
 * tests, which is why these are cleared on both ends of a test.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.shell;
using Velmora.Game.Tests.match;
using Velmora.Game.Tests.shell;
using Velmora.Services.Haptics;
using Velmora.Tests;

namespace Velmora.Game.Tests.frontend;

/// <summary>The settings popup built on its own canvas, on a store prepared before it is created.</summary>
public class SettingsTests : IDisposable
{
    const float Frame = 0.05f;
    readonly Runtime rt;
    readonly LogCapture log = new();

    public SettingsTests()
    {
        // Earlier tests may have left instances and haptic state behind, so they are cleared
        // before the runtime and the popup exist.
        ClockTest.ResetStatics();
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    }

    public void Dispose()
    {
        log.Dispose();
        ClockTest.ResetStatics();
    }

    /// <summary>
    /// Called by the test and not by the constructor, so that a test can fill StoredKeys first;
    /// values set after this call would come too late to act as the starting state.
    /// </summary>
    SettingsManager Build() => SettingsContent.Build(UiBuilder.Canvas("MatchOverlay", 25).Transform);

    /// <summary>
    /// A parameter the mixer does not know becomes NaN, which equals no expected level, so a
    /// missing parameter fails the assertion and cannot pass as 0 dB.
    /// </summary>
    static float Db(string parameter) => AudioMixer.Current.GetFloat(parameter, out var db) ? db : float.NaN;

    [Fact]
    public void Fresh_store_gives_full_volume_and_haptics_on()
    {
        var s = Build();
        Assert.Equal(0f, Db("MusicVolume"), 3);
        Assert.Equal(0f, Db("SFXVolume"), 3);
        Assert.True(s.isOn);
        Assert.True(Haptics.Enabled);
        Assert.Same(s.onSprite, s.haptic!.Sprite);
        Assert.False(s.canvasgroup!.SceneObject.ActiveSelf);
        // Closed means both inactive and scaled to zero, which is the state the opening animation
        // grows from.
        Assert.Equal(Vector3.Zero, s.settingsimage!.Transform.LocalScale);
    }

    [Fact]
    public void Stored_haptic_off_starts_off_with_no_haptic_output()
    {
        StoredKeys.Haptic.Set(0);
        var s = Build();
        Assert.False(s.isOn);
        Assert.Same(s.offSprite, s.haptic!.Sprite);
        // With haptics off, Play reports false and records nothing, so the switch is checked at
        // the output and not just on the popup's own flag.
        Assert.False(Haptics.Play("probe"));
        Assert.Empty(Haptics.Played);
    }

    /// <summary>
    /// The level is 20 * log10(volume): 0.5 gives about -6.02 dB and 0.1 gives -20 dB. For 0 the
    /// logarithm has no finite value, so the volume is raised to MinVolume first, and -80 dB is
    /// what the formula yields for 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]          // the slider's floor: silence, not an infinite level
    public void Volume_sets_the_mixer_in_decibels_and_is_stored(float volume, float db)
    {
        var s = Build();
        s.musicSlider!.Value = volume;
        s.sfxSlider!.Value = volume;
        Assert.Equal(db, Db("MusicVolume"), 2);
        Assert.Equal(db, Db("SFXVolume"), 2);
        // The store receives the raised value too: a slider at 0 is saved as MinVolume, not as 0.
        Assert.Equal(Math.Max(volume, SettingsManager.MinVolume), StoredKeys.MusicVolume.Get(), 5);
        Assert.Equal(Math.Max(volume, SettingsManager.MinVolume), StoredKeys.SFXVolume.Get(), 5);
    }

    [Fact]
    public void Stored_volumes_are_applied_on_creation()
    {
        StoredKeys.MusicVolume.Set(0.5f);
        StoredKeys.SFXVolume.Set(0.1f);
        var s = Build();
        Assert.Equal(0.5f, s.musicSlider!.Value);
        Assert.Equal(-6.0206f, Db("MusicVolume"), 2);
        Assert.Equal(-20f, Db("SFXVolume"), 2);
    }

    [Fact]
    public void Toggle_switches_output_stores_and_tells_subscribers_even_when_one_fails()
    {
        StrayErrors.Expect("listener fault");
        var s = Build();
        var seen = new List<bool>();
        // The failing subscriber is added first on purpose. If its exception stopped the
        // notification, the recorder added after it would stay empty and the [false, true] check
        // below would fail.
        s.OnToggleStateChanged += _ => throw new InvalidOperationException("listener fault");
        s.OnToggleStateChanged += seen.Add;
        s.Toggle();
        Assert.False(Haptics.Enabled);
        Assert.Equal(0, StoredKeys.Haptic.Get());
        Assert.Same(s.offSprite, s.haptic!.Sprite);
        s.Toggle();
        Assert.True(Haptics.Enabled);
        Assert.Equal(1, StoredKeys.Haptic.Get());
        Assert.Equal([false, true], seen);
        Assert.Contains(SettingsContent.ClickHaptic, Haptics.Played);   // the press while haptics were on
    }

    [Fact]
    public void Popup_opens_and_closes_with_its_timings_and_reopening_mid_close_stays_open()
    {
        var s = Build();
        s.ShowSettings();
        Assert.True(s.canvasgroup!.SceneObject.ActiveSelf);
        for (int i = 0; i < 6; i++) rt.Tick(Frame);          // 0.3 s
        Assert.Equal(1f, s.canvasgroup.Alpha);
        Assert.Equal(Vector3.One, s.settingsimage!.Transform.LocalScale);

        s.closesettings();
        // Seven frames of 0.05 s leave the popup active at 0.35 s, and the eighth, at 0.4 s, must
        // both hide it and bring the scale to zero.
        for (int i = 0; i < 7; i++) rt.Tick(Frame);          // 0.35 s: still shrinking
        Assert.True(s.canvasgroup.SceneObject.ActiveSelf);
        rt.Tick(Frame);
        Assert.False(s.canvasgroup.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, s.settingsimage.Transform.LocalScale);

        // Opens for one frame, closes for one frame and opens again, so that the last call arrives
        // while the close is still running. The twenty frames that follow last 1 s, longer than
        // the 0.4 s close, so a leftover completion would have had time to hide the popup.
        s.ShowSettings();
        rt.Tick(Frame);
        s.closesettings();
        rt.Tick(Frame);
        s.ShowSettings();                                    // the close's completion must not hide it
        for (int i = 0; i < 20; i++) rt.Tick(Frame);
        Assert.True(s.canvasgroup.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, s.settingsimage.Transform.LocalScale);
    }
}

/// <summary>The settings popup as the pause screen of the real match scene.</summary>
public class SettingsInMatchTests : ShellTest
{
    public SettingsInMatchTests()
    {
        // The tests reach the popup and the clock through their static instances, so old ones must
        // be gone before the scene creates its own.
        ClockTest.ResetStatics();
        GameSetup.Install(rt);
        rt.Scenes.LoadNow("game_main");
        for (int i = 0; i < 3; i++) Frame();
    }

    public override void Dispose()
    {
        // The base class is disposed first and the statics are cleared last, so nothing done
        // during that disposal leaves an instance for the next test.
        base.Dispose();
        ClockTest.ResetStatics();
    }

    /// <summary>
    /// Requires full scale as well as an active object, so a popup that is still growing or already
    /// shrinking does not count as shown.
    /// </summary>
    static bool Shown(SettingsManager s) => s.canvasgroup!.SceneObject.ActiveSelf && s.settingsimage!.Transform.LocalScale == Vector3.One;

    [Fact]
    public void Focus_loss_opens_the_popup_and_regain_closes_it()
    {
        var s = SettingsManager.instance!;
        Assert.NotNull(timereffect.instance);
        rt.SetFocus(false);
        rt.Run(0.5);
        Assert.True(Shown(s));
        rt.SetFocus(true);
        rt.Run(0.5);
        Assert.False(s.canvasgroup!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_the_player_opened_stays_open_across_a_focus_change()
    {
        var s = SettingsManager.instance!;
        // Opening by hand before the focus loss is the one difference from the previous test:
        // there the regain closes the popup, here it must leave it alone.
        s.ShowSettings();
        rt.SetFocus(false);
        rt.Run(0.5);
        rt.SetFocus(true);
        rt.Run(0.5);
        Assert.True(Shown(s));
    }

    [Fact]
    public void Once_the_match_is_done_focus_changes_only_close_it()
    {
        var s = SettingsManager.instance!;
        timereffect.instance!.isgamedone = true;
        // The popup is opened first so that the focus loss has something to close. With isgamedone
        // set, the loss must neither open it nor write the clock's usual log line.
        s.ShowSettings();
        rt.SetFocus(false);
        rt.Run(0.5);
        Assert.False(s.canvasgroup!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(log.Lines, l => l.Text == "Application focus lost");
    }

    [Fact]
    public void Close_button_closes_and_releases_the_pause()
    {
        var s = SettingsManager.instance!;
        int exits = 0;
        // Counts the event that ends the pause; one press must raise it exactly once, even after
        // the closing animation has finished.
        GlobalEvent.Register("pause_exit", _ => exits++);
        s.ShowSettings();
        rt.Run(0.5);
        s.settingsimage!.Transform.Find("btn_close")!.SceneObject.GetComponent<Button>()!.Press();
        rt.Run(0.5);
        Assert.False(s.canvasgroup!.SceneObject.ActiveSelf);
        Assert.Equal(1, exits);
    }
}
