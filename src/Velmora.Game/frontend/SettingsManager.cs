using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.progression;

namespace Velmora.Game.frontend;

/// <summary>
/// The settings popup: music and effects volumes (exposed mixer levels "MusicVolume" and "SFXVolume")
/// and the haptics switch, all kept in the preferences store. In a match it is also the pause screen.
/// </summary>
public class SettingsManager : Component
{
    /// <summary>Below this a volume is silence (−80 dB): the level of zero has no finite decibel value.</summary>
    public const float MinVolume = 0.0001f;

    public static SettingsManager? instance;

    /// <summary>The popup's backdrop (alpha, active state).</summary>
    public CanvasGroup? canvasgroup;
    /// <summary>The popup panel, scaled in and out.</summary>
    public SceneObject? settingsimage;
    /// <summary>The haptics switch's image.</summary>
    public Image? haptic;
    public Sprite? onSprite, offSprite;
    public Slider? musicSlider, sfxSlider;
    public AudioMixer? audioMixer;
    /// <summary>Haptics switch state.</summary>
    public bool isOn = true;
    /// <summary>The global haptics output: called with true to let haptic clips play, false to stop them.</summary>
    public Action<bool>? camhaptic;
    /// <summary>Raised with the new state after each switch press.</summary>
    public event Action<bool>? OnToggleStateChanged;
    /// <summary>Click sound of the popup's buttons.</summary>
    public AudioSource? UISFX;
    /// <summary>Click haptic of the popup's buttons.</summary>
    public Action? UIHapatic;

    /// <summary>True from <see cref="ShowSettings"/> until <see cref="closesettings"/>.</summary>
    public bool IsShown { get; private set; }

    readonly object popupId = new();

    protected override void OnCreate()
    {
        instance ??= this;
        if (settingsimage != null) settingsimage.Transform.LocalScale = Vector3.Zero;
        if (canvasgroup != null) canvasgroup.Alpha = 0;

        int stored = StoredKeys.Haptic.Get();
        if (stored == 0)
        {
            isOn = false;
            SetLook(false);
            Output(false);
        }
        else if (stored == 1)
        {
            isOn = true;
            SetLook(true);
            Output(true);
        }
        else Log.Warning($"SettingsManager: stored \"haptic\" {stored} is neither 0 nor 1; the switch is left as it is");

        musicSlider?.SetValueWithoutNotify(StoredKeys.MusicVolume.Get());
        sfxSlider?.SetValueWithoutNotify(StoredKeys.SFXVolume.Get());
        if (musicSlider != null) SetMusicVolume(musicSlider.Value);
        if (sfxSlider != null) SetSFXVolume(sfxSlider.Value);
        musicSlider?.OnValueChanged.AddListener(SetMusicVolume);
        sfxSlider?.OnValueChanged.AddListener(SetSFXVolume);
    }

    protected override void OnDestroyed()
    {
        Tweens.Kill(popupId);
        if (instance == this) instance = null;
    }

    /// <summary>The mixer level in decibels of a volume 0..1: 20 × log10(v), silence at the minimum and below.</summary>
    public static float VolumeToDb(float volume) => 20f * MathF.Log10(Math.Clamp(volume, MinVolume, 1f));

    public void SetMusicVolume(float volume) => SetVolume("MusicVolume", StoredKeys.MusicVolume, volume);

    public void SetSFXVolume(float volume) => SetVolume("SFXVolume", StoredKeys.SFXVolume, volume);

    void SetVolume(string parameter, FloatKey key, float volume)
    {
        if (!float.IsFinite(volume)) { Log.Warning($"SettingsManager: {parameter} {volume} is not a number; kept"); return; }
        if (audioMixer != null) audioMixer.SetFloat(parameter, VolumeToDb(volume));
        else Log.Warning($"SettingsManager: no mixer for \"{parameter}\"");
        key.Set(volume);
    }

    /// <summary>The haptics switch's button.</summary>
    public void Toggle()
    {
        Click();
        isOn = !isOn;
        SetToggleState(isOn);
        var handlers = OnToggleStateChanged;
        if (handlers == null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(isOn); }
            catch (Exception ex) { Log.Exception(ex, "SettingsManager: OnToggleStateChanged"); }
        }
    }

    public void SetToggleState(bool isOn)
    {
        SetLook(isOn);
        if (isOn) OnToggleOn(); else OnToggleOff();
    }

    public void OnToggleOn()
    {
        StoredKeys.Haptic.Set(1);
        Runtime.CurrentOrNull?.Prefs.Save();
        Output(true);
    }

    public void OnToggleOff()
    {
        StoredKeys.Haptic.Set(0);
        Runtime.CurrentOrNull?.Prefs.Save();
        Output(false);
    }

    void SetLook(bool on)
    {
        if (haptic != null && !haptic.IsDestroyed) haptic.Sprite = on ? onSprite : offSprite;
    }

    void Output(bool on)
    {
        try { camhaptic?.Invoke(on); }
        catch (Exception ex) { Log.Exception(ex, "SettingsManager: haptics output"); }
    }

    void Click()
    {
        if (UISFX != null && !UISFX.IsDestroyed && UISFX.Clip != null) UISFX.PlayOneShot(UISFX.Clip);
        try { UIHapatic?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "SettingsManager: click haptic"); }
    }

    /// <summary>Opens the popup: the backdrop fades in over 0.2 s while the panel scales up over 0.3 s.</summary>
    public virtual void ShowSettings()
    {
        Click();
        IsShown = true;
        // a closing still under way must not hide the popup once it has been opened again
        Tweens.Kill(popupId);
        if (canvasgroup != null && !canvasgroup.IsDestroyed)
        {
            canvasgroup.SceneObject.SetActive(true);
            canvasgroup.DoFade(1f, 0.2f).SetId(popupId);
        }
        if (settingsimage != null && !settingsimage.IsDestroyed)
            settingsimage.Transform.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutExpo).SetId(popupId);
    }

    /// <summary>Closes the popup: the panel scales to zero over 0.4 s, then <see cref="closecomplete"/>; the backdrop fades out over 0.2 s.</summary>
    public virtual void closesettings()
    {
        Click();
        IsShown = false;
        Tweens.Kill(popupId);
        if (settingsimage != null && !settingsimage.IsDestroyed)
            settingsimage.Transform.DoScale(Vector3.Zero, 0.4f).SetEase(Ease.Linear).OnComplete(closecomplete).SetId(popupId);
        else closecomplete();
        if (canvasgroup != null && !canvasgroup.IsDestroyed) canvasgroup.DoFade(0f, 0.2f).SetId(popupId);
    }

    /// <summary>The end of the closing: the backdrop is hidden and the panel left at scale zero.</summary>
    public void closecomplete()
    {
        if (canvasgroup != null && !canvasgroup.IsDestroyed) canvasgroup.SceneObject.SetActive(false);
        if (settingsimage != null && !settingsimage.IsDestroyed) settingsimage.Transform.LocalScale = Vector3.Zero;
    }
}
