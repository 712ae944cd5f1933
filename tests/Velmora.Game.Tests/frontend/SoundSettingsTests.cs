/*
 * Checks that stored volumes and the haptic switch take effect in whichever scene is loaded first,
 * without the settings popup being opened. Values are saved to a temporary folder, a new runtime
 * is started on that folder, and the mixer and Haptics are read after a single frame. A second
 * scene load then shows that a later change is picked up as well.
 */
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Storage;
using Velmora.Game.frontend;
using Velmora.Services.Haptics;

namespace Velmora.Game.Tests.frontend;

public class SoundSettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-sound-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("StartScene", 0.0001f, 0.5f, 0)]
    [InlineData("Menu", 1f, 0.1f, 1)]
    [InlineData("Menu", 0.25f, 1f, 7)]
    public void Stored_volumes_and_haptics_hold_from_the_first_frame_of_any_scene(string scene, float music, float sfx, int haptic)
    {
        // Written through a separate Prefs and saved to disk, so the runtime created below has to
        // read the values from the folder.
        var stored = new Prefs(dir);
        stored.SetFloat("MusicVolume", music);
        stored.SetFloat("SFXVolume", sfx);
        stored.SetInt("haptic", haptic);
        stored.Save();
        Haptics.Reset();

        var rt = new Runtime(new RuntimeOptions { DataDir = dir });
        GameSetup.Install(rt);
        rt.Scenes.LoadNow(scene);
        rt.Tick(1 / 60.0);
        var mixer = AudioMixer.Of(rt);
        Assert.True(mixer.GetFloat("MusicVolume", out var musicDb));
        Assert.True(mixer.GetFloat("SFXVolume", out var sfxDb));
        Assert.Equal(SettingsManager.VolumeToDb(music), musicDb, 3);
        Assert.Equal(SettingsManager.VolumeToDb(sfx), sfxDb, 3);
        // Any non-zero number counts as on, which is why 7 is among the cases.
        Assert.Equal(haptic != 0, Haptics.Enabled);

        // a change stored in one scene holds in the next
        rt.Prefs.SetFloat("MusicVolume", 0.5f);
        // The new volume went into the preferences and not to the mixer, so the load has to apply
        // it; no frame runs before the check.
        rt.Scenes.LoadNow("StartScene");
        Assert.True(mixer.GetFloat("MusicVolume", out musicDb));
        Assert.Equal(SettingsManager.VolumeToDb(0.5f), musicDb, 3);
    }

    public void Dispose()
    {
        Haptics.Reset();
        // A failed delete, including a folder that does not exist, must not turn a finished test
        // into a failure.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
