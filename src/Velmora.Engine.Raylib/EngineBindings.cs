using Velmora.Engine.Audio;
using Velmora.Engine.UI;
using UiFont = Velmora.Engine.UI.Font;

namespace Velmora.Engine.Raylib;

/// <summary>Connects the host to the engine's own systems: renderers, canvases and the mixer.</summary>
static class EngineBindings
{
    public static void Attach(DesktopHost host)
    {
        var r = host.Renderer;
        if (!r.SceneSources.Exists(s => s is EngineSceneSource)) r.SceneSources.Insert(0, new EngineSceneSource());
        if (!r.UiSources.Exists(s => s is EngineUiSource)) r.UiSources.Insert(0, new EngineUiSource());
        // the focus ring goes over everything the UI draws
        if (!r.UiSources.Exists(s => s is FocusRingSource)) r.UiSources.Add(new FocusRingSource());
        // a window has a keyboard, and maybe a gamepad: every screen can be used with them
        FocusNavigator.Of(host.Runtime);
        UseDrawnFontsForLayout(r.Fonts);
        // emoji and their marks are drawn here, not by the font file: lay them out at the width they are drawn
        UiFont.HostAdvance = r.Fonts.LayoutAdvance;
    }

    /// <summary>Text is laid out with the metrics of the files the host draws, unless the game chose fonts.</summary>
    static void UseDrawnFontsForLayout(UiFonts fonts)
    {
        if (fonts.Directory == null) return;
        if (UiFont.Default.IsFixed && UiFont.Load(Path.Combine(fonts.Directory, UiFonts.RegularFile)) is { } regular)
            UiFont.Default = regular;
        if (ReferenceEquals(UiFont.DefaultBold, UiFont.Default) && UiFont.Load(Path.Combine(fonts.Directory, UiFonts.BoldFile)) is { } bold)
            UiFont.DefaultBold = bold;
    }

    /// <summary>With a sound device the mixer is pulled by the host; without one it keeps time by itself.</summary>
    public static void AttachAudio(DesktopHost host)
    {
        if (!host.Audio.Available) return;
        var mixer = AudioSystem.Of(host.Runtime);
        mixer.HostDriven = true;
        host.AudioSource ??= mixer.Render;
    }

    public static void Detach(DesktopHost host)
    {
        if (UiFont.HostAdvance?.Target == host.Renderer.Fonts) UiFont.HostAdvance = null;
        if (host.Runtime.GetSystem<AudioSystem>() is { } mixer) mixer.HostDriven = false;
    }
}
