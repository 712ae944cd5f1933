/*
 * Tests sound and music playback, the built-in table sounds and the stored volume settings.
 * AudioScene builds a runtime with test clips and an AudioManager, and its LoaderDriver steps the
 * resource loader each frame, without which requested clips would not arrive. Playing is therefore
 * asynchronous: tests request a sound, wait with UntilPlaying and then count frames of Dt from
 * there. The settings and resource managers are static singletons, so they are reset before a new
 * runtime is used.
 */
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Game.Content;
using Velmora.Game.shell;
using Velmora.Tests;

namespace Velmora.Game.Tests.shell;

/// <summary>A match-like scene with an audio manager and two plain test clips: "Test/half" (0.5 s) and "Test/long" (1 s).</summary>
sealed class AudioScene
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding; the 0.5 s
    /// clip lasts four frames.
    /// </summary>
    public const double Dt = 0.125;
    public readonly Runtime Rt;
    public readonly AudioManager Manager;

    public AudioScene(string? dataDir = null)
    {
        // Both singletons would otherwise keep settings and loaded resources from an earlier test.
        SettingManager.ResetInstance();
        ResourceManager.ResetInstance();
        Rt = new Runtime(new RuntimeOptions { DataDir = dataDir });
        ResourceManager.Instance.Init();
        new SceneObject("Main").AddComponent<LoaderDriver>();
        // The length follows from samples divided by rate: 24000 / 48000 = 0.5 s, and 48000
        // samples make 1 s.
        Rt.Resources.Register("Test/half", () => AudioClip.Create("half", 48000, 1, Filled(24000)));
        Rt.Resources.Register("Test/long", () => AudioClip.Create("long", 48000, 1, Filled(48000)));
        // A resource that exists but has the wrong type, used for the failure case beside a path
        // that is not registered at all.
        Rt.Resources.Register("Test/not_a_clip", () => "text");
        TableSounds.Register(Rt.Resources);
        Manager = new SceneObject("Audio").AddComponent<AudioManager>();
        Rt.Tick(Dt);
    }

    static float[] Filled(int n) { var s = new float[n]; Array.Fill(s, 0.1f); return s; }

    public void Frame(int n = 1) { for (int i = 0; i < n; i++) Rt.Tick(Dt); }

    /// <summary>Runs frames until a sound player plays; returns the game time it started at.</summary>
    public double UntilPlaying(AudioSource? player = null)
    {
        // Loading takes some frames, so the start is polled. The limit of 20 frames, 2.5 s of game
        // time, turns a sound that does not come into a failure instead of an endless loop.
        for (int i = 0; i < 20; i++)
        {
            if (player != null ? player.IsPlaying : Playing().Count > 0) return Rt.Time.GameTime;
            Frame();
        }
        throw new Xunit.Sdk.XunitException("no sound started");
    }

    /// <summary>
    /// Counts players that are held, meaning active and with a clip, whether or not they are
    /// sounding at this moment.
    /// </summary>
    public List<AudioSource> Playing() => Manager.soundAudioSourceList.Where(p => p.SceneObject.ActiveSelf && p.Clip != null).ToList();

    /// <summary>
    /// Collects the error messages logged while the action runs; the sink is removed even if the
    /// action throws.
    /// </summary>
    public static List<string> Errors(Action act)
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Log.AddSink(sink);
        try { act(); }
        finally { Log.RemoveSink(sink); }
        return errors;
    }
}

/// <summary>Steps the resource loader every frame, as the match scene's boot component does.</summary>
sealed class LoaderDriver : Component
{
    protected override void OnFrame() => ResourceManager.Instance.FrameUpdate();
}

public class AudioManagerTests
{
    [Fact]
    public void Sequential_sounds_reuse_one_player_and_overlapping_ones_get_their_own()
    {
        var s = new AudioScene();
        for (int i = 0; i < 3; i++)
        {
            s.Manager.PlaySound("half", "Test");
            s.UntilPlaying();
            // Six frames are 0.75 s, so the player is back in the pool before the next request and
            // can be reused.
            s.Frame(6);                                  // past the 0.5 s hold
            Assert.Empty(s.Playing());
        }
        var pooled = Assert.Single(s.Manager.soundAudioSourceList);
        Assert.Equal("half", pooled.Name);
        Assert.Same(s.Manager.Transform, pooled.Transform.Parent);
        Assert.False(pooled.SceneObject.ActiveSelf);

        s.Manager.PlaySound("half", "Test");
        // The first request still holds its player when the second one is served, so the pool has
        // to grow to two.
        s.Manager.PlaySound("half", "Test");
        s.UntilPlaying();
        Assert.Equal(2, s.Playing().Count(p => p.IsPlaying));
        Assert.All(s.Manager.soundAudioSourceList, p => Assert.Same(AudioMixer.Of(s.Rt).Sfx, p.OutputGroup));
    }

    [Theory]
    // clip, hold, looping, seconds the player stays held
    [InlineData("half", 0f, false, 0.5)]
    [InlineData("long", 0.25f, false, 0.25)]        // cut off before the clip ends
    [InlineData("half", 0f, true, 0.5)]             // a loop stops after one length
    [InlineData("half", -3f, false, 0.5)]           // a bad hold falls back to the clip's length
    public void A_player_is_held_for_its_hold_time_then_cleared_and_hidden(string clip, float hold, bool loop, double held)
    {
        var s = new AudioScene();
        s.Manager.PlaySound(clip, "Test", loop, false, hold, 0.4f);
        double start = s.UntilPlaying();
        var player = s.Playing()[0];
        Assert.Equal(0.4f, player.Volume);
        Assert.Equal(loop, player.Loop);
        // Steps only while the next frame still ends before the hold does, so the clip must be
        // present after each of them. The single frame after the loop reaches the end, and there
        // the player must be cleared; a hold of 0.25 s gives one step inside the loop and one
        // after it.
        while (s.Rt.Time.GameTime + AudioScene.Dt < start + held - 1e-9)
        {
            s.Frame();
            Assert.NotNull(player.Clip);
        }
        s.Frame();
        Assert.Null(player.Clip);
        Assert.False(player.IsPlaying);
        Assert.False(player.SceneObject.ActiveSelf);
        // The object is kept for reuse, hidden but not destroyed.
        Assert.False(player.IsDestroyed);
    }

    [Fact]
    public void A_sixth_channel_sound_is_dropped_until_a_channel_comes_back()
    {
        var s = new AudioScene();
        // Channels are taken at the request, before anything is loaded, so five calls in a row
        // already use them up.
        for (int i = 0; i < 5; i++) s.Manager.PlaySound("half", "Test", needChannel: true);
        int loads = s.Rt.Resources.LoadCounts.GetValueOrDefault("Test/long");
        s.Manager.PlaySound("long", "Test", needChannel: true);
        Assert.Equal(5, s.Manager.m_channel);
        Assert.Equal(loads, s.Rt.Resources.LoadCounts.GetValueOrDefault("Test/long"));   // nothing was even loaded
        s.Manager.PlaySound("long", "Test");                                             // without a channel it plays
        s.UntilPlaying();
        s.Frame();                                   // the loader takes one path at a time
        Assert.Equal(6, s.Playing().Count);

        // Together with the frame above this makes four frames, or 0.5 s, which ends the
        // half-second sounds while the 1 s clip is still held.
        s.Frame(3);                                  // the five channel sounds are reset
        Assert.Single(s.Playing());
        Assert.Equal(0, s.Manager.m_channel);
        s.Manager.PlaySound("long", "Test", needChannel: true);
        Assert.Equal(1, s.Manager.m_channel);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not_a_clip")]
    public void A_missing_clip_logs_plays_nothing_and_gives_the_channel_back(string name)
    {
        StrayErrors.Expect("Music not found");
        var s = new AudioScene();
        var errors = AudioScene.Errors(() =>
        {
            s.Manager.PlaySound(name, "Test", needChannel: true);
            s.Frame(3);
        });
        Assert.Contains("[AudioManager] Music not found at: Test/" + name, errors);
        // The channel was taken when the sound was requested, so a failed load has to return it;
        // otherwise failures would gradually use up the five channels.
        Assert.Equal(0, s.Manager.m_channel);
        Assert.Empty(s.Manager.soundAudioSourceList);
    }

    [Fact]
    public void Special_sounds_get_a_fresh_player_outside_the_pool()
    {
        var s = new AudioScene();
        // Membership is by clip name, and each request for a listed name creates a new player.
        s.Manager.m_specialAudioList.Add("half");
        s.Manager.PlaySound("half", "Test");
        // Eight frames are 1 s, so the first player is long done and hidden. The second request
        // still does not reuse it, which leaves two children under the manager.
        s.Frame(8);
        s.Manager.PlaySound("half", "Test");
        s.Frame(2);
        Assert.Empty(s.Manager.soundAudioSourceList);
        var players = s.Manager.Transform.Children.Select(c => c.SceneObject.GetComponent<AudioSource>()!).ToList();
        Assert.Equal(2, players.Count);
        Assert.False(players[0].SceneObject.ActiveSelf);
        Assert.True(players[1].IsPlaying);
    }

    [Fact]
    public void Music_plays_at_the_stored_level_and_pauses_and_resumes_only_when_needed()
    {
        var s = new AudioScene();
        // Set before the music is requested, because playback takes its volume from the stored
        // setting.
        SettingManager.Instance.setSetting("music", 0.3f);
        s.Manager.PlayMusic("long", "Test", true);
        var music = s.Manager.musicAudioSource!;
        s.UntilPlaying(music);
        Assert.Equal(0.3f, music.Volume);
        Assert.True(music.Loop);
        Assert.Same(AudioMixer.Of(s.Rt).Music, music.OutputGroup);

        s.Manager.ControlMusic(false);               // already playing
        s.Frame();
        // The position at the pause is the reference: it must stand still for three frames, and
        // after resuming the music must continue past it instead of starting over.
        float at = music.Time;
        s.Manager.ControlMusic(true);
        s.Manager.ControlMusic(true);                // already paused
        s.Frame(3);
        Assert.False(music.IsPlaying);
        Assert.Equal(at, music.Time);
        s.Manager.ControlMusic(false);
        s.Frame();
        Assert.True(music.IsPlaying);
        Assert.True(music.Time > at);
        // Changes the volume of the music that is already playing, without another PlayMusic call.
        s.Manager.ControllerMusicVolume(0.7f);
        Assert.Equal(0.7f, music.Volume);
    }

    [Fact]
    public void The_table_sounds_are_short_audible_and_end_quietly()
    {
        var rt = new Runtime();
        TableSounds.Register(rt.Resources);
        foreach (var name in TableSounds.Names)
        {
            var clip = rt.Resources.Load<AudioClip>("BGM/" + name);
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.05f, 1.5f);
            var data = clip.Data;
            float peak = 0;
            foreach (var v in data) peak = Math.Max(peak, Math.Abs(v));
            // The peak must be loud enough to hear and stay within full scale, since samples
            // beyond 1 would clip.
            Assert.InRange(peak, 0.3f, 1f);
            // The last sample has to be close to zero, because a jump to silence is heard as a
            // click.
            Assert.True(Math.Abs(data[^1]) < 1e-3f, name);
        }
    }
}

public class SettingManagerTests : IDisposable
{
    /// <summary>
    /// A unique folder for each test instance keeps stored settings from leaking between tests or
    /// parallel runs.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test. The singleton is dropped as well, so later tests do not
    /// see levels from the deleted folder.
    /// </summary>
    public void Dispose()
    {
        SettingManager.ResetInstance();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Levels_default_to_one_and_survive_a_restart()
    {
        Directory.CreateDirectory(dir);
        SettingManager.ResetInstance();
        var rt = new Runtime(new RuntimeOptions { DataDir = dir });
        var settings = SettingManager.Instance;
        Assert.Equal(1f, settings.getSetting("music"));
        Assert.Equal(1f, settings.getSetting("sound"));
        // Reading a level that was not set also leaves the default of 1 in the dictionary.
        Assert.Equal(1f, settings.settings["music"]);
        settings.setSetting("music", 0.3f);
        settings.setSetting("sound", float.NaN);     // refused
        Assert.Equal(0.3f, settings.getSetting("music"));
        Assert.Equal(1f, settings.getSetting("sound"));

        // Simulates a restart: with the singleton dropped, the 0.3 can only come back from the
        // data folder.
        SettingManager.ResetInstance();
        _ = new Runtime(new RuntimeOptions { DataDir = dir });
        Assert.Equal(0.3f, SettingManager.Instance.getSetting("music"));
        Assert.Equal(1f, SettingManager.Instance.getSetting("sound"));
        // Keeps the first runtime reachable up to this point, so the garbage collector cannot take
        // it while the settings are still being tested.
        GC.KeepAlive(rt);
    }
}
