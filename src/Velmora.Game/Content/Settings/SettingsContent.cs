/*
 * Builds the settings popup as a scene tree and wires it to a SettingsManager. The canvas overload
 * only checks the overlay and passes its transform on; the Transform overload does the work and
 * returns the manager. It lays out the card first, then fills a manager held on an inactive
 * object, and connects the buttons last. Popup and manager are siblings under the same parent, so
 * hiding the popup leaves the manager's object active.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Game.shell;
using Velmora.Services.Haptics;

namespace Velmora.Game.Content;

/// <summary>Builds the settings popup, which is also the pause screen in the match scene.</summary>
public static class SettingsContent
{
    public const string ClickHaptic = "settings_click";

    /// <summary>The small line at the foot of the card: the build's version and commit.</summary>
    public static string VersionLine(BuildVersion v) => $"Version {v.Version} · commit {v.CommitShown}";

    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay)
    {
        if (overlay == null) { Log.Warning("SettingsContent: no overlay canvas; no settings popup"); return; }
        Build(overlay.Transform);
    }

    /// <summary>Builds the popup under <paramref name="parent"/> and returns its manager.</summary>
    public static SettingsManager Build(Transform parent)
    {
        var backdrop = UiFactory.Stretch("settings", parent, 0);
        // The group sits on the backdrop, above the card in the tree, so the manager reaches the
        // dimming and the card through one component.
        var group = backdrop.SceneObject.AddComponent<CanvasGroup>();
        PopupKit.Dim(backdrop);
        var card = PopupKit.Card(backdrop, "settings_panel", new Vector2(900, 900), "SETTINGS");

        // Rows are offsets from the card's centre, y up. The music label is at 200 with its slider
        // 70 below at 130; effects repeats the pair 170 lower, at 30 and -40.
        PopupKit.RowLabel(card, "txt_music", new Vector2(-100, 200), "Music");
        var music = PopupKit.Slider(card, "slider_music", new Vector2(0.5f), new Vector2(0, 130), 680, SettingsManager.MinVolume);
        PopupKit.RowLabel(card, "txt_sfx", new Vector2(-100, 30), "Effects");
        var sfx = PopupKit.Slider(card, "slider_sfx", new Vector2(0.5f), new Vector2(0, -40), 680, SettingsManager.MinVolume);
        PopupKit.RowLabel(card, "txt_haptic", new Vector2(-100, -160), "Vibration");
        var switchRect = UiFactory.Rect("btn_haptic", card, new Vector2(0.5f), new Vector2(250, -160), new Vector2(180, 90));
        var switchImage = UiBuilder.Image(switchRect, SettingsArt.Switch(true), raycast: true);
        var switchButton = PopupKit.Pressable(switchRect, switchImage);

        var resume = PopupKit.PillButton(card, "btn_resume", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(420, 128), "RESUME", Palette.Green, Palette.GreenDark);
        var close = PopupKit.IconButton(card, "btn_close", new Vector2(1f, 1f), new Vector2(-20, -20), 96, PopupKit.Cross(), Palette.Red, Palette.RedDark);
        UiBuilder.Text(UiFactory.Rect("txt_version", card, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(820, 32)),
            VersionLine(BuildVersion.Current), 24, Palette.Caption.WithAlpha(0.7f), bold: false);
        backdrop.SceneObject.SetActive(false);

        var managerObject = new SceneObject("SettingsManager", parent);
        // Kept inactive until the sources, sprites and callbacks below are assigned, so the
        // manager isn't switched on half wired. Set new fields before SetActive(true).
        managerObject.SetActive(false);
        var click = managerObject.AddComponent<AudioSource>();
        var mixer = AudioMixer.Current;
        click.OutputGroup = mixer.Sfx;
        click.Clip = SettingsArt.ClickClip();
        var manager = managerObject.AddComponent<SettingsManager>();
        manager.canvasgroup = group;
        manager.settingsimage = card.SceneObject;
        manager.haptic = switchImage;
        // Switch paints a new pixmap on each call, so both states are made once here and kept by
        // the manager for swapping.
        manager.onSprite = SettingsArt.Switch(true);
        manager.offSprite = SettingsArt.Switch(false);
        manager.musicSlider = music;
        manager.sfxSlider = sfx;
        manager.audioMixer = mixer;
        manager.camhaptic = static on => Haptics.Enabled = on;
        manager.UISFX = click;
        manager.UIHapatic = static () => Haptics.Play(ClickHaptic);
        managerObject.SetActive(true);

        switchButton.OnClick.AddListener(manager.Toggle);
        // closing also releases the match's pause (no match, no release)
        void CloseAndResume()
        {
            // Resume and close share this handler: the popup closes first, then Main is told; when
            // Main.Instance is null, only the popup closes.
            manager.closesettings();
            Main.Instance?.PauseFromOutsie();
        }
        resume.OnClick.AddListener(CloseAndResume);
        close.OnClick.AddListener(CloseAndResume);
        return manager;
    }
}
