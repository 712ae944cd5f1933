using System.Collections;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Timing;

namespace Velmora.Game.shell;

/// <summary>
/// Plays the match scene's sounds on pooled players and its music on one player. Sounds are asked
/// for by name and folder, loaded through the resource loader, and each player is handed back
/// (cleared and hidden) after a hold time of game time.
/// </summary>
public class AudioManager : Component
{
    /// <summary>Most channel-holding sounds playing at once.</summary>
    public int SOUND_CHANNEL_LIMIT = 5;
    /// <summary>The music player, added to this object on creation.</summary>
    public AudioSource? musicAudioSource;
    /// <summary>Parent of every sound player: this object's transform.</summary>
    public Transform? soundAudioSourcePool;
    /// <summary>The pooled sound players in creation order; only grows.</summary>
    public List<AudioSource> soundAudioSourceList = new();
    /// <summary>The single instance, set on creation.</summary>
    public static AudioManager? Instance;
    /// <summary>Channel-holding sounds now playing; never below 0.</summary>
    public int m_channel;
    /// <summary>Sound names that always get a fresh player outside the pool.</summary>
    public List<string> m_specialAudioList = new();
    /// <summary>Output of the music player (the mixer's Music group when unset).</summary>
    public AudioMixerGroup? musicMixerGroup;
    /// <summary>Output of every sound player (the mixer's Sfx group when unset).</summary>
    public AudioMixerGroup? sfxMixerGroup;

    protected override void OnCreate()
    {
        Instance = this;
        var mixer = AudioMixer.Current;
        musicMixerGroup ??= mixer.Music;
        sfxMixerGroup ??= mixer.Sfx;
        soundAudioSourcePool = Transform;
        soundAudioSourceList = new List<AudioSource>();
        m_channel = 0;
        musicAudioSource = SceneObject.AddComponent<AudioSource>();
        musicAudioSource.OutputGroup = musicMixerGroup;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Plays bundleName/assetName once (or looping while held) at <paramref name="volume"/>, holding its
    /// player for <paramref name="sceond"/> seconds (0: the clip's length). With <paramref name="needChannel"/>
    /// the sound counts against <see cref="SOUND_CHANNEL_LIMIT"/> and is dropped when all are taken.
    /// </summary>
    public void PlaySound(string assetName, string bundleName, bool isLoop = false, bool needChannel = false, float sceond = 0, float volume = 1f)
    {
        if (needChannel)
        {
            if (m_channel >= SOUND_CHANNEL_LIMIT) return;
            m_channel++;
        }
        string path = bundleName + "/" + assetName;
        LoadClip(path, asset =>
        {
            if (IsDestroyed) return;
            if (asset is not AudioClip clip)
            {
                Log.Error("[AudioManager] Music not found at: " + path);
                if (needChannel) GiveBackChannel();
                return;
            }
            var player = GetSoundAudioSource(assetName);
            player.Clip = clip;
            player.Play();
            player.Volume = volume;
            player.Loop = isLoop;
            StartRoutine(DelayReset(player, clip, needChannel, sceond, false));
        });
    }

    /// <summary>Loads bundleName/assetName and plays it on the music player at the stored music level.</summary>
    public void PlayMusic(string assetName, string bundleName, bool isLoop = true)
    {
        string path = bundleName + "/" + assetName;
        LoadClip(path, asset =>
        {
            if (IsDestroyed || musicAudioSource == null || musicAudioSource.IsDestroyed) return;
            var clip = asset as AudioClip;
            musicAudioSource.Clip = clip;
            if (clip == null) { Log.Error("[AudioManager] Music not found at: " + path); return; }
            musicAudioSource.Play();
            musicAudioSource.Loop = isLoop;
            musicAudioSource.Volume = SettingManager.Instance.getSetting("music");
        });
    }

    /// <summary>True pauses the music if it plays; false resumes it if it does not.</summary>
    public void ControlMusic(bool bStop)
    {
        var m = musicAudioSource;
        if (m == null || m.IsDestroyed) return;
        if (bStop) { if (m.IsPlaying) m.Pause(); }
        else if (!m.IsPlaying) m.UnPause();
    }

    /// <summary>Sets the music player's volume.</summary>
    public void ControllerMusicVolume(float val)
    {
        var m = musicAudioSource;
        if (m == null || m.IsDestroyed) return;
        m.Volume = val;
    }

    /// <summary>The first idle pooled player, shown again, or a new one named <paramref name="audio"/>.</summary>
    public AudioSource GetSoundAudioSource(string audio)
    {
        bool special = m_specialAudioList.Contains(audio);
        if (!special)
        {
            foreach (var p in soundAudioSourceList)
            {
                if (p.IsDestroyed || p.Clip != null || p.SceneObject.ActiveSelf) continue;
                p.SceneObject.SetActive(true);
                return p;
            }
        }
        var o = new SceneObject(audio, soundAudioSourcePool ?? Transform);
        var source = o.AddComponent<AudioSource>();
        source.OutputGroup = sfxMixerGroup;
        if (!special) soundAudioSourceList.Add(source);
        return source;
    }

    /// <summary>Waits <paramref name="second"/> seconds of game time (0: the clip's length), then hands the player back.</summary>
    public IEnumerator DelayReset(AudioSource audioSource, AudioClip clip, bool needChannel, float second, bool isDestory)
    {
        if (!float.IsFinite(second) || second < 0)
        {
            Log.Warning($"[AudioManager] hold time {second} for \"{clip.Name}\" is not usable; holding for the clip's length");
            second = 0;
        }
        if (second == 0) second = clip.Length;
        yield return new WaitForSeconds(second);
        if (needChannel) GiveBackChannel();
        if (audioSource == null || audioSource.IsDestroyed) yield break;
        audioSource.Clip = null;
        audioSource.Stop();
        if (isDestory) SceneObject.Destroy(audioSource.SceneObject);
        else audioSource.SceneObject.SetActive(false);
    }

    void GiveBackChannel() => m_channel = Math.Max(0, m_channel - 1);

    /// <summary>
    /// Asks the resource loader for a clip, not kept in memory. A path that nothing provides answers
    /// null at once; the asset is asked for as any type so that a wrong one still answers (and is
    /// then treated as missing) instead of never answering.
    /// </summary>
    static void LoadClip(string path, Action<object?> onLoaded)
    {
        var loader = ResourceManager.Instance;
        if (loader.GetAsset(path)?.asset == null && !Runtime.Current.Resources.Exists(path)) { onLoaded(null); return; }
        loader.Load(path, asset => onLoaded(asset), typeof(object), false);
    }
}
