using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Game.progression;
using Velmora.Services.Haptics;

namespace Velmora.Game.frontend;

/// <summary>
/// The stored music and effects volumes and the haptics switch, applied to the mixer and the haptics
/// output when the game starts and again as every scene loads, so each scene's first frame already
/// sounds as the player set it (not only scenes that hold a settings popup).
/// </summary>
public static class SoundSettings
{
    /// <summary>Applies the stored settings now and whenever a scene of <paramref name="rt"/> loads.</summary>
    public static void Install(Runtime rt)
    {
        Apply(rt);
        rt.Scenes.Loaded += _ => Apply(rt);
    }

    /// <summary>Sets the mixer's "MusicVolume" and "SFXVolume" and the haptics output from the store.</summary>
    public static void Apply(Runtime rt)
    {
        var mixer = AudioMixer.Of(rt);
        mixer.SetFloat("MusicVolume", SettingsManager.VolumeToDb(StoredKeys.MusicVolume.Get()));
        mixer.SetFloat("SFXVolume", SettingsManager.VolumeToDb(StoredKeys.SFXVolume.Get()));
        // Only a stored 0 turns haptics off; any other value leaves them as the switch's default.
        Haptics.Enabled = StoredKeys.Haptic.Get() != 0;
    }
}
